/*
 * Fills a scene with objects that each carry a component with frame callbacks and one without,
 * runs 300 frames unmeasured, then measures 2,000 single steps. Bytes are those of the calling
 * thread alone.
 */
using System.Diagnostics;
using Terminus.Platform.Core;

namespace Terminus.Bench.Core;

/// <summary>Frame overhead of the engine with many idle components, and what a steady frame allocates.</summary>
public static class FrameBench
{
    private sealed class Idle : Component
    {
        public int Counter;

        protected override void OnFrame() => Counter++;

        protected override void OnLateFrame() { }
    }

    /// <summary>
    /// Overrides no callback, so it shows what a component costs when there is nothing to call on
    /// it.
    /// </summary>
    private sealed class Silent : Component;

    public static int Run(string[] args)
    {
        int count = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 10_000;
        using var host = new GameHost(new HostOptions { Seed = 1 });
        host.Scenes.Register("bench", scene =>
        {
            for (int i = 0; i < count; i++)
            {
                var o = scene.CreateObject("o" + i);
                o.AddComponent<Idle>();
                o.AddComponent<Silent>();
            }
        });
        host.Start("bench");
        for (int i = 0; i < 300; i++) host.Step(1f / 60f); // warm-up and JIT

        var samples = new List<double>(2000);
        long allocated = 0;
        const int frames = 2000;
        for (int i = 0; i < frames; i++)
        {
            // The byte counter is read outside the two timestamps, and the sample is stored after
            // both, so neither disturbs the figures.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step(1f / 60f);
            long t1 = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            samples.Add(Stats.Ms(t1 - t0));
        }
        Console.WriteLine($"core: {count:N0} objects, each with a component that runs every frame and one that does not");
        Console.WriteLine(Stats.Line("frame", samples));
        // The cast keeps fractions: 1,000 bytes over 2,000 frames print as 0.5, not 0.
        Console.WriteLine($"allocated per steady frame: {allocated / (double)frames:F1} bytes (over {frames} frames)");
        return 0;
    }
}
