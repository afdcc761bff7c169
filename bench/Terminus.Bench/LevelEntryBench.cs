using System.Diagnostics;
using Terminus.Bench.Core;
using Terminus.Desktop.Window;
using Terminus.Game;
using Terminus.Game.Content;
using Terminus.Game.Driving;
using Terminus.Game.Garage;
using Terminus.Platform.Content;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using Terminus.Platform.Storage;

namespace Terminus.Bench;

/// <summary>
/// Entering a level from the garage, headless: from the level panel's click (LevelSelect.SelectLevel)
/// to the end of the first frame the player can drive, the city loaded, reloaded once by the follow
/// camera and settled (the "Loaded" marker back at 7, the bus in the scene). The first entry in a fresh
/// process is the one a player waits for after starting the game; the later ones (back to the garage and
/// in again) show the warm figure. Frames are stepped at 60 a second as fast as they run.
/// The garage reads the level scene ahead; the bench clicks once that is done, as a player does who takes
/// a moment over the panel (<c>--at-once</c> clicks as soon as the garage runs).
/// Scene switches make a full collection, as in the game (<c>--no-collect</c>: none, as before).
/// <c>level-entry [entries] [level] [--at-once] [--frames] [--no-collect]</c>, by default 5 entries into level 1;
/// <c>level-entry --window [entries] [--at-once] [--frames] [--no-collect]</c> in a window; <c>--frames</c> lists the
/// last entry's frames and the times of the 120 frames after each entry's first drivable one.
/// </summary>
public static class LevelEntryBench
{
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        if (args.Contains("--window")) return RunWindowed(args.Where(a => a != "--window").ToArray());
        int entries = args.Length > 0 && int.TryParse(args[0], out var n) ? Math.Max(1, n) : 5;
        bool verbose = args.Contains("--frames");
        bool atOnce = args.Contains("--at-once");
        bool collect = !args.Contains("--no-collect");
        args = args.Where(a => a != "--frames" && a != "--at-once" && a != "--no-collect").ToArray();
        int level = args.Length > 1 && int.TryParse(args[1], out var l) ? Math.Max(0, l) : 0;

        var profile = new MemoryProfileStore();
        profile.SetInt("TruckLevelNum", Math.Max(1, level + 1));
        // As the game does, a scene switch makes a full collection (--no-collect: none, as tests do).
        using var host = new GameHost(new HostOptions { Seed = 1, Profile = profile, CollectOnSceneSwitch = collect });
        var collections = Collections.Watch(host);
        GameContent.Register(host.Assets);
        host.Scenes.AddSource(new ContentLibrary(ContentRoot(), host.Assets, host.Log, new[] { typeof(Component).Assembly, GameAssembly.Assembly }));
        var processClock = Stopwatch.StartNew();
        if (!host.Start("Garage")) return Fail("the garage scene does not load");
        for (int i = 0; i < 10; i++) host.Step(Dt);
        double garageMs = processClock.Elapsed.TotalMilliseconds;

