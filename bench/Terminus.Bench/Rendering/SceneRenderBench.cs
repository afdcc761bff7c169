using System.Diagnostics;
using Terminus.Bench.Core;
using Terminus.Desktop;
using Terminus.Desktop.CommandLine;
using Terminus.Desktop.Rendering;
using Terminus.Desktop.Window;

namespace Terminus.Bench.Rendering;

/// <summary>
/// A content scene drawn in a window as the game starts it (the city by default), frames not capped:
/// median and 99th percentile frame time, draw calls, triangles, lights, and the renderer's parts with
/// their processor time. Extra arguments go to the game's command line (e.g. <c>--autopilot --set-int TruckLevelID=3</c>).
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Terminus.Bench -- render-scene city</c>.
/// With <c>--frame-at N --shot FILE</c> it only saves frame N of a run stepped at a fixed 1/60 s, the same
/// picture on every run and build, for comparing two builds' pictures (<c>--set-int Quality=2</c> for High).
/// With <c>--cost-of PART</c> (ui, sky, shadowlookup, shadows, flushslices, effects, transparent; several with commas) the renderer
/// leaves that part out every other ten frames of the measured stretch, and the frames with and without it
/// are compared: both halves see the same load, so the difference holds on a busy machine where two runs do not.
/// </summary>
public static class SceneRenderBench
{
    public static int Run(string[] args)
    {
        string scene = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "city";
        var extra = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args.Skip(1).ToList() : args.ToList();
        int frames = 400;
        int at = extra.IndexOf("--frames");
        if (at >= 0 && at + 1 < extra.Count && int.TryParse(extra[at + 1], out int n) && n > 0)
        {
            frames = n;
            extra.RemoveRange(at, 2);
        }
        int frameAt = TakeInt(extra, "--frame-at");
        string? shotPath = TakeString(extra, "--shot");
        var costOf = RenderPart.None;
        if (TakeString(extra, "--cost-of") is { } partNames
            && (!Enum.TryParse(partNames, ignoreCase: true, out costOf) || costOf == RenderPart.None
                || (costOf & ~Enum.GetValues<RenderPart>().Aggregate((a, b) => a | b)) != 0))
        {
            Console.WriteLine($"render-scene: --cost-of takes {string.Join(", ", Enum.GetNames<RenderPart>().Skip(1)).ToLowerInvariant()}");
            return 2;
        }
        if (!WindowRunner.HasDisplay())
        {
            Console.WriteLine("render-scene: no display; run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 2;
        }
        string? content = FindContent();
        if (content == null)
        {
            Console.WriteLine("render-scene: no content folder found above the working folder");
            return 2;
        }
        string folder = Directory.CreateTempSubdirectory("terminus-scene-bench-").FullName;
        try
        {
            var line = new List<string> { "--scene", scene, "--content", content, "--profile", Path.Combine(folder, "profile.db"), "--log", Path.Combine(folder, "bench.log"), "--seed", "7" };
            line.AddRange(extra);
            var parsed = CommandLineParser.Parse(line);
            if (parsed.Options == null)
            {
                Console.WriteLine("render-scene: " + parsed.Error);
                return 2;
            }
            if (!GameBootstrap.TryStart(parsed.Options, new LaunchEnvironment { BaseDirectory = folder }, out var session, out var error))
            {
                Console.WriteLine("render-scene: " + error);
                return 1;
            }
            using (session)
            {
                if (frameAt > 0) return Shoot(session, frameAt, shotPath ?? Path.Combine(Path.GetTempPath(), $"terminus-scene-frame-{scene}.png"));
                return Measure(session, scene, frames, Path.Combine(Path.GetTempPath(), $"terminus-scene-bench-{scene}.png"), costOf);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static int Measure(GameSession session, string scene, int frames, string shot, RenderPart costOf)
    {
        var paired = new PairedCost(costOf);
        int warmup = Math.Max(60, frames / 4);
        var host = session.Host;
        var frameMs = new List<double>(frames);
        var draws = new List<double>(frames);
        var triangles = new List<double>(frames);
        int lights = 0;
        string lastStats = "";
        double[] phaseMs = Array.Empty<double>(), phaseCpuMs = Array.Empty<double>();
        var clock = Stopwatch.StartNew();
        double last = 0;
        TimeSpan cpuStart = default, cpuUsed = default, mainStart = default, mainUsed = default;
        var process = Process.GetCurrentProcess();
        int end = warmup + frames * 2;
        var options = new WindowOptions
        {
            Width = 1280,
            Height = 720,
            TargetFps = 0,
            Multisample = false,
            Title = "Terminus scene bench",
            ScreenshotPath = null,
            OnFrame = f =>
            {
                double now = clock.Elapsed.TotalMilliseconds;
                paired.OnFrame(f.Renderer, f.Frame, warmup, warmup + frames, now);
                if (f.Frame == warmup)
                {
                    cpuStart = System.Environment.CpuUsage.TotalTime;
                    process.Refresh();
                    mainStart = MainThreadTime(process);
                }
                if (f.Frame > warmup && f.Frame <= warmup + frames)
                {
                    frameMs.Add(now - last);
                    draws.Add(f.Stats.DrawCalls);
                    triangles.Add(f.Stats.Triangles);
                    lights = Math.Max(lights, f.Stats.Lights);
                    lastStats = f.Stats.ToString();
                }
                if (f.Frame == warmup + frames)
                {
                    cpuUsed = System.Environment.CpuUsage.TotalTime - cpuStart;
                    process.Refresh();
                    mainUsed = MainThreadTime(process) - mainStart;
                    // A second stretch with the renderer's parts timed (each waits for the GPU, so it is slower).
                    f.Renderer.TimePhases = true;
                }
                if (f.Frame == end - 1) f.Renderer.RequestScreenshot(shot);
                if (f.Frame == end)
                {
                    phaseMs = f.Renderer.PhaseMilliseconds.ToArray();
                    phaseCpuMs = f.Renderer.PhaseCpuMilliseconds.ToArray();
                    f.Renderer.TimePhases = false;
                    host.RequestQuit();
                }
                last = now;
            },
        };
        int code = WindowRunner.Run(host, options);
        if (frameMs.Count == 0) return code == 0 ? 1 : code;
        double median = Stats.Median(frameMs);
        Console.WriteLine($"render-scene {scene}: 1280x720, {host.Quality.LevelName}, frames not capped, {frameMs.Count} frames after {warmup}");
        Console.WriteLine(Stats.Line("frame (loop to loop)", frameMs));
        Console.WriteLine($"frames per second at the median: {1000.0 / median:F1}");
        Console.WriteLine($"processor time per frame, all threads: {cpuUsed.TotalMilliseconds / frameMs.Count:F1} ms (load average {LoadAverage()})");
        // The game, the draw calls and the rasteriser's vertex work run here; the pixels on its other threads.
        Console.WriteLine($"processor time per frame, main thread: {mainUsed.TotalMilliseconds / frameMs.Count:F1} ms");
        Console.WriteLine($"draw calls per frame: median {Stats.Median(draws):F0}; triangles median {Stats.Median(triangles):F0}; point and spot lights {lights}");
        Console.WriteLine($"last measured frame: {lastStats}");
        var names = Enum.GetNames<RenderPhase>();
        Console.WriteLine("renderer parts per frame, wall (GPU waited for at each): " + string.Join(", ", names.Select((p, i) => $"{p} {phaseMs[i] / frames:F2}")) + " ms");
        Console.WriteLine("renderer parts per frame, processor time of all threads: " + string.Join(", ", names.Select((p, i) => $"{p} {phaseCpuMs[i] / frames:F2}")) + " ms");
        Console.WriteLine($"screenshot: {shot}");
        paired.Print();
        return code;
    }

    /// <summary>
    /// Frames drawn with and without a part, switched every ten frames: the first frame after each switch is
    /// left out, because the rasteriser finishes a frame while the next one is prepared.
    /// </summary>
    private sealed class PairedCost(RenderPart part)
    {
        private const int Stretch = 10;
        private readonly List<double> cpuWith = new(), cpuWithout = new(), mainWith = new(), mainWithout = new(), wallWith = new(), wallWithout = new();
        private TimeSpan lastCpu;
        private double lastMain, lastWall;

        public void OnFrame(RaylibRenderer renderer, long frame, int first, int last, double wall)
        {
            if (part == RenderPart.None) return;
            var cpu = System.Environment.CpuUsage.TotalTime;
            double main = ThreadCpuMilliseconds();
            bool without = renderer.ProfileSkip != RenderPart.None;
            if (frame > first && frame <= last && frame % Stretch != 1)
            {
                (without ? cpuWithout : cpuWith).Add((cpu - lastCpu).TotalMilliseconds);
                (without ? mainWithout : mainWith).Add(main - lastMain);
                (without ? wallWithout : wallWith).Add(wall - lastWall);
            }
            lastCpu = cpu;
            lastMain = main;
            lastWall = wall;
            // The setting for the next frame.
            renderer.ProfileSkip = frame < last && (frame + 1) / Stretch % 2 == 1 ? part : RenderPart.None;
        }

        public void Print()
        {
            if (part == RenderPart.None || cpuWith.Count == 0 || cpuWithout.Count == 0) return;
            double with = cpuWith.Average(), without = cpuWithout.Average();
            Console.WriteLine($"cost of {part}: left out every other {Stretch} frames ({cpuWith.Count} frames with it, {cpuWithout.Count} without; the figures above mix both)");
            Console.WriteLine($"  processor time per frame, all threads: with {with:F1} ms, without {without:F1} ms (medians {Stats.Median(cpuWith):F1} and {Stats.Median(cpuWithout):F1}): {(with - without) / with * 100.0:F1} % of the frame");
            if (OperatingSystem.IsLinux())
                Console.WriteLine($"  processor time per frame, main thread: with {mainWith.Average():F2} ms, without {mainWithout.Average():F2} ms");
            Console.WriteLine($"  frame (loop to loop), median: with {Stats.Median(wallWith):F2} ms, without {Stats.Median(wallWithout):F2} ms");
        }

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
        private static extern int ClockGetTime(int clock, out TimeSpec value);

        private struct TimeSpec
        {
            public long Seconds;
            public long Nanoseconds;
        }

        // The calling thread's own processor time (Linux; zero elsewhere).
        private static double ThreadCpuMilliseconds()
        {
            const int ThreadCpuClock = 3;
            if (!OperatingSystem.IsLinux() || ClockGetTime(ThreadCpuClock, out var t) != 0) return 0.0;
            return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
        }
    }

    private static int Shoot(GameSession session, int frameAt, string shot)
    {
        var host = session.Host;
        var options = new WindowOptions
        {
            Width = 1280,
            Height = 720,
            TargetFps = 0,
            FixedStep = 1f / 60f,
            Multisample = false,
            Title = "Terminus scene bench",
            OnFrame = f =>
            {
                if (f.Frame == frameAt - 1) f.Renderer.RequestScreenshot(shot);
                if (f.Frame == frameAt) host.RequestQuit();
            },
        };
        int code = WindowRunner.Run(host, options);
        Console.WriteLine($"render-scene: frame {frameAt} at {host.Quality.LevelName}: {shot}");
        return code;
    }

    private static int TakeInt(List<string> args, string name) =>
        int.TryParse(TakeString(args, name), out int v) && v > 0 ? v : 0;

    private static string? TakeString(List<string> args, string name)
    {
        int at = args.IndexOf(name);
        if (at < 0 || at + 1 >= args.Count) return null;
        string v = args[at + 1];
        args.RemoveRange(at, 2);
        return v;
    }

    internal static TimeSpan MainThreadTime(Process process)
    {
        // On Linux the main thread's id is the process id.
        foreach (ProcessThread t in process.Threads)
            if (t.Id == System.Environment.ProcessId) return t.TotalProcessorTime;
        return TimeSpan.Zero;
    }

    internal static string? FindContent()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "scenes"))) return Path.Combine(dir.FullName, "content");
        return null;
    }

    internal static string LoadAverage()
    {
        try
        {
            return File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
