/*
 * Drives the SQLite profile store over real files in temporary folders. Setters change the values
 * in memory and queue them; CommitFrame, Save or Dispose writes them. Most checks therefore read
 * the file through a second store, or after a reopen, to see what reached the disk and not what
 * the first store remembers. Other tests damage, fill, lock or delete the file and then check
 * three things: which values survive, that the user's file is kept, and exactly how many warnings
 * and errors were logged.
 */
using Terminus.Platform.Core;
using Terminus.Platform.Storage;

namespace Terminus.Tests.Platform.Storage;

public class SqliteProfileStoreTests
{
    /// <summary>
    /// The suffix is the fixture's fixed MoveClock written as day and time, so the two must be
    /// changed together.
    /// </summary>
    private const string MovedName = "profile.db.corrupt-20261222-224501";

    /// <summary>
    /// Each name must have a case in WriteBroken. One without a case writes no file, and the test
    /// then stops at reading its original bytes.
    /// </summary>
    public static TheoryData<string> BrokenFiles => new()
    {
        "random bytes", "truncated profile", "foreign table layout", "foreign database",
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
        foreach (var (key, value) in values)
        {
            // The type of the boxed value picks the setter, so int.MaxValue is stored as an int
            // and float.MaxValue as a float.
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
            default: store.Dispose(); break;
        }

        using var reopened = profile.OpenSecond();
        // Snapshot is expected in ordinal key order, so 0Ring0 comes first, capitals come before
        // small letters and the key starting with Ü is last.
        var expected = values.OrderBy(v => v.Key, StringComparer.Ordinal).ToArray();
        var actual = reopened.Snapshot();
        Assert.Equal(expected.Select(v => v.Key), actual.Select(e => e.Key));
        // NaN can match here because Equals treats two NaN values as equal, which the == operator
        // does not.
        Assert.Equal(expected.Select(v => v.Value), actual.Select(e => e.Value));
        Assert.Empty(profile.Problems);
    }

    [Fact]
    public void Opening_creates_the_folder_and_closing_twice_is_harmless()
    {
        string folder = ProfileFixture.NewFolder();
        // Neither deep nor er exists yet; only the outer folder does.
        string path = Path.Combine(folder, "deep", "er", "profile.db");
        using var profile = ProfileFixture.OpenFile(folder, path);
        profile.Store.SetInt("FirstRun", 3);
        profile.Store.Dispose();
        // After the first Dispose, a second one and late saves must do nothing instead of
        // throwing. Reopen below relies on this too, since it disposes the store once more.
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
        // Taken before the store sees the file, to prove below that the copy moved aside is
        // unchanged to the byte.
        byte[] original = File.ReadAllBytes(path);
        // A log left beside the broken file has to move with it. If it stayed, it would lie next
        // to the fresh profile, which has the same path.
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
        // Still only the first warning: the fresh profile reopened without a new complaint.
        Assert.Single(profile.Problems);

        // Broken again within the same second: the first copy is kept, the second gets its own name.
        profile.Store.Dispose();
        File.Delete(path);
        WriteBroken(path, broken);
        // The clock is fixed, so the second move wants the same name as the first and must fall
        // back to the suffix -1.
        profile.Reopen();
        Assert.True(File.Exists(moved));
        Assert.True(File.Exists(Path.Combine(folder, MovedName + "-1")));
        Assert.Empty(profile.Store.Snapshot());
    }

    [Fact]
    public void An_empty_file_is_a_fresh_profile()
    {
        string folder = ProfileFixture.NewFolder();
        string path = Path.Combine(folder, "profile.db");
        // SQLite takes a file of zero bytes as a new database, so there is nothing to move aside.
        File.WriteAllBytes(path, Array.Empty<byte>());
        using var profile = ProfileFixture.OpenFile(folder, path);
        profile.Store.SetString("username", "34 TR 17");
        // No commit was made, so the value survives only because Reopen disposes the store, which
        // writes what is queued.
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
            Directory.CreateDirectory(path);
        }
        else
        {
            // A file stands where the path needs a folder, so data/profile.db can be neither
            // opened nor created.
            File.WriteAllText(Path.Combine(folder, "data"), "not a folder");
            path = Path.Combine(folder, "data", "profile.db");
        }

