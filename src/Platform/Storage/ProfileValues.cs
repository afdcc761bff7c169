/*
 * Maps each key to one kind-tagged value, compared ordinally, so keys are case-sensitive. Writes
 * replace the whole entry, and typed reads return a value only when the kind matches. Stores layer
 * their own saving on top, since nothing here tracks changes.
 */
namespace Terminus.Platform.Storage;

/// <summary>The in-memory profile both stores read from, so they share one set of type rules.</summary>
internal sealed class ProfileValues
{
    private readonly Dictionary<string, ProfileValue> map = new(StringComparer.Ordinal);

    public int Count => map.Count;

    /// <summary>
    /// No conversion between kinds: after 2.5f is set under a key, this returns 0 for it, though
    /// Contains is true.
    /// </summary>
    public int GetInt(string key) =>
        map.TryGetValue(key, out var v) && v.Kind == ProfileValueKind.Int ? v.Int : 0;

    public float GetFloat(string key) =>
        map.TryGetValue(key, out var v) && v.Kind == ProfileValueKind.Float ? v.Float : 0f;

    public string GetString(string key) =>
        map.TryGetValue(key, out var v) && v.Kind == ProfileValueKind.String ? v.Text ?? "" : "";

    public bool Contains(string key) => map.ContainsKey(key);

    public void Set(string key, ProfileValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        map[key] = value;
    }

    public bool Remove(string key) => map.Remove(key);

    public void Clear() => map.Clear();

    /// <summary>
    /// Lets foreach walk the live map in no guaranteed order; calling Set inside such a loop makes
    /// the next step throw.
    /// </summary>
    public Dictionary<string, ProfileValue>.Enumerator GetEnumerator() => map.GetEnumerator();

    public IReadOnlyList<ProfileEntry> Snapshot()
    {
        var entries = new ProfileEntry[map.Count];
        int i = 0;
        foreach (var (key, value) in map)
            entries[i++] = new ProfileEntry(key, value.Kind, value.Boxed);
        // Keys are unique, so no ties arise and the order is the same on each call.
        Array.Sort(entries, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return entries;
    }
}
