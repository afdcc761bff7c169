using System.Diagnostics;
using Terminus.Platform.Core;
using Terminus.Platform.Storage;

namespace Terminus.Bench.Storage;

/// <summary>
/// Profile store timings on a temporary file: a frame of 1,000 writes and its commit (target: median
/// at most 5 ms), a single-key Save, and opening a profile of 1,000 keys.
/// </summary>
public static class ProfileBench
{
    private const int Writes = 1000;
    private const int Runs = 50;
    private const int WarmUpMs = 1000;
    private const int WarmUpOpens = 10;
    private const double TargetMs = 5;

    /// <summary>Returns 1 when the frame commit misses its target.</summary>
    public static int Run(string[] args)
    {
        string folder = Path.Combine(Path.GetTempPath(), "terminus-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try
        {
            return Measure(Path.Combine(folder, "profile.db"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static int Measure(string path)
    {
        var log = new Log();
        // Keys made up front: the game builds its own, and this measures the store, not string joins.
        var keys = new string[Writes];
        for (int i = 0; i < Writes; i++)
            keys[i] = (i % 3) switch { 0 => i + "Ring" + (i % 7), 1 => "TruckMinutes" + i, _ => "PlayerName" + i };

        var frame = new double[Runs];
        var commit = new double[Runs];
        var save = new double[Runs];
        using (var store = new SqliteProfileStore(path, log))
        {
            // Warm up for a while, not a number of runs: the JIT's second tier arrives only after a pause.
            var warmUp = Stopwatch.StartNew();
            for (int run = 0; warmUp.ElapsedMilliseconds < WarmUpMs; run++)
                OneFrame(store, keys, run);
            for (int run = 0; run < Runs; run++)
                (frame[run], commit[run], save[run]) = OneFrame(store, keys, run);
        }

        // What a typical frame with a few writes leaves for the collector, once warm.
        long allocated;
        using (var store = new SqliteProfileStore(path, log))
        {
            for (int run = 0; run < 100; run++) SmallFrame(store, run);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int run = 0; run < 100; run++) SmallFrame(store, run);
            allocated = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
        }

        var open = new double[Runs];
        for (int run = -WarmUpOpens; run < open.Length; run++)
        {
            long start = Stopwatch.GetTimestamp();
            using var store = new SqliteProfileStore(path, log);
            if (run >= 0) open[run] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        foreach (var line in log.Lines)
            Console.WriteLine("log: " + line);
        Print($"frame of {Writes} writes + commit", frame);
        Print("  of which the commit", commit);
        Print("Save of one key", save);
        Print($"open with {Writes + 1} keys", open);
        Console.WriteLine($"{"frame of 5 writes + commit allocates",-36} {allocated} bytes");
        double median = Percentile(frame, 0.5);
        bool ok = median <= TargetMs;
        Console.WriteLine($"profile frame commit: median {median:F3} ms, target <= {TargetMs} ms: {(ok ? "ok" : "MISSED")}");
        return ok ? 0 : 1;
    }

    /// <summary>One frame of writes and its commit, then one write and an immediate Save; milliseconds.</summary>
    private static (double Frame, double Commit, double Save) OneFrame(SqliteProfileStore store, string[] keys, int run)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < keys.Length; i++)
        {
            switch (i % 3)
            {
                case 0: store.SetInt(keys[i], run + i); break;
                case 1: store.SetFloat(keys[i], run * 0.25f + i); break;
                default: store.SetString(keys[i], keys[(i + run) % keys.Length]); break;
            }
        }
        long written = Stopwatch.GetTimestamp();
        store.CommitFrame();
        long committed = Stopwatch.GetTimestamp();

        store.SetInt("Coins", run);
        store.Save();
        long saved = Stopwatch.GetTimestamp();
        return (Stopwatch.GetElapsedTime(start, committed).TotalMilliseconds,
            Stopwatch.GetElapsedTime(written, committed).TotalMilliseconds,
            Stopwatch.GetElapsedTime(committed, saved).TotalMilliseconds);
    }

    private static void SmallFrame(SqliteProfileStore store, int run)
    {
        store.SetInt("Coins", run);
        store.SetInt("TotalCollisions", run);
        store.SetFloat("TruckMinutes3", run * 0.5f);
        store.SetString("username", "06 ABC 42");
        store.SetInt("Star3", 3);
        store.CommitFrame();
    }

    private static void Print(string what, double[] samples) =>
        Console.WriteLine($"{what,-36} median {Percentile(samples, 0.5),8:F3} ms   p99 {Percentile(samples, 0.99),8:F3} ms   (n={samples.Length})");

    private static double Percentile(double[] samples, double fraction)
    {
        var sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        int index = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
