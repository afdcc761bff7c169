using System.Diagnostics;
using Terminus.Bench.Storage;
using Terminus.Platform.Core;
using Terminus.Platform.Storage;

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
        Assert.Empty(await errors);
        return last;

        async Task<string> Errors() => writer.HasExited ? await errors : "";
    }

    private static Process StartWriter(string path, bool save)
    {
        string here = AppContext.BaseDirectory;
        string tests = typeof(ProfileDurabilityTests).Assembly.GetName().Name!;
        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string argument in new[]
        {
            "exec",
            "--runtimeconfig", Path.Combine(here, tests + ".runtimeconfig.json"),
            "--depsfile", Path.Combine(here, tests + ".deps.json"),
            typeof(ProfileWriterChild).Assembly.Location, "profile-writer", path,
        })
        {
            start.ArgumentList.Add(argument);
        }
        if (save) start.ArgumentList.Add("save");
        return Process.Start(start) ?? throw new InvalidOperationException("could not start the profile writer");
    }

    private static string DotnetHost()
    {
        // The test runner names the dotnet it came from; the fallback is the one on PATH.
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
