using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using SQLitePCL;
using Terminus.Platform.Core;

namespace Terminus.Platform.Storage;

/// <summary>
/// The saved profile: an SQLite file in WAL mode, one row per key. Every key is loaded on open and
/// reads come from memory; writes update memory at once and queue, and <see cref="CommitFrame"/>
/// writes the queue in one transaction. A file that cannot be read is moved aside, never deleted;
/// a write that fails is logged and retried at the next commit. Main thread only.
/// </summary>
/// <remarks>
/// One running copy of the game writes a profile: a lock on <c>profile.db.lock</c> beside it, held while
/// the store is open and released by the system when the process ends, however it ends. Another copy
/// finds the profile in use and gets it read-only (see <see cref="InUseElsewhere"/>); so does a copy
/// that cannot write the file or its folder. A file written by a newer version of the game is left as
/// it is and the profile lives in memory. When the file at the path is replaced by another one (a backup
/// moved over it) the store stops writing, so the new file is found whole at the next start.
/// </remarks>
public sealed class SqliteProfileStore : IProfileStore
{
    /// <summary>The table layout this build reads and writes, kept in the file's user_version.</summary>
    internal const int SchemaVersion = 1;

    // While the file is lost, frame commits try to recreate it about once a second, not every frame.
    private const int ReopenInterval = 60;

    // Commits in a row that found no room before the largest change is held back and the rest saved.
    private const int HoldBackAfter = 3;

    private static readonly string[] Sidecars = { "-wal", "-shm", "-journal" };

    private readonly Log log;
    private readonly Func<DateTime> clock;
    private readonly ProfileValues values = new();

    // Changes not yet in the file, one per key (the last write wins); null deletes the key.
    private readonly Dictionary<string, ProfileValue?> pending = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedFailures = new(StringComparer.Ordinal);
    // Changes that did not fit in the file: kept in memory and tried again now and then on their own.
    private readonly HashSet<string> heldBack = new(StringComparer.Ordinal);
    private bool pendingDeleteAll;
    private Database? db;
    private FileStream? lockFile;
    private State state;
    private int reopenCountdown;
    private int failedCommits;
    private int heldBackCountdown;
    private string? lastFailure;
    private string? notSaving;
    private int disposed;

    /// <summary>Opens the profile at <paramref name="path"/>, creating it and its folder when missing.</summary>
    /// <param name="clock">Names the moved-aside copy of a broken file; the current UTC time by default.</param>
    public SqliteProfileStore(string path, Log log, Func<DateTime>? clock = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.log = log;
        this.clock = clock ?? (() => DateTime.UtcNow);
        Open();
    }

    /// <summary>The profile file.</summary>
    public string Path { get; }

    /// <summary>True while the profile is backed by its file; false when it could not be opened and lives in memory only.</summary>
    public bool IsPersistent => state is State.Open or State.Lost;

    /// <summary>True when the file was loaded but nothing is written to it (another copy has it, or it cannot be written).</summary>
    public bool IsReadOnly => state == State.ReadOnly;

    /// <summary>True when another running copy of the game holds the profile: this store only reads it.</summary>
    public bool InUseElsewhere { get; private set; }

    /// <summary>The lock file that says a copy of the game has the profile open.</summary>
    public string LockPath => Path + ".lock";

    /// <summary>Makes writing these keys fail as on a full disk (tests).</summary>
    internal Func<string, bool>? NoRoomFor { get; set; }

    private enum State
    {
        Open,

        // The file vanished under us: recreate it and write the whole profile again.
        Lost,

        // Never opened (folder or file unusable): memory only, the file is left alone.
        Unavailable,

        // Loaded from the file, never written to it.
        ReadOnly,

        // Another file was put in the place of the one opened: it is left alone, nothing more is saved.
        Replaced,
        Closed,
    }