        var entryMs = new List<double>();
        var trace = new List<string>();
        var entryCpuMs = new List<double>();
        var readAheadMs = new List<double>();
        var firstLoadMs = new List<double>();
        var collectMs = new List<double>();
        int frames = 0;
        for (int e = 0; e < entries; e++)
        {
            var panel = host.Scene.FindObjectOfType<LevelSelect>(includeInactive: true);
            if (panel == null) return Fail("no level panel in the garage");
            // A player spends a moment in the garage before a card is clicked: the level scene is read
            // ahead meanwhile (unless --at-once clicks as soon as the garage runs).
            readAheadMs.Add(atOnce ? 0 : WaitForReadAhead(host));
            // The panel opens as the garage's level button opens it; its cards are made then.
            panel.SceneObject.SetActive(true);
            host.Step(Dt);
            int loadsBefore = CityLoads(host);
            collections.Reset();
            var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
            long t0 = Stopwatch.GetTimestamp();
            panel.temp = Math.Max(panel.temp, level);
            panel.SelectLevel(level);
            long firstAt = 0;
            frames = 0;
            trace.Clear();
            while (true)
            {
                long s0 = Stopwatch.GetTimestamp();
                host.Step(Dt);
                if (verbose) trace.Add($"{host.Scenes.ActiveName}#{CityLoads(host) - loadsBefore} {Stats.Ms(Stopwatch.GetTimestamp() - s0):F0}");
                frames++;
                int loads = CityLoads(host) - loadsBefore;
                if (loads == 1 && firstAt == 0) firstAt = Stopwatch.GetTimestamp();
                if (loads >= 2 && host.Profile.GetInt("Loaded") == SmoothFollow.SettledMarker && host.Scene.FindWithTag("Player") != null) break;
                if (Stats.Ms(Stopwatch.GetTimestamp() - t0) > 30000) return Fail($"the level did not settle in 30 s (scenes: {string.Join(", ", host.Scenes.History.Select(r => r.Name))}; marker {host.Profile.GetInt("Loaded")}; {string.Join(" | ", host.Log.Lines.TakeLast(8))})");
            }
            long t1 = Stopwatch.GetTimestamp();
            entryCpuMs.Add((Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds);
            entryMs.Add(Stats.Ms(t1 - t0));
            collectMs.Add(collections.Milliseconds);
            firstLoadMs.Add(Stats.Ms(firstAt - t0));
            // Back to the garage, as the pause menu's exit does, for the next entry.
            host.Scenes.LoadScene("Garage");
            for (int i = 0; i < 10; i++) host.Step(Dt);
            if (host.Scenes.ActiveName != "Garage") return Fail("the garage did not come back");
        }

        Console.WriteLine($"level-entry: level {level + 1} from the garage's level panel, headless, {entries} entries in one process (garage up after {garageMs:F0} ms){(collect ? "" : ", no collection at scene switches")}");
        if (!atOnce) Console.WriteLine($"  the level scene was read ahead in the garage in {readAheadMs[0]:F0} ms the first time, then {Stats.Median(readAheadMs.Skip(1).DefaultIfEmpty().ToList()):F0} ms (median)");
        Console.WriteLine($"  first entry in the process: {entryMs[0],8:F1} ms to the first drivable frame ({firstLoadMs[0]:F1} ms to the first load's scene), processor time {entryCpuMs[0]:F0} ms over all threads");
        if (collect) Console.WriteLine($"  the full collections at its scene switches took {collectMs[0]:F0} ms of the first entry, {Stats.Median(collectMs.Skip(1).DefaultIfEmpty().ToList()):F0} ms of a later one (median)");
        if (entries > 1)
        {
            var warm = entryMs.Skip(1).ToList();
            Console.WriteLine(Stats.Line("  later entries (click to drivable)", warm));
            Console.WriteLine(Stats.Line("  later entries, processor time (all threads)", entryCpuMs.Skip(1).ToList()));
            Console.WriteLine(Stats.Line("  later entries (click to first load)", firstLoadMs.Skip(1).ToList()));
        }
        if (verbose) Console.WriteLine("  the last entry's frames (scene#loads ms): " + string.Join(", ", trace.Where(t => !t.EndsWith(" 0"))));
        // Where a warm load of the level scene goes: reading the scene, making its objects, its first frame.
        var library = new ContentLibrary(ContentRoot(), host.Assets, host.Log, new[] { typeof(Component).Assembly, GameAssembly.Assembly });
        var prepareMs = new List<double>();
        var startMs = new List<double>();
        var firstFrameMs = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            long a = Stopwatch.GetTimestamp();
            library.Prepare(LevelSelect.LevelScene);
            long b = Stopwatch.GetTimestamp();
            host.Profile.SetInt("Loaded", SmoothFollow.ReloadedMarker);
            host.Start(LevelSelect.LevelScene);
            long c = Stopwatch.GetTimestamp();
            host.Step(Dt);
            long d = Stopwatch.GetTimestamp();
            prepareMs.Add(Stats.Ms(b - a));
            startMs.Add(Stats.Ms(c - b));
            firstFrameMs.Add(Stats.Ms(d - c));
        }
        Console.WriteLine(Stats.Line("  a load: reading the scene (Prepare)", prepareMs));
        Console.WriteLine(Stats.Line("  a load: reading and building (Start)", startMs));
        Console.WriteLine(Stats.Line("  a load: its first frame", firstFrameMs));
        Console.WriteLine($"  process working set {Environment.WorkingSet / (1024 * 1024)} MB");
        return 0;
    }

    /// <summary>
    /// The same entries in a 1280×720 window at Medium, frames not capped (a virtual screen works): the
    /// loads' first frames draw the city, so its meshes reach the GPU within the measured time.
    /// </summary>
    private static int RunWindowed(string[] args)
    {
        if (!WindowRunner.HasDisplay())
        {
            Console.WriteLine("level-entry --window: no display; run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 2;
        }
        bool atOnce = args.Contains("--at-once");
        bool verbose = args.Contains("--frames");
        bool collect = !args.Contains("--no-collect");
        args = args.Where(a => a != "--at-once" && a != "--frames" && a != "--no-collect").ToArray();
        int entries = args.Length > 0 && int.TryParse(args[0], out var n) ? Math.Max(1, n) : 3;
        var profile = new MemoryProfileStore();
        profile.SetInt("TruckLevelNum", 1);
        using var host = new GameHost(new HostOptions { Seed = 1, Profile = profile, CollectOnSceneSwitch = collect });
        var collections = Collections.Watch(host);
        var collectMs = new List<double>();
        GameContent.Register(host.Assets);
        host.Scenes.AddSource(new ContentLibrary(ContentRoot(), host.Assets, host.Log, new[] { typeof(Component).Assembly, GameAssembly.Assembly }));
        if (!host.Start("Garage")) return Fail("the garage scene does not load");

        var entryMs = new List<double>();
        var cpuMs = new List<double>();
        int garageFrames = 0, loadsBefore = 0;
        bool entering = false;
        long t0 = 0;
        var cpu0 = TimeSpan.Zero;
        string? failure = null;
        var changes = new List<int>();
        var trace = new List<string>();
        var firstTrace = new List<string>();
        // The frames after an entry's first drivable one: the player drives them, so none should stall.
        const int AfterFrames = 120;
        var after = new List<List<double>>();
        int afterLeft = 0;
        var slow = new List<string>();
        long lastFrameAt = 0;
        int staticChanges = 0, lastVersion = -1;
        Scene? lastScene = null;
        int code = WindowRunner.Run(host, new WindowOptions
        {
            Width = 1280,
            Height = 720,
            TargetFps = 0,
            Multisample = false,
            Title = "Terminus level entry bench",
            OnFrame = f =>
            {
                long now = Stopwatch.GetTimestamp();
                double frameMs = Stats.Ms(now - lastFrameAt);
                lastFrameAt = now;
                if (afterLeft > 0)
                {
                    after[^1].Add(frameMs);
                    if (frameMs > 50) slow.Add($"entry {after.Count} frame {after[^1].Count}: {frameMs:F0} ms (step {f.StepMilliseconds:F0}, merges {f.Renderer.StaticMerges})");
                    if (--afterLeft > 0) return;
                    if (entryMs.Count >= entries) host.RequestQuit();
                    else host.Scenes.LoadScene("Garage");
                    return;
                }
                if (!entering)
                {
                    if (host.Scenes.ActiveName != "Garage" || ++garageFrames < 10 || !(atOnce || ReadAhead(host))) return;
                    var panel = host.Scene.FindObjectOfType<LevelSelect>(includeInactive: true);
                    if (panel == null)
                    {
                        failure = "no level panel in the garage";
                        host.RequestQuit();
                        return;
                    }
                    panel.SceneObject.SetActive(true);
                    loadsBefore = CityLoads(host);
                    collections.Reset();
                    cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
                    t0 = Stopwatch.GetTimestamp();
                    panel.SelectLevel(0);
                    entering = true;
                    trace.Clear();
                    return;
                }
                if (verbose) trace.Add($"{host.Scenes.ActiveName}#{CityLoads(host) - loadsBefore} step {f.StepMilliseconds:F0} at {Stats.Ms(now - t0):F0}");
                // Frames after which the set of static renderers changed: the renderer merges them again.
                int version = RenderRegistry.Of(host.Scene).StaticVersion;
                if (!ReferenceEquals(host.Scene, lastScene) || version != lastVersion) staticChanges++;
                (lastScene, lastVersion) = (host.Scene, version);
                if (CityLoads(host) - loadsBefore < 2 || host.Profile.GetInt("Loaded") != SmoothFollow.SettledMarker || host.Scene.FindWithTag("Player") == null) return;
                changes.Add(staticChanges);
                staticChanges = 0;
                entryMs.Add(Stats.Ms(Stopwatch.GetTimestamp() - t0));
                cpuMs.Add((Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds);
                collectMs.Add(collections.Milliseconds);
                entering = false;
                garageFrames = 0;
                if (entryMs.Count == 1) firstTrace.AddRange(trace);
                if (verbose)
                {
                    after.Add(new List<double>());
                    afterLeft = AfterFrames;
                    return;
                }
                if (entryMs.Count >= entries) host.RequestQuit();
                else host.Scenes.LoadScene("Garage");
            },
        });
        if (failure != null) return Fail(failure);
        if (code != 0) return code;
        Console.WriteLine($"level-entry --window: level 1 from the garage's level panel, 1280x720 Medium, {entries} entries in one process{(atOnce ? ", clicked as soon as the garage runs" : ", the level scene read ahead in the garage")}{(collect ? "" : ", no collection at scene switches")}");
        Console.WriteLine($"  first entry in the process: {entryMs[0],8:F1} ms to the first drivable frame drawn, processor time {cpuMs[0]:F0} ms over all threads");
        if (collect) Console.WriteLine($"  the full collections at its scene switches took {collectMs[0]:F0} ms of the first entry, {Stats.Median(collectMs.Skip(1).DefaultIfEmpty().ToList()):F0} ms of a later one (median)");
        Console.WriteLine($"  frames of an entry after which the static renderers had changed (each merges the city's batches again): {string.Join(", ", changes)}");
        if (entries > 1)
        {
            Console.WriteLine(Stats.Line("  later entries (click to drivable)", entryMs.Skip(1).ToList()));
            Console.WriteLine(Stats.Line("  later entries, processor time (all threads)", cpuMs.Skip(1).ToList()));
        }
        if (verbose)
        {
            Console.WriteLine("  the first entry's frames (scene#loads, the frame's step with its drawing, ms from the click): " + string.Join(", ", firstTrace));
            if (entries > 1) Console.WriteLine("  the last entry's frames: " + string.Join(", ", trace));
            for (int i = 0; i < after.Count; i++)
                Console.WriteLine(Stats.Line($"  entry {i + 1}: the {AfterFrames} frames after the first drivable one", after[i]) + $"   the first {after[i][0]:F0} ms");
            if (slow.Count > 0) Console.WriteLine("  frames over 50 ms among them: " + string.Join("; ", slow));
        }
        return 0;
    }

    // Apart, so that the bench also runs (with --at-once) against a build that cannot read ahead.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static double WaitForReadAhead(GameHost host)
    {
        long w0 = Stopwatch.GetTimestamp();
        while (!host.Scenes.IsPreloaded(LevelSelect.LevelScene) && Stats.Ms(Stopwatch.GetTimestamp() - w0) < 10000) host.Step(Dt);
        return Stats.Ms(Stopwatch.GetTimestamp() - w0);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static bool ReadAhead(GameHost host) => host.Scenes.IsPreloaded(LevelSelect.LevelScene);

    /// <summary>Adds up the full collections the scene switches log ("… collected in N ms").</summary>
    private sealed class Collections
    {
        private static readonly System.Text.RegularExpressions.Regex Took = new(@" collected in (\d+) ms");
        private double ms;

        public double Milliseconds => Volatile.Read(ref ms);

        public static Collections Watch(GameHost host)
        {
            var c = new Collections();
            host.Log.AddSink(line =>
            {
                var m = Took.Match(line.Message);
                if (m.Success) c.ms += double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            });
            return c;
        }

        public void Reset() => ms = 0;
    }

    private static int CityLoads(GameHost host) => host.Scenes.History.Count(r => r.Name == LevelSelect.LevelScene);

    private static int Fail(string why)
    {
        Console.WriteLine("level-entry: " + why);
        return 1;
    }

    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Terminus.sln"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException($"no Terminus.sln above {AppContext.BaseDirectory}");
    }
}
