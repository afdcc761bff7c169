/*
 * Pins down how the SQLite profile store treats its file: when writes reach it, what becomes of a
 * damaged or foreign one, and how the store carries on when the place is unusable, the disk is
 * full or the file vanishes. Writes through profile.Store stay queued until CommitFrame, Save or
 * Dispose. Tests then look at the file through OpenSecond, a separate store with its own log, or
 * through Reopen, which disposes the current store and opens the path again. Reopen keeps the
 * fixture's log, so profile.Problems adds up over reopenings and the exact counts asserted here
 * depend on that.
 */
using Terminus.Platform.Core;
using Terminus.Platform.Storage;

namespace Terminus.Tests.Platform.Storage;

public class SqliteProfileStoreTests
{
    /// <summary>
    /// The stamp is ProfileFixture.MoveClock, 2026-12-22 22:45:01, written as yyyyMMdd-HHmmss. The
    /// two must be changed together.
    /// </summary>
    private const string MovedName = "profile.db.corrupt-20261222-224501";

    /// <summary>
    /// Each name selects a branch of WriteBroken. A name without a branch there writes no file, and
    /// the test then fails when it reads the original bytes.
    /// </summary>
    public static TheoryData<string> BrokenFiles => new()
    {
        "random bytes", "truncated profile", "foreign table layout", "foreign database", "newer layout",
    };

    [Theory]
    [InlineData("frame")]
    [InlineData("save")]
    [InlineData("dispose")]
    public void Values_reach_the_file_at_the_commit_and_come_back_unchanged(string commit)
    {
        using var profile = ProfileFixture.Create("sqlite");
        var store = profile.Store;
        // Keys and texts that break hand-built SQL, and the edges of each type.
        var values = new (string Key, object Value)[]
        {
            ("Coins", int.MaxValue), ("TotalFailed", int.MinValue), ("0Ring0", 3),
            ("TruckMinutes1", float.MaxValue), ("TruckSeconds1", -float.Epsilon), ("nan", float.NaN), ("inf", float.NegativeInfinity),
            ("username", "O'Brien \"Bus\"; DROP TABLE profile; --"), ("PlayerName", "Şoför Çağrı 運転手 🚌"),
            ("plaka'); DELETE FROM profile; --", "x"), ("Ünïcödé ключ", "\u0000 and a tab\t"), ("empty", ""),
            ("long", new string('y', 100_000)),
        };
        // The type of the boxed value picks the setter, so a float in the table needs a float
        // constant: the plain 3 of "0Ring0" goes through SetInt.
        foreach (var (key, value) in values)
        {
            switch (value)
            {
                case int i: store.SetInt(key, i); break;
                case float f: store.SetFloat(key, f); break;
                default: store.SetString(key, (string)value); break;
            }
        }

        using (var before = profile.OpenSecond())
            Assert.Empty(before.Snapshot()); // queued, not yet in the file

        switch (commit)
        {
            case "frame": store.CommitFrame(); break;
            case "save": store.Save(); break;
            // The fixture disposes the same store again at the end of the test, which relies on a
            // second Dispose doing nothing.
            default: store.Dispose(); break;
        }

        using var reopened = profile.OpenSecond();
        // Snapshot returns keys in ordinal order, so the table is sorted the same way before the
        // two are compared by position.
        var expected = values.OrderBy(v => v.Key, StringComparer.Ordinal).ToArray();
        var actual = reopened.Snapshot();
        Assert.Equal(expected.Select(v => v.Key), actual.Select(e => e.Key));
        // The values are compared as objects, where NaN equals NaN, unlike with the == operator.
        // That is what lets the "nan" row be checked here.
        Assert.Equal(expected.Select(v => v.Value), actual.Select(e => e.Value));
        Assert.Empty(profile.Problems);
    }

