using System.Diagnostics;
using Terminus.Desktop.CommandLine;
using Terminus.Platform.Core;

namespace Terminus.Desktop.Headless;

/// <summary>
/// Runs the game without a window: frames at a fixed rate for a fixed time (or until the game quits),
/// then a player's quit, then the report.
/// </summary>
public static class HeadlessRunner
{
    /// <summary>Returns the process exit code: 0 for a run that happened, 1 when the runner could not run or report.</summary>
    public static int Run(CommandLineOptions options, LaunchEnvironment environment)
    {
        // Listening starts first, so a signal during the start is not lost.
        using var signals = QuitSignals.Listen();
        if (!GameBootstrap.TryStart(options, environment, out var session, out var error))
        {
            environment.Error.WriteLine("error: " + error);
            return 1;
        }

        using (session)
        {
            var host = session.Host;
            signals.Attach(host);
            if (options.ScreenshotPath != null) host.Log.Warn("--screenshot needs a window; a headless run draws nothing, so none is saved.");
            double seconds = options.Seconds ?? CommandLineOptions.DefaultHeadlessSeconds;
            long total = (long)Math.Ceiling(seconds * options.Fps - 1e-6);
            float dt = 1f / options.Fps;
            long frames = 0;
            double totalMs = 0, maxMs = 0;
            while (frames < total && !host.QuitRequested)
            {
                long start = Stopwatch.GetTimestamp();
                host.Step(dt);
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                totalMs += ms;
                if (ms > maxMs) maxMs = ms;
                frames++;
            }
            var signal = signals.Received;
            bool quitByGame = host.QuitRequested && signal == null;
            host.Shutdown();
            host.Log.Info($"Headless run over: {frames} frames at {options.Fps} fps{(quitByGame ? ", the game quit" : "")}{(signal != null ? $", quit on {signal}" : "")}.");

            var stats = new HeadlessRunStats(host.Scenes.History.Count > 0 ? host.Scenes.History[0].Name : "", host.Random.Seed, options.Fps, frames, quitByGame, totalMs, maxMs);
            var report = HeadlessReport.From(host, stats);
            if (options.ReportPath != null)
            {
                try
                {
                    report.Write(options.ReportPath);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    environment.Error.WriteLine(Printable.Line($"error: the report '{options.ReportPath}' cannot be written: {e.Message}"));
                    return 1;
                }
            }
            environment.Out.WriteLine(Printable.Line(
                $"headless: {frames} frames ({report.SecondsSimulated:0.###} s), scenes {string.Join(" > ", report.Scenes.Select(s => s.Name))}, " +
                $"{report.Exceptions.Count} exceptions{(options.ReportPath != null ? $", report {options.ReportPath}" : "")}"));
        }
        return 0;
    }
}
