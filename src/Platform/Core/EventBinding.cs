using System.Reflection;

namespace Terminus.Platform.Core;

/// <summary>
/// A call a scene binds to a UI event: a public method of a component (or of a scene object, such as
/// SetActive) with an optional constant argument. Without a constant, a one-parameter method gets the
/// event's own value (a toggle's bool, a slider's float, a dropdown's index, a field's text).
/// </summary>
public sealed class EventBinding
{
    private MethodInfo? method;
    private bool resolved;

    public EventBinding(object target, string methodName, object? argument = null, bool hasArgument = false)
    {
        Target = target;
        MethodName = methodName;
        Argument = argument;
        HasArgument = hasArgument || argument != null;
    }

    /// <summary>A <see cref="Component"/> or a <see cref="SceneObject"/>.</summary>
    public object Target { get; internal set; }

    public string MethodName { get; }

    public object? Argument { get; }

    public bool HasArgument { get; }

    /// <summary>The method this binding calls, or null when the target has no fitting public method.</summary>
    public MethodInfo? Method
    {
        get
        {
            if (!resolved)
            {
                method = Resolve(Target.GetType(), MethodName, HasArgument ? Argument?.GetType() : null, HasArgument);
                resolved = true;
            }
            return method;
        }
    }

    /// <summary>Finds a public instance method by name with no parameter or one parameter (of the argument's type when given).</summary>
    public static MethodInfo? Resolve(Type type, string name, Type? argumentType, bool hasArgument)
    {
        MethodInfo? zero = null, one = null;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0) zero ??= m;
            else if (ps.Length == 1 && (argumentType == null || IsConvertible(argumentType, ps[0].ParameterType))) one ??= m;
        }
        return hasArgument ? one ?? zero : zero ?? one;
    }

    private static bool IsConvertible(Type from, Type to) =>
        to.IsAssignableFrom(from) || (IsNumeric(from) && IsNumeric(to)) || (to.IsEnum && IsNumeric(from));

    private static bool IsNumeric(Type t) => t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long);

    /// <summary>Calls the bound method; <paramref name="eventValue"/> is used when the binding has no constant.</summary>
    public void Invoke(object? eventValue, Log log)
    {
        var m = Method;
        if (m == null)
        {
            log.Error($"{Describe()}: no public method '{MethodName}' to call.");
            return;
        }
        if (Target is Component { IsDestroyed: true } || Target is SceneObject { IsDestroyed: true }) return;
        var ps = m.GetParameters();
        object?[] args = ps.Length == 0 ? Array.Empty<object?>() : new[] { Convert(HasArgument ? Argument : eventValue, ps[0].ParameterType) };
        try
        {
            m.Invoke(Target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            log.Exception(e.InnerException, Describe());
        }
    }

    private static object? Convert(object? value, Type to)
    {
        if (value == null) return to.IsValueType ? Activator.CreateInstance(to) : null;
        if (to.IsInstanceOfType(value)) return value;
        if (to.IsEnum) return Enum.ToObject(to, System.Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            return System.Convert.ChangeType(value, to, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            return to.IsValueType ? Activator.CreateInstance(to) : null;
        }
    }

    public string Describe() => Target switch
    {
        Component c => $"{c}.{MethodName}",
        SceneObject o => $"{o.Path}.{MethodName}",
        _ => MethodName,
    };

    public override string ToString() => Describe();
}