    /// <summary>Where the profile lives by default: the user's data folder ($XDG_DATA_HOME or ~/.local/share on Linux).</summary>
    public static string DefaultPath() => DefaultPath(
        Environment.GetEnvironmentVariable,
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    internal static string DefaultPath(Func<string, string?> environment, bool linux, string home, string localAppData)
    {
        // The XDG base directory rules ignore a relative XDG_DATA_HOME.
        string? root = environment("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(root) || !System.IO.Path.IsPathRooted(root))
            root = linux && home.Length > 0 ? System.IO.Path.Combine(home, ".local", "share") : localAppData;
        if (string.IsNullOrEmpty(root))
            root = AppContext.BaseDirectory;
        return System.IO.Path.Combine(root, "terminus", "profile.db");
    }

    public int GetInt(string key) => values.GetInt(key);

    public float GetFloat(string key) => values.GetFloat(key);

    public string GetString(string key) => values.GetString(key);

    public void SetInt(string key, int value) => Set(key, ProfileValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, ProfileValue.Of(value));

    public void SetString(string key, string value) => Set(key, ProfileValue.Of(value));

    public bool HasKey(string key) => values.Contains(key);

    public void DeleteKey(string key)
    {
        values.Remove(key);
        // Queued even for a key memory lacks: it may be an unreadable row left in the file.
        pending[key] = null;
        if (heldBack.Count > 0) heldBack.Remove(key);
    }

    public void DeleteAll()
    {
        values.Clear();
        pending.Clear();
        heldBack.Clear();
        pendingDeleteAll = true;
    }

    public void Save() => Commit(now: true);

    public void CommitFrame() => Commit(now: false);

    public IReadOnlyList<ProfileEntry> Snapshot() => values.Snapshot();

    /// <summary>Commits what is pending and closes the file. Safe to call more than once.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        Commit(now: true);
        ReportUnsaved();
        db?.Dispose();
        db = null;
        lockFile?.Dispose();
        lockFile = null;
        state = State.Closed;
    }

    /// <summary>Runs SQL on the open file (tests use it to simulate a full disk).</summary>
    internal void ExecuteSql(string sql) => db?.Execute(sql);

    /// <summary>Runs SQL on a profile file that is not open (tests and tools build fixtures with it).</summary>
    internal static void ExecuteSql(string path, string sql)
    {
        using var database = new Database(path);
        database.Execute(sql);
        database.CheckpointOnClose(true);
    }

    private void Set(string key, ProfileValue value)
    {
        values.Set(key, value);
        pending[key] = value;
        // A new value of a held-back key goes with its frame again.
        if (heldBack.Count > 0) heldBack.Remove(key);
    }

    private void Open()
    {
        string? folder = System.IO.Path.GetDirectoryName(Path);
        try
        {
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Cannot create the profile folder {folder}: {e.Message} The profile lives in memory only and will not be saved.");
            state = State.Unavailable;
            return;
        }

        var loaded = new List<KeyValuePair<string, ProfileValue>>();
        var unreadable = new List<string>();
        if (!TakeLock())
        {
            InUseElsewhere = true;
            OpenReadOnly(loaded, unreadable, "another copy of the game has it open");
            return;
        }
        if (File.Exists(Path) && !Writable(Path))
        {
            OpenReadOnly(loaded, unreadable, "the file cannot be written");
            return;
        }
        if (TryOpenFile(loaded, unreadable) is { } problem)
        {
            if (problem.Newer)
            {
                log.Error($"The profile {Path} was written by a newer version of the game ({problem.Reason}). It is kept as it is; " +
                    "this session plays on a profile in memory and saves nothing. Play with the newer version to go on with that progress.");
                state = State.Unavailable;
                notSaving = "it was written by a newer version of the game";
                return;
            }
            if (!problem.FileAtFault)
            {
                // The file may still be readable: a folder or file the player cannot write, for one.
                if (File.Exists(Path))
                {
                    loaded.Clear();
                    unreadable.Clear();
                    OpenReadOnly(loaded, unreadable, problem.Reason);
                    return;
                }
                log.Error($"Cannot open the profile {Path} ({problem.Reason}). The profile lives in memory only this session; the file is left as it is.");
                state = State.Unavailable;
                notSaving = problem.Reason;
                return;
            }
            if (MoveAside(out string? error) is not { } target)
            {
                log.Error($"The profile {Path} could not be read ({problem.Reason}) and could not be moved aside ({error}). " +
                    "It is left untouched; the profile lives in memory only this session.");
                state = State.Unavailable;
                return;
            }
            log.Warn(MovedMessage(problem.Reason, target));
            loaded.Clear();
            unreadable.Clear();
            if (TryOpenFile(null, null) is { } again)
            {
                log.Error($"Cannot create a fresh profile at {Path} ({again.Reason}). The profile lives in memory only and will not be saved.");
                state = State.Unavailable;
                notSaving = again.Reason;
                return;
            }
        }

        Load(loaded, unreadable);
        state = State.Open;
    }

    private void Load(List<KeyValuePair<string, ProfileValue>> loaded, List<string> unreadable)
    {
        foreach (var (key, value) in loaded) values.Set(key, value);
        if (unreadable.Count > 0)
        {
            string shown = string.Join(", ", unreadable.Take(5).Select(k => $"\"{k}\""));
            log.Warn($"The profile {Path} has {unreadable.Count} value(s) that cannot be read ({shown}{(unreadable.Count > 5 ? ", ..." : "")}); " +
                "they read as missing and stay in the file until the game writes those keys again.");
        }
    }

    /// <summary>Loads the file without ever writing to it, its folder or its sidecars.</summary>
    private void OpenReadOnly(List<KeyValuePair<string, ProfileValue>> loaded, List<string> unreadable, string why)
    {
        notSaving = why;
        if (TryOpenFile(loaded, unreadable, readOnly: true) is { } problem)
        {
            log.Error($"Cannot open the profile {Path} ({why}; read-only, {problem.Reason}). The profile lives in memory only this session; the file is left as it is.");
            state = State.Unavailable;
            return;
        }
        log.Warn($"The profile {Path} is loaded read-only ({why}): this session's progress is not saved.");
        Load(loaded, unreadable);
        state = State.ReadOnly;
    }

    private static bool Writable(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
        catch (IOException)
        {
            // Not a question of permission: the open proper finds out what it is.
            return true;
        }
    }

    /// <summary>
    /// Takes the lock that keeps a second copy of the game from writing the profile; false when another
    /// process holds it. A lock file that cannot be made (a read-only folder) is no reason to refuse: the
    /// open finds out whether the profile can be written at all.
    /// </summary>
    private bool TakeLock()
    {
        foreach (var access in new[] { FileAccess.ReadWrite, FileAccess.Read })
        {
            try
            {
                // FileShare.None is an exclusive advisory lock (flock) on Unix and a sharing lock on Windows;
                // the system drops it with the process, so a crash or a kill leaves no lock behind.
                lockFile = new FileStream(LockPath, access == FileAccess.Read ? FileMode.Open : FileMode.OpenOrCreate, access, FileShare.None);
                return true;
            }
            catch (IOException e) when (IsSharingViolation(e))
            {
                return false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Tried once more read-only: an existing lock file in a folder that cannot be written.
            }
        }
        return true;
    }

    // Windows: ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION. Unix: the errno of the refused flock,
    // EWOULDBLOCK (11 on Linux, 35 on the BSDs and macOS).
    private static bool IsSharingViolation(IOException e) => OperatingSystem.IsWindows()
        ? (e.HResult & 0xFFFF) is 32 or 33
        : e.HResult is 11 or 35 && e is not FileNotFoundException and not DirectoryNotFoundException;

    /// <summary>Opens, checks and (when <paramref name="rows"/> is given) reads the file; null on success.</summary>
    /// <param name="readOnly">Reads the file as it is and keeps the connection for nothing: no schema made, no WAL set.</param>
    private OpenProblem? TryOpenFile(List<KeyValuePair<string, ProfileValue>>? rows, List<string>? unreadable, bool readOnly = false)
    {
        Database? database = null;
        try
        {
            database = readOnly ? Database.OpenReadOnly(Path) : new Database(Path);
            // Per connection, so on every open; in WAL mode this only risks the last commits on power loss.
            database.Execute("PRAGMA synchronous=NORMAL");
            long version = database.ScalarInt64("PRAGMA user_version");
            long objects = database.ScalarInt64("SELECT count(*) FROM sqlite_schema");
            bool empty = version == 0 && objects == 0;
            if (empty && readOnly)
                return null;
            if (empty)
                database.CreateSchema();
            else if (version > SchemaVersion)
                return new OpenProblem($"layout {version}, this one reads {SchemaVersion}", true, Newer: true);
            else if (version != SchemaVersion)
                return new OpenProblem($"it is not a profile (layout {version})", true);
            else if (!database.HasProfileTable())
                return new OpenProblem("its table is not laid out as a profile", true);
            else if (!readOnly)
                database.EnsureWal();

            string check = database.QuickCheck();
            if (check != "ok")
                return new OpenProblem($"the integrity check failed: {check}", true);
            // SQLite opens a file it may not write read-only without a word: every commit would fail.
            if (!readOnly && database.IsReadOnly)
                return new OpenProblem("the file cannot be written", false);
            if (rows != null) database.ReadRows(rows, unreadable!);
            if (readOnly) return null;
            database.Prepare();
            database.CheckpointOnClose(true);
            database.StartCheckpointer(Path, log);
            db = database;
            database = null;
            return null;
        }
        catch (SqliteException e)
        {
            // Only a verdict on the contents moves the file away; a lock held by another copy of the game,
            // a full disk or missing permissions say nothing about the player's profile.
            bool contents = e.SqliteErrorCode is 1 or 11 or 24 or 26; // SQLITE_ERROR, _CORRUPT, _FORMAT, _NOTADB
            return new OpenProblem(e.Message.TrimEnd('.'), contents);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return new OpenProblem(e.Message.TrimEnd('.'), false);
        }
        finally
        {
            database?.Dispose();
        }
    }

    /// <summary>Moves the file and its sidecars to a timestamped name; returns that name, or null and why not.</summary>
    private string? MoveAside(out string? error)
    {
        error = null;
        string stamp = clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{Path}.corrupt-{stamp}";
        for (int n = 1; Taken(target); n++)
            target = $"{Path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(Path, target);
            foreach (string suffix in Sidecars)
            {
                if (File.Exists(Path + suffix)) File.Move(Path + suffix, target + suffix);
            }
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }

        static bool Taken(string name) => File.Exists(name) || Sidecars.Any(s => File.Exists(name + s));
    }