    [Fact]
    public void Opening_creates_the_folder_and_closing_twice_is_harmless()
    {
        string folder = ProfileFixture.NewFolder();
        string path = Path.Combine(folder, "deep", "er", "profile.db");
        using var profile = ProfileFixture.OpenFile(folder, path);
        profile.Store.SetInt("FirstRun", 3);
        // FirstRun was never committed, so this first Dispose has to write it. The second one, and
        // the Save and CommitFrame on the closed store, must neither throw nor disturb the 3 that
        // is read at the end.
        profile.Store.Dispose();
        profile.Store.Dispose();
        profile.Store.Save();
        profile.Store.CommitFrame();
        Assert.True(File.Exists(path));
        // The last connection is closed: the write-ahead log has been folded into the file.
        Assert.False(File.Exists(path + "-wal"));
        profile.Reopen();
        Assert.Equal(3, profile.Store.GetInt("FirstRun"));
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void An_unreadable_file_is_moved_aside_with_a_warning_and_a_fresh_profile_starts(string broken)
    {
        string folder = ProfileFixture.NewFolder();
        string path = Path.Combine(folder, "profile.db");
        WriteBroken(path, broken);
        byte[] original = File.ReadAllBytes(path);
        // SQLite finds a write-ahead log by the database's name plus "-wal". One left behind would
        // sit beside the fresh profile as if it belonged to it, so it has to move together with
        // the broken file.
        File.WriteAllBytes(path + "-wal", new byte[] { 1, 2, 3 });

        using var profile = ProfileFixture.OpenFile(folder, path);
        string moved = Path.Combine(folder, MovedName);
        var warning = Assert.Single(profile.Problems);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("moved aside", warning.Message);
        Assert.Contains(moved, warning.Message);
        Assert.Equal(original, File.ReadAllBytes(moved));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(moved + "-wal"));

        Assert.Empty(profile.Store.Snapshot());
        profile.Store.SetInt("Coins", 1400);
        profile.Store.CommitFrame();
        profile.Reopen();
        Assert.Equal(1400, profile.Store.GetInt("Coins"));
        // Still the one warning from the first opening: the fresh file that took the broken one's
        // place opens without a complaint.
        Assert.Single(profile.Problems);

        // Broken again within the same second: the first copy is kept, the second gets its own name.
        profile.Store.Dispose();
        // The good profile has to go first, because two of the SQL recipes run CREATE TABLE
        // profile, which fails where that table already exists.
        File.Delete(path);
        WriteBroken(path, broken);
        profile.Reopen();
        Assert.True(File.Exists(moved));
        // The fixture's clock stands still, so the second move gets the same stamp, and the suffix
        // "-1" keeps it from overwriting the first copy.
        Assert.True(File.Exists(Path.Combine(folder, MovedName + "-1")));
        Assert.Empty(profile.Store.Snapshot());
    }

    [Fact]
    public void An_empty_file_is_a_fresh_profile()
    {
        string folder = ProfileFixture.NewFolder();
        string path = Path.Combine(folder, "profile.db");
        // SQLite takes a file of zero bytes as an empty database, so nothing is lost by using it
        // in place and there is no reason to move it aside.
        File.WriteAllBytes(path, Array.Empty<byte>());
        using var profile = ProfileFixture.OpenFile(folder, path);
        profile.Store.SetString("username", "34 TR 17");
        // There is no CommitFrame before this: Reopen disposes the store, and that writes the
        // queued name.
        profile.Reopen();
        Assert.Equal("34 TR 17", profile.Store.GetString("username"));
        Assert.Empty(profile.Problems);
        Assert.Empty(Directory.GetFiles(folder, "*corrupt*"));
    }

    [Theory]
    [InlineData("folder is a file")]
    [InlineData("file is a folder")]
    public void An_unusable_place_keeps_the_profile_in_memory_with_one_error_and_touches_nothing(string place)
    {
        string folder = ProfileFixture.NewFolder();
        string path = Path.Combine(folder, "profile.db");
        if (place == "file is a folder")
        {
            // A folder at the exact path of the profile, so that no database file can be opened or
            // created there.
            Directory.CreateDirectory(path);
        }
        else
        {
            // An ordinary file takes the name of the parent folder, so the folder for the profile
            // cannot be created.
            File.WriteAllText(Path.Combine(folder, "data"), "not a folder");
            path = Path.Combine(folder, "data", "profile.db");
        }

        using var profile = ProfileFixture.OpenFile(folder, path);
        Assert.False(profile.Sqlite.IsPersistent);
        profile.Store.SetInt("Coins", 1400);
        profile.Store.CommitFrame();
        profile.Store.Save();
        Assert.Equal(1400, profile.Store.GetInt("Coins"));
        // Opening, CommitFrame and Save all ran without a usable file, yet together they may log
        // only one error.
        Assert.Equal(LogLevel.Error, Assert.Single(profile.Problems).Level);
        // Looks for folders as well as files, since in one of the cases the obstacle that must
        // stay in place is itself a folder.
        Assert.Empty(Directory.GetFileSystemEntries(folder, "*corrupt*"));
    }

