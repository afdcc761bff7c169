namespace Terminus.Platform.Storage;

/// <summary>A profile kept in memory only (tests).</summary>
public sealed class MemoryProfileStore : IProfileStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public int GetInt(string key) => values.TryGetValue(key, out var v) && v is int i ? i : 0;

    public float GetFloat(string key) => values.TryGetValue(key, out var v) && v is float f ? f : 0f;

    public string GetString(string key) => values.TryGetValue(key, out var v) && v is string s ? s : "";

    public void SetInt(string key, int value) => values[key] = value;

    public void SetFloat(string key, float value) => values[key] = value;

    public void SetString(string key, string value) => values[key] = value ?? "";

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) => values.Remove(key);

    public void DeleteAll() => values.Clear();

    public void Save() { }

    public void CommitFrame() { }

    public IReadOnlyList<ProfileEntry> Snapshot() => values
        .OrderBy(kv => kv.Key, StringComparer.Ordinal)
        .Select(kv => new ProfileEntry(kv.Key, kv.Value switch { int => ProfileValueKind.Int, float => ProfileValueKind.Float, _ => ProfileValueKind.String }, kv.Value))
        .ToArray();

    public void Dispose() { }
}
