using System.Runtime;

namespace Terminus.Tests.Support;

/// <summary>
/// Counts the bytes this thread allocates over a run of frames. A collection running meanwhile can move
/// the thread's count by the unused rest of its allocation buffer (up to a few kilobytes) without a
/// single allocation, so frames during which one ran are left out of the sum and counted apart.
/// </summary>
internal sealed class FrameBytes
{
    public long Bytes { get; private set; }

    /// <summary>Frames that allocated, by index, with their bytes.</summary>
    public List<(int Frame, long Bytes)> Allocating { get; } = new();

    /// <summary>Frames left out because a collection ran during them.</summary>
    public int Skipped { get; private set; }

    public int Frames { get; private set; }

    public void Measure(Action step)
    {
        int collections = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (GC.CollectionCount(0) != collections) Skipped++;
        else if (bytes != 0)
        {
            Bytes += bytes;
            Allocating.Add((Frames, bytes));
        }
        Frames++;
    }

    /// <summary>
    /// Runs <paramref name="scenario"/> twice and returns the second run's count. The first run, thrown
    /// away, compiles and initialises every path it takes (the runtime's first calls allocate); the
    /// second runs with collections held off, so nothing but the game's own allocations can move the
    /// count. Tests that use it belong to <see cref="AllocationCollection"/>: no other test runs beside them.
    /// </summary>
    public static FrameBytes Measured(Action<FrameBytes> scenario)
    {
        scenario(new FrameBytes());
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var bytes = new FrameBytes();
        bool held = TryHoldCollections();
        try
        {
            scenario(bytes);
        }
        finally
        {
            if (held && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        }
        Assert.True(bytes.Frames > 0, "the scenario measured no frames");
        // A measure that had to leave out more than a few frames says little: fail rather than pass on it.
        Assert.True(bytes.Skipped <= bytes.Frames / 50, $"{bytes.Skipped} of {bytes.Frames} frames had a collection running");
        return bytes;
    }

    private static bool TryHoldCollections()
    {
        foreach (long size in new[] { 256L << 20, 64L << 20, 16L << 20 })
        {
            try
            {
                if (GC.TryStartNoGCRegion(size)) return true;
            }
            catch (ArgumentOutOfRangeException)
            {
                // More than this collector can promise; try less.
            }
        }
        return false;
    }

    public override string ToString() =>
        $"{Bytes} bytes in frames {string.Join(", ", Allocating.Select(a => $"{a.Frame} ({a.Bytes})"))}; {Skipped} of {Frames} frames left out for a collection";
}

/// <summary>Allocation tests run one at a time, after the rest, with no other test's threads allocating beside them.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation";
}
