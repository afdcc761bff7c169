using System.Numerics;

namespace Terminus.Platform.Core;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an active flag, a transform and a list of components.
/// An object made with <c>new</c> is detached (a template, such as a loaded prefab) until it is
/// added to a scene; detached objects run no lifecycle.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> components = new();
    private bool activeSelf = true;
    private string tag = Untagged;
    private int layer;

    public SceneObject(string name)
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag
    {
        get => tag;
        set => tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    /// <summary>Layer 0..31; cameras and physics queries filter by it.</summary>
    public int Layer
    {
        get => layer;
        set => layer = Math.Clamp(value, 0, 31);
    }

    public HideFlags HideFlags { get; set; }

    /// <summary>Marked static in its file: it is not meant to move, so renderers and physics may bake it.</summary>
    public bool IsStatic { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene the object lives in; null while detached.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>False until the object takes part in its scene's lifecycle (set when loading finishes).</summary>
    internal bool Materialized { get; set; }

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyRequested { get; set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject.activeSelf) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => components;

    public string Path => Transform.Path;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        if (Materialized && Scene != null && !IsDestroyed) Scene.RefreshLifecycle(this);
    }

    public bool CompareTag(string value) => tag == value;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a component made by the caller (the content loader binds its fields first).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.owner != null) throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.owner.Name}'.");
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' has been destroyed.");
        component.owner = this;
        components.Add(component);
        if (Scene != null) Scene.OnComponentAttached(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>The first matching component on this object or below, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        return FindInChildren<T>(this, includeInactive);
    }

    private static T? FindInChildren<T>(SceneObject obj, bool includeInactive) where T : class
    {
        if (!includeInactive && !obj.activeSelf) return null;
        var own = obj.GetComponent<T>();
        if (own != null) return own;
        foreach (var child in obj.Transform.Children)
        {
            var found = FindInChildren<T>(child.SceneObject, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(this, includeInactive, list);
        return list.ToArray();
    }

    internal static void CollectInChildren<T>(SceneObject obj, bool includeInactive, List<T> list) where T : class
    {
        if (!includeInactive && !obj.activeSelf) return;
        foreach (var c in obj.components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in obj.Transform.Children)
            CollectInChildren(child.SceneObject, includeInactive, list);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Makes a new child object under this one (in this object's scene, if any).</summary>
    public SceneObject CreateChild(string name, Vector3 localPosition = default)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(Transform, worldPositionStays: false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    internal void OnParentChanged()
    {
        var parentScene = Transform.Parent?.SceneObject.Scene;
        if (parentScene != null && Scene == null)
        {
            parentScene.AdoptSubtree(this, Transform.Parent!.SceneObject.Materialized);
        }
        else if (Materialized && Scene != null && !IsDestroyed)
        {
            Scene.RefreshLifecycle(this);
        }
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    public override string ToString() => Path;
}
