namespace Terminus.Platform.Storage;

/// <summary>
/// The player's persistent key/value profile. Reads come from memory and see every write at once;
/// writes made during a frame reach storage together when the host calls <see cref="CommitFrame"/>
/// at the end of the frame, or at once through <see cref="Save"/>.
/// </summary>
/// <remarks>
/// A key keeps the type it was last written with: writing it with another type replaces type and value.
/// Reading a missing key, or a key of another type, yields the type's default: 0, 0f or "".
/// Main thread only; storage failures are logged, never thrown into the game.
/// </remarks>
public interface IProfileStore : IDisposable
{
    int GetInt(string key);
    float GetFloat(string key);
    string GetString(string key);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);

    /// <summary>Erases every key.</summary>
    void DeleteAll();

    /// <summary>Commits pending writes to storage now.</summary>
    void Save();

    /// <summary>Called by the host at the end of every frame: commits the frame's writes in one go.</summary>
    void CommitFrame();

    /// <summary>A snapshot of every key with its value (int, float or string), sorted by key, for reports and tools.</summary>
    IReadOnlyList<ProfileEntry> Snapshot();
}
