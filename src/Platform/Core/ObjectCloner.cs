using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Terminus.Platform.Core;

/// <summary>
/// Copies an object tree for <see cref="Scene.Instantiate(SceneObject)"/>. Public fields are copied;
/// a reference to an object, transform or component inside the copied tree points at its copy, a
/// reference outside it (an asset, another scene object) is kept. Arrays and lists are copied, and
/// so are plain data classes marked [Serializable], so a copy never shares editable state with its template.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static SceneObject Clone(SceneObject template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(template, null, map);
        foreach (var (original, clone) in map)
        {
            if (original is Component oc && clone is Component cc) CopyFields(oc, cc, map);
        }
        return copy;
    }

    private static SceneObject CloneTree(SceneObject source, Transform? parent, Dictionary<object, object> map)
    {
        var copy = new SceneObject(source.Name)
        {
            Tag = source.Tag,
            Layer = source.Layer,
            HideFlags = source.HideFlags,
            IsStatic = source.IsStatic,
        };
        if (!source.ActiveSelf) copy.SetActive(false);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        if (parent != null) copy.Transform.SetParent(parent, worldPositionStays: false);
        copy.Transform.CopyLocalFrom(source.Transform);
        foreach (var c in source.components)
        {
            if (c.destroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            cc.Enabled = c.Enabled;
            map[c] = cc;
            copy.components.Add(cc);
            cc.owner = copy;
        }
        foreach (var child in source.Transform.Children)
        {
            if (child.SceneObject.IsDestroyed) continue;
            CloneTree(child.SceneObject, copy.Transform, map);
        }
        return copy;
    }

    private static void CopyFields(Component source, Component target, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(source.GetType()))
            f.SetValue(target, CopyValue(f.GetValue(source), map, 0));
        if (target is ICustomCopy custom) custom.CopyFrom(source, new CloneMap(map));
    }

    internal static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, t =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Where(f => !f.IsInitOnly && !f.IsLiteral && f.DeclaringType != typeof(Component))
            .ToArray());

    private static object? CopyValue(object? value, Dictionary<object, object> map, int depth)
    {
        if (value == null) return null;
        if (map.TryGetValue(value, out var mapped)) return mapped;
        var type = value.GetType();
        if (type.IsValueType || value is string || value is Delegate) return value;
        if (value is SceneObject or Transform or Component) return value; // outside the copied tree
        if (value is GameEvent evt) return CopyEvent(evt, map);
        if (depth > 8) return value;
        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            var elementType = type.GetElementType()!;
            if (!elementType.IsValueType)
                for (int i = 0; i < copy.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map, depth + 1), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value) list.Add(CopyValue(item, map, depth + 1));
            return list;
        }
        if (type.IsDefined(typeof(SerializableAttribute), inherit: false) && type.GetConstructor(Type.EmptyTypes) != null)
        {
            var copy = Activator.CreateInstance(type)!;
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
                if (!f.IsInitOnly) f.SetValue(copy, CopyValue(f.GetValue(value), map, depth + 1));
            return copy;
        }
        return value; // assets and other shared objects
    }

    /// <summary>A copy's event calls the copy's methods; listeners added by code stay with the template.</summary>
    private static GameEvent CopyEvent(GameEvent source, Dictionary<object, object> map)
    {
        var copy = new GameEvent();
        foreach (var b in source.Bindings)
        {
            var target = map.TryGetValue(b.Target, out var mapped) ? mapped : b.Target;
            var argument = b.Argument != null && map.TryGetValue(b.Argument, out var mappedArgument) ? mappedArgument : b.Argument;
            copy.Bindings.Add(new EventBinding(target, b.MethodName, argument, b.HasArgument));
        }
        return copy;
    }

    private sealed class CloneMap(Dictionary<object, object> map) : ICloneMap
    {
        public T Remap<T>(T value) where T : class? =>
            value != null && map.TryGetValue(value, out var mapped) ? (T)mapped : value;
    }
}

/// <summary>Remaps references from a template's tree to its copy.</summary>
public interface ICloneMap
{
    T Remap<T>(T value) where T : class?;
}

/// <summary>A component whose copy needs more than its public fields (state kept in properties) implements this.</summary>
public interface ICustomCopy
{
    void CopyFrom(Component source, ICloneMap map);
}
