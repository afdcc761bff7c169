/*
 * Starts the game as a child process on the shipped content, waits until its error output shows
 * that the run has begun, then sends a signal through libc's kill. After the process has exited,
 * the test compares its exit code, log, report, standard output and saved profile. The order
 * matters: a signal sent before the game listens would not test its handler, and the files are
 * complete after the exit.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Terminus.Desktop;
using Terminus.Platform.Core;
using Terminus.Platform.Storage;
using Terminus.Tests.Support;

namespace Terminus.Tests.Desktop.Headless;

/// <summary>
/// A real game process, headless in the city, told to stop by SIGTERM or SIGINT: it quits as a player
/// quitting does (the quit moments run, the profile is saved, the report is written) and exits with 0.
/// </summary>
public sealed class QuitSignalTests : IDisposable
{
    /// <summary>
    /// Limits each wait by itself, not the whole test: every line read and the wait for the exit
    /// get their own 90 seconds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private const string Ready = "--screenshot needs a window";

    private readonly string folder = Directory.CreateTempSubdirectory("terminus-signal-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    public async Task A_signal_quits_the_game_as_a_player_does(int signal, string name)
    {
        string report = Path.Combine(folder, "report.json"), log = Path.Combine(folder, "game.log"), profile = Path.Combine(folder, "profile.db");
        // 36000 seconds is far longer than the test waits, so in practice the signal is what ends
        // the run.
        using var game = Start("--headless", "--content", Path.Combine(Terminus.Tests.Game.Garage.ShippedContent.RepositoryRoot(), "content"), "--scene", "city", "--seconds", "36000",
            "--report", report, "--log", log, "--profile", profile, "--set-int", "Coins=4321",
            // Headless, this warning is logged once the run has started (and listens for signals); it tells the test when.
            "--screenshot", Path.Combine(folder, "never.png"));
        // Read from the start and awaited later, so the child cannot block on a full output pipe
        // while the test reads its error output.
        var output = game.StandardOutput.ReadToEndAsync();
        string? line;
        // A null line means that the error stream has closed before the awaited warning came.
        do line = await game.StandardError.ReadLineAsync().WaitAsync(Patience);
        while (line != null && !line.Contains(Ready));
        if (line == null) Assert.Fail($"the game ended before it ran: {await output}");

        // kill returns 0 when the signal was sent; it says nothing yet about how the game reacts.
        Assert.Equal(0, Kill(game.Id, signal));
        await game.WaitForExitAsync().WaitAsync(Patience);

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {await output}{await game.StandardError.ReadToEndAsync()}");
        var lines = File.ReadAllLines(log);
        Assert.Contains(lines, l => l.EndsWith($"{name} received: quitting as a player does.", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("session ended", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains($"quit on {name}", StringComparison.Ordinal));

        var json = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        // A quit by signal is not counted as the game's own quit.
        Assert.False(json.GetProperty("quitByGame").GetBoolean());
        long frames = json.GetProperty("framesRun").GetInt64();
        // 36000 s at 60 frames per second are 2160000 frames. The upper bound is one less, so a
        // run that reached its full length would fail.
        Assert.InRange(frames, 1, 36000L * 60 - 1);
        Assert.Contains(json.GetProperty("log").EnumerateArray(), l => l.GetProperty("text").GetString() == "session ended");
        Assert.Contains($"headless: {frames} frames", await output);

        // Opened after the child has exited, because a profile in use by a running copy cannot be
        // opened by another.
        using var store = new SqliteProfileStore(profile, new Log());
        Assert.Equal(4321, store.GetInt("Coins"));
    }

    private static Process Start(params string[] args)
    {
        var start = ChildProcess.For(typeof(Program).Assembly.Location, args);
        // The child inherits the test's environment, so DISPLAY is taken out to keep it without a
        // display.
        start.Environment.Remove("DISPLAY");
        return Process.Start(start) ?? throw new InvalidOperationException("could not start the game");
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
