using System.Diagnostics;
using System.Globalization;
using Terminus.Bench.Core;
using Terminus.Game;
using Terminus.Game.Autopilot;
using Terminus.Game.Content;
using Terminus.Platform.Content;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Platform.Services;
using Terminus.Platform.Storage;

namespace Terminus.Bench;

/// <summary>
/// A headless simulation frame of a level while the autopilot drives it (traffic, people, physics, the
/// level's components): frame time and the bytes a steady frame allocates.
/// `level-sim [scene] [level] [warm-up seconds] [frames] [--idle]`, by default the city's busiest level.
/// </summary>
public static class LevelSimBench
{
    public static int Run(string[] args)
    {
        // "--idle": the same level with the bus standing, to tell the autopilot's share from the rest.
        bool idle = args.Contains("--idle");
        args = args.Where(a => a != "--idle").ToArray();
        string scene = args.Length > 0 ? args[0] : "city";
        int level = args.Length > 1 && int.TryParse(args[1], out var l) ? l : 9;
        float warmUp = args.Length > 2 && float.TryParse(args[2], CultureInfo.InvariantCulture, out var w) ? w : 20f;
        int frames = args.Length > 3 && int.TryParse(args[3], out var f) ? f : 1800;
        const float dt = 1f / 60f;

        var profile = new MemoryProfileStore();
        profile.SetInt("TruckLevelID", level);
        profile.SetInt("TruckLevelNum", level + 1);
        using var host = new GameHost(new HostOptions { Seed = 1, Profile = profile, Settings = new GameSettings { Autopilot = !idle } });
        GameContent.Register(host.Assets);
        host.Scenes.AddSource(new ContentLibrary(ContentRoot(), host.Assets, host.Log, new[] { typeof(Component).Assembly, GameAssembly.Assembly }));
        var load = Stopwatch.StartNew();
        if (!host.Start(scene))
        {
            Console.WriteLine($"level-sim: scene '{scene}' does not load");
            return 1;
        }
        double loadMs = load.Elapsed.TotalMilliseconds;
        host.Step(dt);
        // A scene may switch its trace on for tuning, and the autopilot notes its turns; the bench measures the game, not the log.
        foreach (var p in host.Scene.FindObjectsOfType<RouteAutopilot>()) p.trace = p.notes = false;
        int warmFrames = (int)(warmUp / dt);
        for (int i = 0; i < warmFrames; i++) host.Step(dt);

        // The physics step counts its own bytes; reset so the report splits the steady frames' share.
        var physics = host.Scene.HasPhysics ? host.Scene.Physics : null;
        physics?.Timings.Reset();
        var samples = new List<double>(frames);
        long mainBytes = 0;
        int allocatingFrames = 0;
        long mostBytes = 0;
        long allBytes = GC.GetTotalAllocatedBytes(true);
        int gcs = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step(dt);
            long t1 = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            mainBytes += bytes;
            if (bytes > 0) allocatingFrames++;
            mostBytes = Math.Max(mostBytes, bytes);
            samples.Add(Stats.Ms(t1 - t0));
        }
        allBytes = GC.GetTotalAllocatedBytes(true) - allBytes;
        gcs = GC.CollectionCount(0) - gcs;

        var pilot = host.Scene.FindObjectOfType<RouteAutopilot>();
        int objects = host.Scene.FindObjectsOfType<Component>(includeInactive: false).Length;
        Console.WriteLine($"level-sim: scene '{scene}' level {level}, loaded in {loadMs:F0} ms, {objects:N0} active components, " +
            $"measured {frames} frames after {warmUp:0} s (autopilot {pilot?.phase.ToString() ?? "absent"}, target {pilot?.target.ToString() ?? "-"})");
        Console.WriteLine(Stats.Line("simulation frame", samples));
        Console.WriteLine($"allocated per frame on average: {mainBytes / (double)frames:F1} bytes on the main thread, " +
            $"{allBytes / (double)frames:F1} bytes in the process; {gcs} gen-0 collections");
        if (physics != null)
            Console.WriteLine($"  of which the physics step: {physics.Timings.OwnBytes / (double)frames:F1} bytes in our code around Jitter " +
                $"(events and their handlers included), {physics.Timings.JitterBytes / (double)frames:F1} bytes in Jitter's step");
        // Events (passengers spawned at a stop, a boarding, a new route) allocate; a frame without one should not.
        Console.WriteLine($"frames that allocated on the main thread: {allocatingFrames} of {frames}, the most {mostBytes:N0} bytes");
        if (physics != null && physics.Timings.Steps > 0)
        {
            // Where the physics step's time goes, per step, to tell Jitter's share from ours.
            var t = physics.Timings;
            double total = 0;
            for (int k = 0; k < StepTimings.Names.Length; k++) total += t.MeanMs(k);
            Console.WriteLine($"physics step: {total:F3} ms mean over {t.Steps} steps ({t.Steps / (double)frames:F2} per frame); " +
                string.Join("  ", StepTimings.Names.Select((name, k) => $"{name} {t.MeanMs(k):F3}")));
        }
        return 0;
    }

    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(dir.FullName, "Terminus.sln")) && Directory.Exists(content)) return content;
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}
