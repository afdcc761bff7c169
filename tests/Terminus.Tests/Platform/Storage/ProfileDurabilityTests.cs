using System.Diagnostics;
using Terminus.Bench.Storage;
using Terminus.Platform.Core;
using Terminus.Platform.Storage;
using Terminus.Tests.Support;

namespace Terminus.Tests.Platform.Storage;

/// <summary>
/// A writer process commits a frame of profile writes at a time and reports each committed frame; it is
/// killed without warning (Process.Kill is SIGKILL on Linux) at a random point, twenty times over one
/// file. Every reopen must succeed and hold exactly the frame last committed, whole.
/// </summary>
/// <remarks>
/// The writer is the bench program's profile-writer command. The project reference copies its assembly
/// next to the tests, and it runs on the tests' own runtime config and dependency file, so no path to
/// another build output is guessed and it can never be a stale build.
/// </remarks>
public class ProfileDurabilityTests
{
    private const int Kills = 20;
    // Generous: a writer process starts slowly on a machine busy with other test processes.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task A_killed_writer_never_loses_a_frame_it_reported_committed()
    {
        string folder = ProfileFixture.NewFolder();
        string path = Path.Combine(folder, "profile.db");
        var rng = new Rng(2017);
        int committed = 0;
        try
        {
            for (int kill = 0; kill < Kills; kill++)
            {
                // Now and then right after the open, in the middle of the first commit; else after some frames.
                int frames = kill % 5 == 0 ? 0 : rng.Range(1, 400);
                int last = await RunAndKill(path, save: kill % 4 == 3, frames) ?? committed;

                var log = new Log();
                using var store = new SqliteProfileStore(path, log);
                Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
                int counter = store.GetInt("counter");
                // The frame being committed when the kill came may have made it, unreported.
                Assert.InRange(counter, last, last + 1);
                AssertWholeFrame(store, counter);
                committed = counter;
            }
            Assert.True(committed >= Kills, $"the writers committed only {committed} frames");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_second_writer_finds_the_profile_in_use_and_a_killed_writer_leaves_no_lock_behind()
    {
        string folder = ProfileFixture.NewFolder();
        string path = Path.Combine(folder, "profile.db");
        try
        {
            using var first = StartWriter(path, save: false);
            var firstErrors = first.StandardError.ReadToEndAsync();
            Assert.Equal(ProfileWriterChild.OpenLine, await first.StandardOutput.ReadLineAsync().WaitAsync(Patience));
            int before = int.Parse((await first.StandardOutput.ReadLineAsync().WaitAsync(Patience))!);

            using (var second = StartWriter(path, save: false))
            {
                var secondErrors = second.StandardError.ReadToEndAsync();
                Assert.Equal(ProfileWriterChild.InUseLine, await second.StandardOutput.ReadLineAsync().WaitAsync(Patience));
                await second.WaitForExitAsync().WaitAsync(Patience);
                Assert.Equal(ProfileWriterChild.InUseExit, second.ExitCode);
                Assert.Contains("another copy of the game has it open", await secondErrors);
            }

            // The first writer went on committing all along.
            int after = int.Parse((await first.StandardOutput.ReadLineAsync().WaitAsync(Patience))!);
            Assert.True(after > before);
            first.Kill();
            await first.WaitForExitAsync().WaitAsync(Patience);
            Assert.Empty(await firstErrors);

            // The lock went with the killed process: the next writer gets the profile, not a stale lock.
            Assert.True(File.Exists(path + ".lock"));
            using (var third = StartWriter(path, save: false))
            {
                var thirdErrors = third.StandardError.ReadToEndAsync();
                Assert.Equal(ProfileWriterChild.OpenLine, await third.StandardOutput.ReadLineAsync().WaitAsync(Patience));
                Assert.True(int.Parse((await third.StandardOutput.ReadLineAsync().WaitAsync(Patience))!) > after);
                third.Kill();
                await third.WaitForExitAsync().WaitAsync(Patience);
                Assert.Empty(await thirdErrors);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_profile_replaced_while_a_writer_runs_is_found_whole_at_the_next_open()
    {
        const int BackupKeys = 3000;
        string folder = ProfileFixture.NewFolder();
        string path = Path.Combine(folder, "profile.db");
        string backup = Path.Combine(folder, "backup.db");
        try
        {
            using (var store = new SqliteProfileStore(backup, new Log()))
            {
                for (int i = 0; i < BackupKeys; i++) store.SetString("key" + i, "backup value " + i);
            }
            File.Delete(backup + ".lock");

            using var writer = StartWriter(path, save: false);
            var output = writer.StandardOutput;
            Assert.Equal(ProfileWriterChild.OpenLine, await output.ReadLineAsync().WaitAsync(Patience));
            await output.ReadLineAsync().WaitAsync(Patience); // a frame committed: the writer's WAL is beside the file
            var rest = output.ReadToEndAsync(); // keeps the pipe open, so the writer never blocks on it

            // A restored backup moved over the file, as a player or a sync tool would.
            File.Move(backup, path, overwrite: true);
            string? line;
            var said = new List<string>();
            do
            {
                line = await writer.StandardError.ReadLineAsync().WaitAsync(Patience);
                if (line != null) said.Add(line);
            }
            while (line != null && !line.Contains("was replaced", StringComparison.Ordinal));
            Assert.True(line != null, "the writer never noticed: " + string.Join("\n", said));
            // Killed without a chance to tidy up: whatever it leaves must not reach the new file.
            writer.Kill();
            await writer.WaitForExitAsync().WaitAsync(Patience);
            await rest;

            var log = new Log();
            using var reopened = new SqliteProfileStore(path, log);
            Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
            Assert.Equal(BackupKeys, reopened.Snapshot().Count);
            Assert.Equal("backup value 2999", reopened.GetString("key2999"));
            Assert.False(reopened.HasKey("counter"));
            Assert.Empty(Directory.GetFiles(folder, "*corrupt*"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Every key as frame <paramref name="frame"/> left it; nothing from a half-written frame.</summary>
    private static void AssertWholeFrame(SqliteProfileStore store, int frame)
    {
        Assert.Equal(frame * 0.5f, store.GetFloat("half"));
        Assert.Equal(frame == 0 ? "" : "frame " + frame, store.GetString("label"));
        for (int slot = 0; slot < ProfileWriterChild.Slots; slot++)
        {
            int latest = frame - ((frame - slot) % ProfileWriterChild.Slots + ProfileWriterChild.Slots) % ProfileWriterChild.Slots;
            Assert.Equal(latest >= 1 ? latest : 0, store.GetInt("slot" + slot));
        }
    }

    /// <summary>Runs a writer until it has reported <paramref name="frames"/> commits, kills it, returns the last one it reported.</summary>
    private static async Task<int?> RunAndKill(string path, bool save, int frames)
    {
        using var writer = StartWriter(path, save);
        var errors = writer.StandardError.ReadToEndAsync();
        int? last = null;
        try
        {
            string? line = await writer.StandardOutput.ReadLineAsync().WaitAsync(Patience);
            Assert.True(line == ProfileWriterChild.OpenLine, $"the writer did not open the profile: {line} {await Errors()}");
            for (int i = 0; i < frames; i++)
            {
                line = await writer.StandardOutput.ReadLineAsync().WaitAsync(Patience);
                Assert.True(line != null, $"the writer stopped on its own: {await Errors()}");
                last = int.Parse(line);
            }
        }
        finally
        {
            writer.Kill();
            await writer.WaitForExitAsync().WaitAsync(Patience);
        }

        // Lines already in the pipe were printed after their commits too; a cut-off last line is not counted.
        string rest = await writer.StandardOutput.ReadToEndAsync();
        string[] lines = rest.Split('\n');
        for (int i = 0; i < lines.Length - 1; i++)
            last = int.Parse(lines[i]);
        string complaints = await errors;
        Assert.True(complaints.Length == 0, complaints);
        return last;

        async Task<string> Errors() => writer.HasExited ? await errors : "";
    }

    private static Process StartWriter(string path, bool save)
    {
        var start = ChildProcess.For(typeof(ProfileWriterChild).Assembly.Location, save ? ["profile-writer", path, "save"] : ["profile-writer", path]);
        return Process.Start(start) ?? throw new InvalidOperationException("could not start the profile writer");
    }
}