    [Fact]
    public void Values_that_cannot_be_read_are_named_and_skipped_and_the_rest_loads()
    {
        using var profile = ProfileFixture.Create("sqlite");
        profile.Store.SetInt("Coins", 1400);
        profile.Store.SetInt("Quality", 2);
        profile.Store.Dispose();
        // Four kinds of bad row: a text stored under a number's kind, 99999999999, which is above
        // int.MaxValue (2147483647), a row with kind 7, and a blob in place of Quality's number.
        // The store was closed first, so the rows are changed behind its back and are met at the
        // next opening.
        SqliteProfileStore.ExecuteSql(profile.Path,
            "INSERT INTO profile VALUES ('Star1', 0, 'three'), ('LevelXP', 0, 99999999999), ('Sea', 7, 3);" +
            "UPDATE profile SET value = x'00ff' WHERE key = 'Quality';");

        profile.Reopen();
        Assert.Equal(1400, profile.Store.GetInt("Coins"));
        Assert.False(profile.Store.HasKey("Quality"));
        Assert.Equal(0, profile.Store.GetInt("LevelXP"));
        // One warning names all four keys; a warning for each row would fail here.
        var warning = Assert.Single(profile.Problems);
        foreach (string key in new[] { "Star1", "LevelXP", "Sea", "Quality" })
            Assert.Contains($"\"{key}\"", warning.Message);
        Assert.Empty(Directory.GetFiles(profile.Folder, "*corrupt*"));

        // A game write replaces a bad row, and a delete removes one.
        profile.Store.SetInt("Star1", 3);
        profile.Store.DeleteKey("Sea");
        profile.Store.CommitFrame();
        // Drops the warning of the previous opening, so that the Single below counts only what the
        // next one logs.
        profile.Log.Clear();
        profile.Reopen();
        Assert.Equal(3, profile.Store.GetInt("Star1"));
        // A warning is still due, because the rows of LevelXP and Quality were skipped but not
        // removed or rewritten. Only Star1 and Sea have been dealt with.
        Assert.DoesNotContain("Sea", Assert.Single(profile.Problems).Message);
    }

    [Fact]
    public void A_full_disk_logs_one_error_keeps_the_changes_and_a_later_commit_saves_them()
    {
        using var profile = ProfileFixture.Create("sqlite");
        profile.Store.SetInt("Coins", 1400);
        profile.Store.CommitFrame();
        // The file may not grow by a single page: the next large write fails as on a full disk.
        profile.Sqlite.ExecuteSql("PRAGMA max_page_count = 1");

        profile.Store.SetString("username", new string('p', 64_000));
        profile.Store.SetInt("Coins", 900);
        // Three commits and a Save with the same changes pending: the failure is logged once, not
        // once a frame.
        for (int frame = 0; frame < 3; frame++) profile.Store.CommitFrame();
        profile.Store.Save();
        var error = Assert.Single(profile.Problems);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("full", error.Message);
        Assert.Equal(900, profile.Store.GetInt("Coins"));
        // Coins = 900 would fit in the file by itself, but it shares a frame with the long text.
        // The file must keep the old 1400, as a frame is saved whole or not at all.
        using (var meanwhile = profile.OpenSecond())
            Assert.Equal(1400, meanwhile.GetInt("Coins"));

        profile.Sqlite.ExecuteSql("PRAGMA max_page_count = 1073741823");
        // Nothing is set again after the limit is lifted, so this commit can only save what the
        // store kept from the failed ones.
        profile.Store.CommitFrame();
        Assert.Contains(profile.Log.Lines, l => l.Level == LogLevel.Info && l.Message.Contains("saved", StringComparison.Ordinal));
        using var after = profile.OpenSecond();
        Assert.Equal(900, after.GetInt("Coins"));
        Assert.Equal(64_000, after.GetString("username").Length);
    }

