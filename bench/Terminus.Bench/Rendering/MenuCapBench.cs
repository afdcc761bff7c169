/*
 * Runs the menu scene through a fixed list of frame-cap stages in a single window and prints one
 * row of figures per stage. Run checks for a display and content, starts a game session on a
 * temporary profile and passes it to Measure. Measure works from the window's per-frame callback,
 * which records the finished stage, applies the next and asks the host to quit after the last. The
 * rows print once the window loop has returned.
 */
using System.Diagnostics;
using Terminus.Desktop;
using Terminus.Desktop.CommandLine;
using Terminus.Desktop.Window;
using Terminus.Platform.Rendering;

namespace Terminus.Bench.Rendering;

/// <summary>
/// The menu in one window run, first uncapped and then at each frame-rate cap the player can choose: frames
/// per second and processor time per frame and per second (all threads), so the cap's saving shows.
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet bench/Terminus.Bench/bin/Release/net10.0/Terminus.Bench.dll menu</c>.
/// </summary>
public static class MenuCapBench
{
    private sealed record Stage(string Name, bool Follow, FrameCap Cap);

    /// <summary>
    /// Stages run in this order. The same uncapped settings at both ends let drift during the run
    /// be told apart from the effect of a cap.
    /// </summary>
    private static readonly Stage[] Stages =
    [
        new("uncapped", false, FrameCap.Unlimited),
        new("vsync (the default)", true, FrameCap.VSync),
        new("60", true, FrameCap.Fps60),
        new("30", true, FrameCap.Fps30),
        new("uncapped again", false, FrameCap.Unlimited),
    ];

    /// <summary>
    /// Returns 2 for a missing display, missing content or a rejected command line, 1 when the game
    /// does not start, and otherwise the window loop's own code.
    /// </summary>
    public static int Run(string[] args)
    {
        double seconds = 4;
        int at = Array.IndexOf(args, "--seconds");
        // A missing, unreadable or non-positive value silently keeps the 4 seconds.
        if (at >= 0 && at + 1 < args.Length && double.TryParse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture, out double s) && s > 0) seconds = s;
        if (!WindowRunner.HasDisplay())
        {
            Console.WriteLine("menu: no display; run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 2;
        }
        string? content = SceneRenderBench.FindContent();
        if (content == null)
        {
            Console.WriteLine("menu: no content folder found above the working folder");
            return 2;
        }
        string folder = Directory.CreateTempSubdirectory("terminus-menu-bench-").FullName;
        try
        {
            var line = new List<string> { "--scene", "Menu", "--content", content, "--profile", Path.Combine(folder, "profile.db"), "--log", Path.Combine(folder, "bench.log"), "--seed", "7" };
            var parsed = CommandLineParser.Parse(line);
            if (parsed.Options == null)
            {
                Console.WriteLine("menu: " + parsed.Error);
                return 2;
            }
            if (!GameBootstrap.TryStart(parsed.Options, new LaunchEnvironment { BaseDirectory = folder }, out var session, out var error))
            {
                Console.WriteLine("menu: " + error);
                return 1;
            }
            // The session is disposed before the finally block deletes the folder holding its
            // profile and log.
            using (session) return Measure(session, seconds);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static int Measure(GameSession session, double seconds)
    {
        var host = session.Host;
        const double settle = 1.0; // seconds after a change before measuring
        var clock = Stopwatch.StartNew();
        // -1 means no stage has begun, so the first callback records nothing and enters stage 0.
        int stage = -1;
        double stageStart = 0;
        long framesAtStart = 0;
        TimeSpan cpuAtStart = default;
        bool measuring = false;
        var results = new List<(string Name, double Fps, double CpuPerFrame, double CpuPerSecond)>();
        // Declared before it is built because the callback captures it to change FollowFrameCap
        // while the window runs.
        WindowOptions options = null!;
        options = new WindowOptions
        {
            Width = 1280,
            Height = 720,
            TargetFps = 0,
            Multisample = false,
            Title = "Terminus menu bench",
            OnFrame = f =>
            {
                double now = clock.Elapsed.TotalSeconds;
                // With 4 seconds, a stage entered at 10.0 s starts measuring on the first frame
                // from 11.0 s and ends on the first from 15.0 s. Requiring measuring ensures the
                // starting counts were taken, even after a long stall.
                if (stage < 0 || (measuring && now - stageStart >= settle + seconds))
                {
                    if (stage >= 0)
                    {
                        double wall = now - stageStart - settle;
                        long n = f.Frame - framesAtStart;
                        double cpu = (System.Environment.CpuUsage.TotalTime - cpuAtStart).TotalMilliseconds;
                        // For example, 240 frames and 1200 ms of processor time over 4 s give 60
                        // fps, 5 ms per frame and 0.30 cores busy.
                        results.Add((Stages[stage].Name, n / wall, cpu / Math.Max(1, n), cpu / 1000.0 / wall));
                    }
                    stage++;
                    if (stage >= Stages.Length)
                    {
                        host.RequestQuit();
                        return;
                    }
                    options.FollowFrameCap = Stages[stage].Follow;
                    host.Screen.FrameCap = Stages[stage].Cap;
                    stageStart = now;
                    measuring = false;
                }
                if (!measuring && now - stageStart >= settle)
                {
                    measuring = true;
                    // Both counts are taken in the same callback, so frames and processor time
                    // cover the same stretch.
                    framesAtStart = f.Frame;
                    cpuAtStart = System.Environment.CpuUsage.TotalTime;
                }
            },
        };
        int code = WindowRunner.Run(host, options);
        Console.WriteLine($"menu: 1280x720, {host.Quality.LevelName}, {seconds:F0} s per stage after {settle:F0} s, one run (load average {SceneRenderBench.LoadAverage()})");
        // If the window loop ends early, only completed stages have rows.
        foreach (var r in results)
            Console.WriteLine($"  {r.Name,-22} {r.Fps,7:F1} fps   processor time {r.CpuPerFrame,6:F2} ms per frame, {r.CpuPerSecond,5:F2} cores busy");
        return code;
    }
}