    private string MovedMessage(string reason, string target) =>
        $"The profile {Path} could not be read ({reason}). It was moved aside to {target}; a fresh profile starts.";

    private void Commit(bool now)
    {
        if (pending.Count == 0 && !pendingDeleteAll) return;
        if (state == State.Lost && !TryReopen(now)) return;
        if (state != State.Open || db == null) return;

        // SQLite keeps writing to a deleted or replaced file without complaint; those writes would vanish
        // at exit, or worse, its WAL would be applied to the new file at the next start. One stat.
        if (db.HasMoved() ?? !File.Exists(Path))
        {
            if (File.Exists(Path))
            {
                Detach();
                return;
            }
            MarkLost();
            if (!TryReopen(now: true)) return;
        }

        // Only held-back changes left: they are tried again now and then, not every frame.
        if (pending.Count == heldBack.Count && !pendingDeleteAll)
        {
            RetryHeldBack(now);
            return;
        }

        if (TryWrite(out var failure, out string? failedKey) is { } written)
        {
            Committed(written);
            RetryHeldBack(now);
            return;
        }

        failedCommits++;
        // A change that does not fit (a full disk, a value too large) must not keep every other change
        // out of the file: after a few failed commits the one that failed (the largest, when the commit
        // itself failed) waits, and the rest goes in, still in one transaction.
        if (failure is SqliteException { SqliteErrorCode: 13 or 18 } // SQLITE_FULL, SQLITE_TOOBIG
            && failedCommits >= HoldBackAfter && (failedCommits - HoldBackAfter) % ReopenInterval == 0
            && (failedKey ?? LargestPending()) is { } largest)
        {
            heldBack.Add(largest);
            if (TryWrite(out _, out _) is { } rest)
            {
                log.Warn($"The change to \"{largest}\" ({Describe(pending[largest])}) does not fit in the profile {Path} ({failure.Message.TrimEnd('.')}). " +
                    "It is held back: the other changes are saved without it, and it is tried again later.");
                heldBackCountdown = ReopenInterval;
                Committed(rest);
                return;
            }
            heldBack.Remove(largest);
        }
        lastFailure = failure.Message.TrimEnd('.');
        ReportFailure(failure is SqliteException s ? $"sqlite {s.SqliteErrorCode}" : failure.GetType().Name,
            $"Could not save the profile to {Path}: {failure.Message} The changes are kept and saved at the next commit.");
        if (!File.Exists(Path)) MarkLost();
    }

