using Terminus.Platform.Core;
using Terminus.Platform.Storage;

namespace Terminus.Tests.Platform.Storage;

/// <summary>
/// A profile store of either kind over its own temporary folder. <see cref="Reopen"/> closes a saved
/// profile and opens its file again, as a restart of the game would; a memory profile stays as it is.
/// </summary>
internal sealed class ProfileFixture : IDisposable
{
    /// <summary>The moment a broken file is moved aside in these tests.</summary>
    public static readonly DateTime MoveClock = new(2026, 12, 22, 22, 45, 1, DateTimeKind.Utc);

    private ProfileFixture(string kind, string folder, string path)
    {
        Kind = kind;
        Folder = folder;
        Path = path;
        Store = Open();
    }

    public static TheoryData<string> Kinds => new() { "memory", "sqlite" };

    public string Kind { get; }

    public string Folder { get; }

    public string Path { get; }

    public Log Log { get; } = new();

    public IProfileStore Store { get; private set; }

    public SqliteProfileStore Sqlite => (SqliteProfileStore)Store;

    /// <summary>Warnings and errors the store has logged.</summary>
    public IEnumerable<LogLine> Problems => Log.Lines.Where(l => l.Level != LogLevel.Info);

    public static ProfileFixture Create(string kind)
    {
        string folder = NewFolder();
        return new ProfileFixture(kind, folder, System.IO.Path.Combine(folder, "profile.db"));
    }

    /// <summary>A saved profile over a file the test has laid down in <paramref name="folder"/> (removed at the end).</summary>
    public static ProfileFixture OpenFile(string folder, string path) => new("sqlite", folder, path);

    /// <summary>A fresh temporary folder for a file the test builds itself.</summary>
    public static string NewFolder()
    {
        string folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "terminus-profile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    public void Reopen()
    {
        if (Kind == "memory") return;
        Store.Dispose();
        Store = Open();
    }

    /// <summary>A second, independent view of the file: what another launch would find right now.</summary>
    public SqliteProfileStore OpenSecond() => new(Path, new Log(), () => MoveClock);

    public void Dispose()
    {
        Store.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { /* a leftover temp folder is harmless */ }
    }

    private IProfileStore Open() => Kind == "memory"
        ? new MemoryProfileStore()
        : new SqliteProfileStore(Path, Log, () => MoveClock);
}
