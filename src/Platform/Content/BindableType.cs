using System.Collections.Concurrent;
using System.Reflection;

namespace Terminus.Platform.Content;

/// <summary>The fields a content file may set on a type (its public, writable instance fields), cached per type.</summary>
internal sealed class BindableType
{
    private static readonly ConcurrentDictionary<Type, BindableType> cache = new();

    private BindableType(Type type)
    {
        Type = type;
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), inherit: false)) continue;
            Fields[f.Name] = f;
        }
        FieldNames = Fields.Keys.Order(StringComparer.Ordinal).ToArray();
    }

    public Type Type { get; }

    public Dictionary<string, FieldInfo> Fields { get; } = new(StringComparer.Ordinal);

    public string[] FieldNames { get; }

    public static BindableType Of(Type type) => cache.GetOrAdd(type, t => new BindableType(t));

    /// <summary>"Button has no field 'onClik' (did you mean 'onClick'?)".</summary>
    public string NoField(string name)
    {
        var hint = Hints.DidYouMean(name, FieldNames);
        if (hint.Length > 0) return $"{Type.Name} has no field '{name}'{hint}";
        return FieldNames.Length == 0
            ? $"{Type.Name} has no field '{name}' (it has no settable fields)"
            : $"{Type.Name} has no field '{name}'; its fields: {Hints.List(FieldNames)}";
    }
}