    /// <summary>Writes every pending change but the held-back ones in one transaction; how many, or null and why not.</summary>
    /// <param name="failedKey">The change being written when it failed; null when the commit itself failed.</param>
    private int? TryWrite(out Exception failure, out string? failedKey)
    {
        failure = null!;
        failedKey = null;
        var database = db!;
        int rows = pendingDeleteAll ? 1 : 0;
        try
        {
            database.Begin();
            if (pendingDeleteAll) database.DeleteAll();
            foreach (var (key, value) in pending)
            {
                if (heldBack.Count > 0 && heldBack.Contains(key)) continue;
                failedKey = key;
                Write(database, key, value);
                rows++;
            }
            failedKey = null;
            database.Commit();
            return rows;
        }
        catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            database.TryRollback();
            failure = e;
            return null;
        }
    }

    private void Write(Database database, string key, ProfileValue? value)
    {
        if (NoRoomFor != null && NoRoomFor(key))
            throw new SqliteException("database or disk is full", 13);
        if (value is { } v) database.Upsert(key, v);
        else database.Delete(key);
    }

    /// <summary>After a commit that wrote everything but the held-back changes.</summary>
    private void Committed(int rows)
    {
        db!.Committed(rows);
        if (heldBack.Count == 0)
        {
            pending.Clear();
        }
        else
        {
            foreach (string key in pending.Keys.Where(k => !heldBack.Contains(k)).ToList())
                pending.Remove(key);
        }
        pendingDeleteAll = false;
        failedCommits = 0;
        lastFailure = null;
        if (reportedFailures.Count > 0 && heldBack.Count == 0)
        {
            reportedFailures.Clear();
            log.Info($"The profile is saved to {Path} again.");
        }
    }

    /// <summary>Tries each held-back change in a transaction of its own: at once when asked to save, else about once a second.</summary>
    private void RetryHeldBack(bool now)
    {
        if (heldBack.Count == 0 || db == null) return;
        if (!now && heldBackCountdown-- > 0) return;
        heldBackCountdown = ReopenInterval;
        foreach (string key in heldBack.ToList())
        {
            try
            {
                db.Begin();
                Write(db, key, pending[key]);
                db.Commit();
            }
            catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException or UnauthorizedAccessException)
            {
                db.TryRollback();
                lastFailure = e.Message.TrimEnd('.');
                continue;
            }
            db.Committed(1);
            heldBack.Remove(key);
            pending.Remove(key);
            log.Info($"The held-back change to \"{key}\" is saved to the profile {Path} now.");
        }
        if (heldBack.Count == 0 && pending.Count == 0 && reportedFailures.Count > 0)
        {
            reportedFailures.Clear();
            log.Info($"The profile is saved to {Path} again.");
        }
    }

    /// <summary>The pending write with the most bytes, not yet held back; null when there is none to spare.</summary>
    private string? LargestPending()
    {
        string? largest = null;
        int most = -1;
        foreach (var (key, value) in pending)
        {
            if (heldBack.Contains(key) || value is not { } v) continue;
            int size = key.Length + (v.Kind == ProfileValueKind.String ? v.Text?.Length ?? 0 : 4);
            if (size > most)
            {
                most = size;
                largest = key;
            }
        }
        return largest;
    }

    private static string Describe(ProfileValue? value) => value switch
    {
        { Kind: ProfileValueKind.String } v => $"text of {v.Text?.Length ?? 0:N0} characters",
        { } v => v.Kind == ProfileValueKind.Int ? "a number" : "a decimal number",
        null => "a removal",
    };

    /// <summary>The file at the path is another one now: stop writing to the old one and leave the new one alone.</summary>
    private void Detach()
    {
        // Let go first: the message may be the last thing this process does before it is killed.
        db!.Detach();
        db = null;
        state = State.Replaced;
        notSaving = "the file was replaced by another one while the game ran";
        ReportFailure("replaced", $"The profile file {Path} was replaced by another file while the game ran (a restored backup?). " +
            "The game stops saving so that the new file stays as it is and is loaded at the next start; changes from now on are not saved.");
    }

    /// <summary>At close: says plainly which changes never reached the file.</summary>
    private void ReportUnsaved()
    {
        if (pending.Count == 0 && !pendingDeleteAll) return;
        string why = notSaving ?? (state == State.Lost ? "the file could not be written again" : lastFailure) ?? "the last save failed";
        var keys = pending.Keys.OrderBy(k => k, StringComparer.Ordinal).ToList();
        string shown = string.Join(", ", keys.Take(10).Select(k => $"\"{k}\""));
        if (keys.Count > 10) shown += $" and {keys.Count - 10} more";
        string what = pendingDeleteAll
            ? keys.Count == 0 ? "erasing the whole profile" : $"erasing the whole profile, then {shown}"
            : shown;
        log.Error($"Not saved to the profile {Path} ({why}): {what}. These changes are lost now that the game closes.");
    }

    private void MarkLost()
    {
        ReportFailure("lost", $"The profile file {Path} has disappeared; it will be written again in full.");
        db?.Dispose();
        db = null;
        state = State.Lost;
        reopenCountdown = 0;
        // The new file starts empty: everything in memory has to go into it.
        pending.Clear();
        foreach (var (key, value) in values) pending[key] = value;
        pendingDeleteAll = true;
    }

    private bool TryReopen(bool now)
    {
        if (!now && reopenCountdown-- > 0) return false;
        reopenCountdown = ReopenInterval;
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportFailure("folder", $"Cannot create the profile folder for {Path}: {e.Message} The changes are kept and saved later.");
            return false;
        }

        var problem = TryOpenFile(null, null);
        if (problem is { FileAtFault: true, Newer: false } broken)
        {
            if (MoveAside(out string? error) is not { } target)
            {
                ReportFailure("move", $"The file now at {Path} cannot be read ({broken.Reason}) nor moved aside ({error}). The changes are kept and saved later.");
                return false;
            }
            log.Warn(MovedMessage(broken.Reason, target));
            problem = TryOpenFile(null, null);
        }
        if (problem is { } failure)
        {
            ReportFailure("reopen", $"Cannot recreate the profile {Path} ({failure.Reason}). The changes are kept and saved later.");
            return false;
        }
        state = State.Open;
        return true;
    }

    private void ReportFailure(string kind, string message)
    {
        if (reportedFailures.Add(kind)) log.Error(message);
    }

    /// <param name="FileAtFault">True when the contents are the problem (the file is moved aside), false for the surroundings.</param>
    /// <param name="Newer">A newer version of the game wrote the file: it is kept where it is.</param>
    private readonly record struct OpenProblem(string Reason, bool FileAtFault, bool Newer = false);

    /// <summary>One open connection and its prepared statements.</summary>
    private sealed class Database : IDisposable
    {
        // Rows committed between two background checkpoints: keeps the WAL file to a few hundred pages.
        private const int CheckpointRows = 256;

        private readonly SqliteConnection connection;
        private sqlite3_stmt? begin, commit, rollback, deleteAll, upsert, delete;
        private Checkpointer? checkpointer;
        private int rowsSinceCheckpoint;

        public Database(string path, SqliteOpenMode mode = SqliteOpenMode.ReadWriteCreate)
        {
            connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = mode,
                // A pooled connection would keep the file open after Dispose, and a broken file could not be moved.
                Pooling = false,
                // Seconds to wait for a lock held by another process before a commit fails (and is retried later).
                DefaultTimeout = 1,
            }.ToString());
            try
            {
                connection.Open();
                // The store's own statements run below the connection's command layer, which is what waits
                // out the timeout above: SQLite itself has to wait too, or a lock held for a moment (a
                // checkpoint, a reader) fails the commit at once.
                raw.sqlite3_busy_timeout(connection.Handle, 1000);
                // Until the file has passed its checks, closing must not fold a WAL into it (and delete the
                // WAL): a broken profile is moved aside exactly as it was found.
                CheckpointOnClose(false);
            }
            catch
            {
                connection.Dispose();
                throw;
            }
        }

        /// <summary>True when SQLite could open the file for reading only.</summary>
        public bool IsReadOnly => raw.sqlite3_db_readonly(connection.Handle, "main") == 1;

        /// <summary>
        /// A read-only connection that creates nothing beside the file. Without a -wal file the last writer
        /// closed cleanly and the file is all there is: it is read as immutable (no -shm made, no locks). With
        /// one, SQLite reads it through the -shm, or builds its index in memory when that cannot be written.
        /// </summary>
        public static Database OpenReadOnly(string path) => File.Exists(path + "-wal")
            ? new Database(path, SqliteOpenMode.ReadOnly)
            : new Database(new Uri(path).AbsoluteUri + "?immutable=1", SqliteOpenMode.ReadOnly);

        /// <summary>
        /// True when the file at the path is no longer the one this connection has open (replaced or
        /// deleted): SQLite compares the inode at the path with its own, one stat. Null where SQLite
        /// cannot tell (not a Unix system).
        /// </summary>
        public bool? HasMoved()
        {
            int rc = sqlite3_file_control(connection.Handle!.DangerousGetHandle(), MainSchema, FileControlHasMoved, out int moved);
            return rc == raw.SQLITE_OK ? moved != 0 : null;
        }

        /// <summary>
        /// Lets go of a file that was replaced: what its WAL holds goes into the old file, and the WAL is
        /// emptied through its own handle; nothing at the path (the new file, a WAL that came with it) is touched.
        /// </summary>
        public void Detach()
        {
            checkpointer?.Dispose();
            checkpointer = null;
            try { ScalarInt64("PRAGMA wal_checkpoint(TRUNCATE)"); }
            catch (SqliteException) { /* the old file is gone anyway; the WAL left at the path is then the only risk */ }
            CheckpointOnClose(false);
            Dispose();
        }

        public void CheckpointOnClose(bool allowed) =>
            Check(raw.sqlite3_db_config(connection.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, allowed ? 0 : 1, out _));

        public void Execute(string sql)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }

        public long ScalarInt64(string sql)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
        }

        public void CreateSchema()
        {
            // journal_mode is kept in the file, so it is set once, when the file is made.
            Execute("PRAGMA journal_mode=WAL");
            Execute("BEGIN IMMEDIATE;" +
                "CREATE TABLE profile (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value);" +
                $"PRAGMA user_version={SchemaVersion};" +
                "COMMIT;");
        }

        public void EnsureWal()
        {
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA journal_mode";
            if (!string.Equals(command.ExecuteScalar() as string, "wal", StringComparison.OrdinalIgnoreCase))
                Execute("PRAGMA journal_mode=WAL");
        }

        public bool HasProfileTable()
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT name, pk FROM pragma_table_info('profile') ORDER BY cid";
            using var reader = command.ExecuteReader();
            var columns = new List<(string Name, long Pk)>();
            while (reader.Read()) columns.Add((reader.GetString(0), reader.GetInt64(1)));
            return columns is [("key", 1), ("kind", 0), ("value", 0)];
        }

        public string QuickCheck()
        {
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA quick_check";
            using var reader = command.ExecuteReader();
            var lines = new List<string>();
            while (reader.Read() && lines.Count < 3) lines.Add(reader.GetString(0));
            return string.Join("; ", lines);
        }

        public void ReadRows(List<KeyValuePair<string, ProfileValue>> rows, List<string> unreadable)
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT key, kind, value FROM profile";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                // The column has no type, so each value comes back in the storage class it was written with.
                object key = reader.GetValue(0), kind = reader.GetValue(1), value = reader.GetValue(2);
                if (key is not string name)
                {
                    unreadable.Add(Convert.ToString(key, CultureInfo.InvariantCulture) ?? "");
                    continue;
                }
                ProfileValue? parsed = (kind, value) switch
                {
                    (0L, long n) when n is >= int.MinValue and <= int.MaxValue => ProfileValue.Of((int)n),
                    (1L, double d) => ProfileValue.Of((float)d),
                    (1L, long n) => ProfileValue.Of((float)n),
                    // SQLite stores a NaN as NULL.
                    (1L, DBNull) => ProfileValue.Of(float.NaN),
                    (2L, string s) => ProfileValue.Of(s),
                    _ => null,
                };
                if (parsed is { } v) rows.Add(new(name, v));
                else unreadable.Add(name);
            }
        }

        public void Prepare()
        {
            // The commit path talks to SQLite directly: bound, prepared once, stepped and reset. The
            // ADO.NET layer costs about three times as much per statement.
            begin = Prepared("BEGIN IMMEDIATE");
            commit = Prepared("COMMIT");
            rollback = Prepared("ROLLBACK");
            deleteAll = Prepared("DELETE FROM profile");
            upsert = Prepared("INSERT INTO profile (key, kind, value) VALUES (?1, ?2, ?3) " +
                "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
            delete = Prepared("DELETE FROM profile WHERE key = ?1");
        }

        /// <summary>
        /// Moves WAL checkpoints off the main thread: a checkpoint syncs the file to disk, which stalls a
        /// frame for several milliseconds. Without the helper thread SQLite checkpoints on its own, as usual.
        /// </summary>
        public void StartCheckpointer(string path, Log log)
        {
            try
            {
                checkpointer = new Checkpointer(path, log);
            }
            catch (Exception e) when (e is SqliteException or OutOfMemoryException or ThreadStartException)
            {
                return;
            }
            Execute("PRAGMA wal_autocheckpoint=0");
        }

        /// <summary>Counts what a commit wrote and wakes the checkpointer now and then.</summary>
        public void Committed(int rows)
        {
            rowsSinceCheckpoint += rows;
            if (rowsSinceCheckpoint < CheckpointRows || checkpointer == null) return;
            rowsSinceCheckpoint = 0;
            if (checkpointer.Failing)
            {
                checkpointer.Dispose();
                checkpointer = null;
                try { Execute("PRAGMA wal_autocheckpoint=1000"); }
                catch (SqliteException) { /* the close still checkpoints */ }
                return;
            }
            checkpointer.Request();
        }

        public void Begin() => Step(begin!);

        public void Commit() => Step(commit!);

        public void DeleteAll() => Step(deleteAll!);

        public void TryRollback()
        {
            // A failed COMMIT may already have rolled back; then there is nothing to undo.
            raw.sqlite3_step(rollback!);
            raw.sqlite3_reset(rollback!);
        }

        public void Upsert(string key, ProfileValue value)
        {
            var statement = upsert!;
            Check(raw.sqlite3_bind_text16(statement, 1, key.AsSpan()));
            Check(raw.sqlite3_bind_int64(statement, 2, (long)value.Kind));
            Check(value.Kind switch
            {
                ProfileValueKind.Int => raw.sqlite3_bind_int64(statement, 3, value.Int),
                // A NaN is bound as NULL by SQLite itself; ReadRows turns it back.
                ProfileValueKind.Float => raw.sqlite3_bind_double(statement, 3, value.Float),
                _ => raw.sqlite3_bind_text16(statement, 3, (value.Text ?? "").AsSpan()),
            });
            Step(statement);
        }

        public void Delete(string key)
        {
            Check(raw.sqlite3_bind_text16(delete!, 1, key.AsSpan()));
            Step(delete!);
        }

        public void Dispose()
        {
            // Stopped first, so that closing the main connection, the last one, checkpoints and removes the WAL.
            checkpointer?.Dispose();
            foreach (var statement in new[] { begin, commit, rollback, deleteAll, upsert, delete })
                statement?.Dispose();
            connection.Dispose();
        }

        private const int FileControlHasMoved = 20; // SQLITE_FCNTL_HAS_MOVED

        // The schema name as SQLite takes it, made once: passing a string would convert it at every commit.
        private static readonly byte[] MainSchema = "main\0"u8.ToArray();

        [DllImport("e_sqlite3", CallingConvention = CallingConvention.Cdecl)]
        private static extern int sqlite3_file_control(IntPtr db, byte[] name, int op, out int arg);

        private sqlite3_stmt Prepared(string sql)
        {
            Check(raw.sqlite3_prepare_v2(connection.Handle, sql, out sqlite3_stmt statement));
            return statement;
        }

        private void Step(sqlite3_stmt statement)
        {
            int rc = raw.sqlite3_step(statement);
            raw.sqlite3_reset(statement);
            if (rc != raw.SQLITE_DONE && rc != raw.SQLITE_ROW) SqliteException.ThrowExceptionForRC(rc, connection.Handle);
        }

        private void Check(int rc)
        {
            if (rc != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, connection.Handle);
        }
    }

    /// <summary>A thread with its own connection that runs passive checkpoints when asked.</summary>
    private sealed class Checkpointer : IDisposable
    {
        // Failed checkpoints in a row after which the main connection checkpoints by itself again.
        private const int GiveUpAfter = 8;

        private readonly SqliteConnection connection;
        private readonly AutoResetEvent wake = new(false);
        private readonly Thread thread;
        private readonly Log log;
        private readonly string path;
        private volatile bool stopping;
        private volatile bool failing;

        public Checkpointer(string path, Log log)
        {
            this.path = path;
            this.log = log;
            connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWrite,
                Pooling = false,
            }.ToString());
            try
            {
                connection.Open();
                using (var command = connection.CreateCommand())
                {
                    command.CommandText = "PRAGMA synchronous=NORMAL";
                    command.ExecuteNonQuery();
                }
                thread = new Thread(Run) { IsBackground = true, Name = "Profile checkpoints" };
                thread.Start();
            }
            catch
            {
                connection.Dispose();
                wake.Dispose();
                throw;
            }
        }

        /// <summary>True once checkpoints keep failing; the WAL would grow without bound.</summary>
        public bool Failing => failing;

        public void Request() => wake.Set();

        public void Dispose()
        {
            stopping = true;
            wake.Set();
            // A checkpoint stuck on a dying disk must not hold up the game's exit for long.
            if (thread.Join(TimeSpan.FromSeconds(5)))
            {
                connection.Dispose();
                wake.Dispose();
            }
        }

        private void Run()
        {
            int failures = 0;
            while (true)
            {
                wake.WaitOne();
                if (stopping) return;
                int rc = raw.sqlite3_wal_checkpoint_v2(connection.Handle, "main", raw.SQLITE_CHECKPOINT_PASSIVE, out _, out _);
                // Busy means another checkpoint or a WAL reset was under way: the next request catches up.
                if (rc == raw.SQLITE_OK || rc == raw.SQLITE_BUSY)
                {
                    failures = 0;
                    continue;
                }
                if (++failures == 1)
                    log.Warn($"Profile checkpoint of {path} failed (SQLite error {rc}); it is retried later.");
                if (failures >= GiveUpAfter) failing = true;
            }
        }
    }
}
