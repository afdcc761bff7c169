using System.Collections;
using System.Reflection;
using Terminus.Platform.Core;

namespace Terminus.Platform.Content;

/// <summary>
/// A field value read and checked from a file, ready to be made for a freshly built object. Most are
/// constants; references, event bindings and the containers holding them are made once the file's
/// objects exist.
/// </summary>
internal abstract class ValuePlan
{
    /// <summary>Makes the value; false (with an error reported, unless the cause was already reported) leaves the field as it is.</summary>
    public abstract bool TryMake(BindContext ctx, out object? value);

    /// <summary>Sets a field; an event keeps its instance (and any listener code added) and takes the bound calls.</summary>
    public static void Assign(object target, FieldInfo field, object? value)
    {
        if (value is GameEvent made && field.GetValue(target) is GameEvent existing)
        {
            existing.Bindings.Clear();
            existing.Bindings.AddRange(made.Bindings);
            return;
        }
        field.SetValue(target, value);
    }
}

internal sealed class ConstantPlan(object? value) : ValuePlan
{
    public static readonly ConstantPlan Null = new(null);

    public object? Value { get; } = value;

    public override bool TryMake(BindContext ctx, out object? value)
    {
        value = Value;
        return true;
    }
}

internal sealed class ArrayPlan(Type elementType, ValuePlan[] items) : ValuePlan
{
    public override bool TryMake(BindContext ctx, out object? value)
    {
        var array = Array.CreateInstance(elementType, items.Length);
        bool ok = true;
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i].TryMake(ctx, out var item)) array.SetValue(item, i);
            else ok = false;
        }
        value = array;
        return ok;
    }
}

internal sealed class ListPlan(Type listType, ValuePlan[] items) : ValuePlan
{
    public override bool TryMake(BindContext ctx, out object? value)
    {
        var list = (IList)Activator.CreateInstance(listType)!;
        bool ok = true;
        foreach (var p in items)
        {
            if (p.TryMake(ctx, out var item)) list.Add(item);
            else ok = false;
        }
        value = list;
        return ok;
    }
}

/// <summary>A [Serializable] class or a struct written as a map of its fields.</summary>
internal sealed class RecordPlan(Type type, (FieldInfo field, ValuePlan plan)[] fields) : ValuePlan
{
    public override bool TryMake(BindContext ctx, out object? value)
    {
        var record = Activator.CreateInstance(type)!;
        bool ok = true;
        foreach (var (field, plan) in fields)
        {
            if (plan.TryMake(ctx, out var v)) Assign(record, field, v);
            else ok = false;
        }
        value = record;
        return ok;
    }
}

internal enum ReferenceKind
{
    Object,
    Transform,
    Component,
}

/// <summary>"@path[:Type[n]]": an object, its transform, or one of its components.</summary>
internal sealed class ReferencePlan(ContentNode node, string context, ObjectPath path, ReferenceKind kind, Type componentType, int index, bool indexed) : ValuePlan
{
    public override bool TryMake(BindContext ctx, out object? value)
    {
        value = null;
        var obj = path.Resolve(ctx, out var error);
        if (obj == null)
        {
            if (error != null) ctx.Errors.Add(node, $"{context}: '@{path.Text}' does not resolve: {error}");
            return false;
        }
        switch (kind)
        {
            case ReferenceKind.Object:
                value = obj;
                return true;
            case ReferenceKind.Transform:
                value = obj.Transform;
                return true;
        }
        var c = BindContext.NthComponent(obj, componentType, index, out int found);
        if (c == null)
        {
            var what = indexed ? $"{componentType.Name}[{index}]" : componentType.Name;
            var had = indexed && found > 0 ? $" (it has {found})" : "";
            ctx.Errors.Add(node, $"{context}: '@{path.Text}' has no {what}{had}");
            return false;
        }
        value = c;
        return true;
    }
}

/// <summary>The calls bound to a <see cref="GameEvent"/> field.</summary>
internal sealed class EventPlan(BindingPlan[] bindings) : ValuePlan
{
    public override bool TryMake(BindContext ctx, out object? value)
    {
        var evt = new GameEvent();
        bool ok = true;
        foreach (var b in bindings)
        {
            var binding = b.Make(ctx);
            if (binding != null) evt.Bindings.Add(binding);
            else ok = false;
        }
        value = evt;
        return ok;
    }
}

/// <summary>"@path:Type[n].Method" with an optional constant argument; a null type means the object itself.</summary>
internal sealed class BindingPlan(ContentNode node, string context, ObjectPath path, Type? componentType, int index, string method, ValuePlan? argument)
{
    public EventBinding? Make(BindContext ctx)
    {
        var obj = path.Resolve(ctx, out var error);
        if (obj == null)
        {
            if (error != null) ctx.Errors.Add(node, $"{context}: '@{path.Text}' does not resolve: {error}");
            return null;
        }
        object target = obj;
        if (componentType != null)
        {
            var c = BindContext.NthComponent(obj, componentType, index, out _);
            if (c == null)
            {
                ctx.Errors.Add(node, $"{context}: '@{path.Text}' has no {componentType.Name}{(index > 0 ? $"[{index}]" : "")} to call {method} on");
                return null;
            }
            target = c;
        }
        if (argument == null) return new EventBinding(target, method);
        if (!argument.TryMake(ctx, out var arg)) return null;
        return new EventBinding(target, method, arg, hasArgument: true);
    }
}
