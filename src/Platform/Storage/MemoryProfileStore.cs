/*
 * Passes reads and writes straight to one ProfileValues, wrapping each written value with its
 * kind, so type rules and defaults come from there and no commit is needed.
 */
namespace Terminus.Platform.Storage;

/// <summary>A profile kept in memory only (tests, tools): the same rules as the saved one, no file.</summary>
public sealed class MemoryProfileStore : IProfileStore
{
    private readonly ProfileValues values = new();

    public int GetInt(string key) => values.GetInt(key);

    public float GetFloat(string key) => values.GetFloat(key);

    public string GetString(string key) => values.GetString(key);

    public void SetInt(string key, int value) => values.Set(key, ProfileValue.Of(value));

    public void SetFloat(string key, float value) => values.Set(key, ProfileValue.Of(value));

    /// <summary>
    /// A null value is stored as "", so HasKey then returns true.
    /// </summary>
    public void SetString(string key, string value) => values.Set(key, ProfileValue.Of(value));

    public bool HasKey(string key) => values.Contains(key);

    public void DeleteKey(string key) => values.Remove(key);

    public void DeleteAll() => values.Clear();

    public void Save() { }

    public void CommitFrame() { }

    public IReadOnlyList<ProfileEntry> Snapshot() => values.Snapshot();

    /// <summary>
    /// Nothing is released or cleared; the values stay readable afterwards.
    /// </summary>
    public void Dispose() { }
}
