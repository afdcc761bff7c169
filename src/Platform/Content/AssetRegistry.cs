using Terminus.Platform.Core;

namespace Terminus.Platform.Content;

/// <summary>
/// Assets by kind and name ("clip:level_won", "prefab:bus_stop"): made by code at start-up or
/// loaded from content, shared by every scene. A factory runs once, the first time its asset is asked for.
/// </summary>
public sealed class AssetRegistry
{
    private readonly Dictionary<(string kind, string name), object> assets = new();
    private readonly Dictionary<(string kind, string name), Func<object>> factories = new();
    private readonly List<Func<string, string, object?>> resolvers = new();
    private readonly object gate = new();

    public void Register(string kind, string name, object asset)
    {
        lock (gate) assets[(kind, name)] = asset;
    }

    /// <summary>Registers an asset that is made when first asked for.</summary>
    public void RegisterFactory(string kind, string name, Func<object> factory)
    {
        lock (gate) factories[(kind, name)] = factory;
    }

    /// <summary>Adds a fallback that may make or load an asset on request (null when it has none).</summary>
    public void AddResolver(Func<string, string, object?> resolver)
    {
        lock (gate) resolvers.Add(resolver);
    }

    public bool TryGet(string kind, string name, out object asset)
    {
        Func<object>? factory;
        Func<string, string, object?>[] fallbacks;
        lock (gate)
        {
            if (assets.TryGetValue((kind, name), out asset!)) return true;
            factories.TryGetValue((kind, name), out factory);
            fallbacks = resolvers.ToArray();
        }
        object? made = factory?.Invoke();
        if (made == null)
        {
            foreach (var r in fallbacks)
            {
                made = r(kind, name);
                if (made != null) break;
            }
        }
        if (made == null) return false;
        lock (gate)
        {
            if (!assets.TryGetValue((kind, name), out asset!))
            {
                assets[(kind, name)] = made;
                asset = made;
            }
        }
        return true;
    }

    public T? Get<T>(string kind, string name) where T : class =>
        TryGet(kind, name, out var a) ? a as T : null;

    public bool Contains(string kind, string name)
    {
        lock (gate) return assets.ContainsKey((kind, name)) || factories.ContainsKey((kind, name));
    }

    /// <summary>Names of the registered assets of a kind (made or waiting to be made).</summary>
    public IReadOnlyList<string> Names(string kind)
    {
        lock (gate)
        {
            return assets.Keys.Where(k => k.kind == kind).Select(k => k.name)
                .Concat(factories.Keys.Where(k => k.kind == kind).Select(k => k.name))
                .Distinct().OrderBy(n => n, StringComparer.Ordinal).ToArray();
        }
    }

    /// <summary>A prefab's template object (a detached tree), or null.</summary>
    public SceneObject? Prefab(string name) => Get<SceneObject>("prefab", name);
}