    [Theory]
    [InlineData("file")]
    [InlineData("folder")]
    public void A_profile_file_deleted_while_open_is_written_again_in_full(string deleted)
    {
        using var profile = ProfileFixture.Create("sqlite");
        profile.Store.SetInt("Coins", 1400);
        profile.Store.SetString("username", "06 ABC 42");
        profile.Store.CommitFrame();
        // On Linux a deleted file stays usable through its open handle, so writes could go on
        // without an error into a file that no longer has a name. The store has to notice the loss
        // itself.
        if (deleted == "folder")
        {
            Directory.Delete(profile.Folder, recursive: true);
        }
        else
        {
            foreach (string file in Directory.GetFiles(profile.Folder)) File.Delete(file);
        }

        // Only Coins changes after the deletion. Finding username in the new file shows that the
        // whole profile was written and not just the queued change.
        profile.Store.SetInt("Coins", 1500);
        profile.Store.CommitFrame();
        profile.Store.SetInt("TotalPassed", 1);
        profile.Store.CommitFrame();
        // The second commit finds the file back in place, so the loss is reported once.
        Assert.Contains("disappeared", Assert.Single(profile.Problems).Message);

        using var reopened = profile.OpenSecond();
        Assert.Equal(1500, reopened.GetInt("Coins"));
        Assert.Equal("06 ABC 42", reopened.GetString("username"));
        Assert.Equal(1, reopened.GetInt("TotalPassed"));
    }

    [Theory]
    [InlineData("/xdg", true, "/xdg/terminus/profile.db")]
    [InlineData("relative/xdg", true, "/home/p/.local/share/terminus/profile.db")]
    [InlineData(null, true, "/home/p/.local/share/terminus/profile.db")]
    [InlineData(null, false, "/appdata/terminus/profile.db")]
    public void The_default_path_is_in_the_user_data_folder(string? xdg, bool linux, string expected)
    {
        // The environment lookup, the platform flag and both base folders are passed in, so the
        // cases need no change to the real environment. A relative XDG_DATA_HOME is ignored just
        // like a missing one, and off Linux the last folder is used.
        string path = SqliteProfileStore.DefaultPath(name => name == "XDG_DATA_HOME" ? xdg : null, linux, "/home/p", "/appdata");
        Assert.Equal(expected, path.Replace('\\', '/'));
    }

    /// <summary>
    /// Leaves at the path a file that the store must refuse, each for a different reason. The path
    /// must not hold a database yet, as the recipes create their tables from nothing.
    /// </summary>
    private static void WriteBroken(string path, string broken)
    {
        switch (broken)
        {
            case "random bytes":
                var bytes = new byte[8192];
                var rng = new Rng(7);
                for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)rng.NextUInt();
                File.WriteAllBytes(path, bytes);
                break;
            case "truncated profile":
                // The store must be disposed before the file is read, because only then are the
                // 400 queued texts, 80,000 characters in all, written out and the connection
                // closed.
                using (var store = new SqliteProfileStore(path, new Log()))
                {
                    for (int i = 0; i < 400; i++) store.SetString("key" + i, new string('t', 200));
                }
                byte[] whole = File.ReadAllBytes(path);
                // The first half still begins with a valid SQLite header, so the damage shows only
                // when the missing pages are needed.
                File.WriteAllBytes(path, whole[..(whole.Length / 2)]);
                break;
            case "foreign table layout":
                // The table name is right and a version is set, but the columns are not key, kind
                // and value, so only a look at the columns tells it apart.
                SqliteProfileStore.ExecuteSql(path,
                    "CREATE TABLE profile (name TEXT, data BLOB); INSERT INTO profile VALUES ('Coins', 1); PRAGMA user_version = 1;");
                break;
            case "foreign database":
                // No version is set, so user_version is 0 as in an empty database. The foreign
                // table is what separates this file from a fresh profile.
                SqliteProfileStore.ExecuteSql(path, "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1);");
                break;
            case "newer layout":
                // Has the key, kind and value columns plus one more, under version 2. Such a file
                // must be kept aside, not overwritten or read as if it were understood.
                SqliteProfileStore.ExecuteSql(path,
                    "CREATE TABLE profile (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value, changed INTEGER); PRAGMA user_version = 2;");
                break;
        }
    }
}
