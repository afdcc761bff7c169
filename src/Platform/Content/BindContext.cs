using Terminus.Platform.Core;

namespace Terminus.Platform.Content;

/// <summary>What a value needs while it is bound: the file's root objects, the object being bound, and where errors go.</summary>
internal sealed class BindContext(IReadOnlyList<SceneObject> roots, ContentErrors errors, HashSet<SceneObject> broken)
{
    private Dictionary<string, SceneObject>? rootsByName;

    public IReadOnlyList<SceneObject> Roots { get; } = roots;

    /// <summary>The first root object of the file with that name (a generated city has thousands of roots).</summary>
    public SceneObject? Root(string name)
    {
        if (rootsByName == null)
        {
            rootsByName = new Dictionary<string, SceneObject>(Roots.Count, StringComparer.Ordinal);
            foreach (var r in Roots) rootsByName.TryAdd(r.Name, r);
        }
        return rootsByName.GetValueOrDefault(name);
    }

    public ContentErrors Errors { get; } = errors;

    /// <summary>Objects standing in for a prefab that failed: paths through them fail quietly, the prefab's own errors say why.</summary>
    public HashSet<SceneObject> Broken { get; } = broken;

    /// <summary>The object that carries the component being bound ("@.").</summary>
    public SceneObject Self { get; set; } = null!;

    /// <summary>The <paramref name="index"/>-th component on <paramref name="obj"/> that is a <paramref name="type"/>.</summary>
    public static Component? NthComponent(SceneObject obj, Type type, int index, out int found)
    {
        found = 0;
        foreach (var c in obj.Components)
        {
            if (c.IsDestroyed || !type.IsInstanceOfType(c)) continue;
            if (found++ == index) return c;
        }
        return null;
    }
}