        using var profile = ProfileFixture.OpenFile(folder, path);
        Assert.False(profile.Sqlite.IsPersistent);
        profile.Store.SetInt("Coins", 1400);
        profile.Store.CommitFrame();
        profile.Store.Save();
        Assert.Equal(1400, profile.Store.GetInt("Coins"));
        // One error covers the failed open, the commit and the save. It is counted before the
        // fixture disposes the store, so nothing logged at exit is included.
        Assert.Equal(LogLevel.Error, Assert.Single(profile.Problems).Level);
        // Looks at folders as well as files, because in one of the cases the thing that might have
        // been moved is a folder.
        Assert.Empty(Directory.GetFileSystemEntries(folder, "*corrupt*"));
    }

    [Fact]
    public void Values_that_cannot_be_read_are_named_and_skipped_and_the_rest_loads()
    {
        using var profile = ProfileFixture.Create("sqlite");
        profile.Store.SetInt("Coins", 1400);
        profile.Store.SetInt("Quality", 2);
        // Disposing writes both values first; the UPDATE below needs the Quality row to exist.
        profile.Store.Dispose();
        // Four ways to be unreadable: text in a row of kind 0 (int), a number above int.MaxValue
        // (2147483647), the kind 7, and a blob in place of Quality's number.
        SqliteProfileStore.ExecuteSql(profile.Path,
            "INSERT INTO profile VALUES ('Star1', 0, 'three'), ('LevelXP', 0, 99999999999), ('Sea', 7, 3);" +
            "UPDATE profile SET value = x'00ff' WHERE key = 'Quality';");

        profile.Reopen();
        Assert.Equal(1400, profile.Store.GetInt("Coins"));
        Assert.False(profile.Store.HasKey("Quality"));
        // A skipped value reads like a missing one, as the default 0, not as a number cut down to
        // fit.
        Assert.Equal(0, profile.Store.GetInt("LevelXP"));
        // All four keys share one warning, so many bad rows do not flood the log.
        var warning = Assert.Single(profile.Problems);
        foreach (string key in new[] { "Star1", "LevelXP", "Sea", "Quality" })
            Assert.Contains($"\"{key}\"", warning.Message);
        Assert.Empty(Directory.GetFiles(profile.Folder, "*corrupt*"));

        // A game write replaces a bad row, and a delete removes one.
        profile.Store.SetInt("Star1", 3);
        profile.Store.DeleteKey("Sea");
        profile.Store.CommitFrame();
        // Cleared so that the count below covers the second opening only.
        profile.Log.Clear();
        profile.Reopen();
        Assert.Equal(3, profile.Store.GetInt("Star1"));
        // One warning is still due, for LevelXP and Quality, whose rows were not touched.
        Assert.DoesNotContain("Sea", Assert.Single(profile.Problems).Message);
    }

    [Fact]
    public void A_change_that_does_not_fit_is_held_back_after_a_few_commits_and_the_rest_of_its_frame_is_saved()
    {
        using var profile = ProfileFixture.Create("sqlite");
        profile.Store.SetInt("Coins", 1400);
        profile.Store.CommitFrame();
        // The file may not grow by a single page: a large value fails as on a full disk, small ones still fit.
        profile.Sqlite.ExecuteSql("PRAGMA max_page_count = 1");

        // With pages of 4096 bytes this text needs about 16 new ones, while the two numbers fit
        // into space the file already has.
        profile.Store.SetString("username", new string('p', 64_000));
        profile.Store.SetInt("Coins", 900);
        profile.Store.SetInt("TotalPassed", 1);
        // Both commits fail, but the error is logged once. Memory already holds the new values, as
        // the check of 900 coins shows.
        for (int frame = 0; frame < 2; frame++) profile.Store.CommitFrame();
        var error = Assert.Single(profile.Problems);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("full", error.Message);
        Assert.Equal(900, profile.Store.GetInt("Coins"));
        // Until then the frame stays whole: the coins are not saved without the level that paid them.
        using (var meanwhile = profile.OpenSecond())
        {
            Assert.Equal(1400, meanwhile.GetInt("Coins"));
            Assert.Equal(0, meanwhile.GetInt("TotalPassed"));
        }

        // The third failed attempt is the turning point: the value that does not fit is set apart,
        // and the others are written without it.
        profile.Store.CommitFrame();
        var held = Assert.Single(profile.Problems, l => l.Level == LogLevel.Warning);
        Assert.Contains("\"username\"", held.Message);
        Assert.Contains("held back", held.Message);
        profile.Store.SetInt("Coins", 950);
        profile.Store.CommitFrame();
        using (var meanwhile = profile.OpenSecond())
        {
            Assert.Equal(950, meanwhile.GetInt("Coins"));
            Assert.Equal(1, meanwhile.GetInt("TotalPassed"));
            Assert.False(meanwhile.HasKey("username"));
        }
        // Held back from the file only; the game still reads the whole text from memory.
        Assert.Equal(64_000, profile.Store.GetString("username").Length);

        // With room again, Save must write the held value too, though nobody has set it a second
        // time.
        profile.Sqlite.ExecuteSql("PRAGMA max_page_count = 1073741823");
        profile.Store.Save();
        Assert.Contains(profile.Log.Lines, l => l.Level == LogLevel.Info && l.Message.Contains("saved", StringComparison.Ordinal));
        // The earlier error and the warning, nothing more: recovery is logged as information.
        // Dispose adds no message either, because nothing is left unsaved.
        Assert.Equal(2, profile.Problems.Count());
        profile.Store.Dispose();
        Assert.Equal(2, profile.Problems.Count());
        using var after = profile.OpenSecond();
        Assert.Equal(950, after.GetInt("Coins"));
        Assert.Equal(64_000, after.GetString("username").Length);
    }

    [Theory]
    [InlineData("PlayerName")]
    [InlineData("every key")]
    public void What_could_not_be_saved_is_named_at_exit(string refused)
    {
        using var profile = ProfileFixture.Create("sqlite");
        // Makes the store treat writing a matching key as if the disk were full, so one key or all
        // of them can be refused without filling anything.
        profile.Sqlite.NoRoomFor = key => refused == "every key" || key == refused;
        profile.Store.SetString("PlayerName", "Şoför");
        profile.Store.SetInt("Coins", 300);
        profile.Store.SetInt("TotalPassed", 1);
        // Far more than the three commits after which a value is held back, so the state at exit
        // is a settled one.
        for (int frame = 0; frame < 70; frame++) profile.Store.CommitFrame();
        profile.Store.Dispose();

        // The log is in order and Dispose came last, so the last problem is the exit message.
        var exit = profile.Problems.Last();
        Assert.Equal(LogLevel.Error, exit.Level);
        Assert.StartsWith("Not saved to the profile", exit.Message);
        Assert.Contains("full", exit.Message);
        Assert.Contains("\"PlayerName\"", exit.Message);
        using var reopened = profile.OpenSecond();
        if (refused == "every key")
        {
            // Nothing fits: nothing is held back, the frame stays whole and unsaved.
            Assert.Contains("\"Coins\", \"PlayerName\", \"TotalPassed\"", exit.Message);
            Assert.Empty(reopened.Snapshot());
            Assert.DoesNotContain(profile.Problems, l => l.Level == LogLevel.Warning);
        }
        else
        {
            // Coins was written once PlayerName had been set apart, so naming it here would report
            // a loss that did not happen.
            Assert.DoesNotContain("Coins", exit.Message);
            Assert.Equal(300, reopened.GetInt("Coins"));
            Assert.Equal(1, reopened.GetInt("TotalPassed"));
            Assert.False(reopened.HasKey("PlayerName"));
        }
    }

    [Fact]
    public void A_profile_of_a_newer_version_is_left_where_it_is_and_the_game_plays_on_one_in_memory()
    {
        string folder = ProfileFixture.NewFolder();
        string path = Path.Combine(folder, "profile.db");
        // A valid profile table with one more column and the version 2, above what the store
        // accepts. It must not be taken for a broken file and moved aside.
        SqliteProfileStore.ExecuteSql(path,
            "CREATE TABLE profile (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value, changed INTEGER);" +
            "INSERT INTO profile VALUES ('Coins', 0, 5000, 1); PRAGMA user_version = 2;");
        byte[] original = File.ReadAllBytes(path);

        using (var profile = ProfileFixture.OpenFile(folder, path))
        {
            Assert.False(profile.Sqlite.IsPersistent);
            var error = Assert.Single(profile.Problems);
            Assert.Contains("newer version", error.Message);
            Assert.Contains("kept as it is", error.Message);
            // The 5000 coins in the file are not loaded; play starts from nothing, in memory.
            Assert.Empty(profile.Store.Snapshot());
            profile.Store.SetInt("Coins", 300);
            profile.Store.CommitFrame();
            Assert.Equal(300, profile.Store.GetInt("Coins"));
            // Disposed by hand to get the exit message while the file still exists. The fixture's
            // own Dispose also deletes the folder that the checks below read.
            profile.Store.Dispose();
            Assert.Contains("\"Coins\"", profile.Problems.Last().Message);

            Assert.Equal(original, File.ReadAllBytes(path));
            Assert.Empty(Directory.GetFiles(folder, "*corrupt*"));
            Assert.Equal(2L, ReadUserVersion(path));
        }
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("file")]
    [InlineData("file and folder, with the WAL of a killed game")]
    public void A_profile_that_cannot_be_written_is_loaded_read_only_and_says_nothing_is_saved(string place)
    {
        string folder = ProfileFixture.NewFolder();
        string path = Path.Combine(folder, "profile.db");
        using (var writer = new SqliteProfileStore(path, new Log()))
        {
            writer.SetInt("Coins", 1400);
            writer.SetString("username", "06 ABC 42");
            writer.Save();
            if (place.Contains("WAL", StringComparison.Ordinal))
            {
                // What a killed game leaves: the last frames in the write-ahead log, not yet in the file.
                writer.SetInt("Coins", 1500);
                // The copy is made while the writer is open, because closing it would fold the log
                // into the file and remove the very state this case needs.
                writer.Save();
                string copy = Path.Combine(ProfileFixture.NewFolder(), "profile.db");
                foreach (string suffix in new[] { "", "-wal", "-shm" }) File.Copy(path + suffix, copy + suffix);
                Directory.Delete(folder, recursive: true);
                // From here on the test works on the copy, and the writer's own folder is gone.
                folder = Path.GetDirectoryName(copy)!;
                path = copy;
            }
        }
        // Every file with its bytes, taken once the writer is closed, to compare with what is
        // there at the end.
        var before = Directory.GetFiles(folder).ToDictionary(f => f, File.ReadAllBytes);

        var places = place switch
        {
            "folder" => new[] { folder },
            "file" => new[] { path },
            _ => new[] { path, path + "-wal", path + "-shm", folder },
        };
        var locked = new List<ReadOnlyPlace>();
        var log = new Log();
        try
        {
            foreach (string p in places) locked.Add(ReadOnlyPlace.Make(p));
            using (var store = new SqliteProfileStore(path, log))
            {
                Assert.True(store.IsReadOnly);
                Assert.False(store.IsPersistent);
                // Reading 1500 proves that the write-ahead log was read too, even though neither
                // it nor the folder can be written.
                Assert.Equal(place.Contains("WAL", StringComparison.Ordinal) ? 1500 : 1400, store.GetInt("Coins"));
                Assert.Equal("06 ABC 42", store.GetString("username"));
                var warning = Assert.Single(log.Lines, l => l.Level != LogLevel.Info);
                Assert.Contains("read-only", warning.Message);
                Assert.Contains("not saved", warning.Message);

                store.SetInt("Coins", 1600);
                for (int frame = 0; frame < 3; frame++) store.CommitFrame();
                store.Save();
                // Still the one warning from opening: three commits and a save that cannot succeed
                // add nothing.
                Assert.Single(log.Lines, l => l.Level != LogLevel.Info);
            }
            // Checked after the block because the message that names the unsaved 1600 coins comes
            // from Dispose.
            Assert.Contains("\"Coins\"", log.Lines[^1].Message);
        }
        finally
        {
            // Must run even when a check fails, since a locked folder cannot be deleted. The
            // folder's removal at the end depends on it as well.
            locked.ForEach(l => l.Dispose());
        }
        // The same names and the same bytes: opening read-only may not leave a new file beside the
        // profile either.
        Assert.Equal(before.Keys.Order(), Directory.GetFiles(folder).Order());
        foreach (var (file, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(file));
        Directory.Delete(folder, recursive: true);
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
        if (deleted == "folder")
        {
            Directory.Delete(profile.Folder, recursive: true);
        }
        else
        {
            // On Unix an open file can be deleted and still be written to. Commits would then
            // appear to succeed while their data goes to a file no path leads to.
            foreach (string file in Directory.GetFiles(profile.Folder)) File.Delete(file);
        }

        profile.Store.SetInt("Coins", 1500);
        profile.Store.CommitFrame();
        // A second commit after the loss must reach the new file as well, without a second
        // message.
        profile.Store.SetInt("TotalPassed", 1);
        profile.Store.CommitFrame();
        Assert.Contains("disappeared", Assert.Single(profile.Problems).Message);

        using var reopened = profile.OpenSecond();
        Assert.Equal(1500, reopened.GetInt("Coins"));
        // The name was not set again after the deletion, so finding it shows that the whole
        // profile was rewritten and not just the queued change.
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
        // The environment and both base folders are passed in, so the result does not depend on
        // the machine. A relative XDG_DATA_HOME counts as unset, as the XDG rules ask.
        string path = SqliteProfileStore.DefaultPath(name => name == "XDG_DATA_HOME" ? xdg : null, linux, "/home/p", "/appdata");
        Assert.Equal(expected, path.Replace('\\', '/'));
    }

    /// <summary>
    /// Reads the raw bytes so that the check does not open the database and perhaps change it. The
    /// bytes 0, 0, 0, 2 give 2.
    /// </summary>
    private static long ReadUserVersion(string path)
    {
        // Bytes 60 to 63 of an SQLite file: the user_version, big-endian.
        byte[] header = File.ReadAllBytes(path)[60..64];
        return (header[0] << 24) | (header[1] << 16) | (header[2] << 8) | header[3];
    }

    private static void WriteBroken(string path, string broken)
    {
        switch (broken)
        {
            case "random bytes":
                var bytes = new byte[8192];
                // The seed is fixed, so a failure can be repeated with the same bytes.
                var rng = new Rng(7);
                for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)rng.NextUInt();
                File.WriteAllBytes(path, bytes);
                break;
            case "truncated profile":
                // 400 values of 200 characters make at least 80,000 bytes, many pages. The store
                // is closed before the file is read, so its log is already folded in. The half
                // that is kept has a valid header but lacks pages it refers to.
                using (var store = new SqliteProfileStore(path, new Log()))
                {
                    for (int i = 0; i < 400; i++) store.SetString("key" + i, new string('t', 200));
                }
                byte[] whole = File.ReadAllBytes(path);
                File.WriteAllBytes(path, whole[..(whole.Length / 2)]);
                break;
            case "foreign table layout":
                // Table name and version are the right ones and only the columns differ, so
                // checking the version alone would accept this file.
                SqliteProfileStore.ExecuteSql(path,
                    "CREATE TABLE profile (name TEXT, data BLOB); INSERT INTO profile VALUES ('Coins', 1); PRAGMA user_version = 1;");
                break;
            case "foreign database":
                // A healthy database of some other program. Its user_version is 0, the SQLite
                // default that a new file has too, so it must be told apart by its tables.
                SqliteProfileStore.ExecuteSql(path, "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1);");
                break;
        }
    }
}
