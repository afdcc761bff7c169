namespace Terminus.Tests.Support;

/// <summary>
/// Counts the bytes this thread allocates over a run of frames. A collection set off meanwhile by
/// another test's thread can move the thread's count by the unused rest of its allocation buffer
/// (up to a few kilobytes) without a single allocation, so frames during which a collection ran are
/// left out of the sum and listed apart.
/// </summary>
internal sealed class FrameBytes
{
    public long Bytes { get; private set; }

    /// <summary>Frames that allocated, by index, with their bytes.</summary>
    public List<(int Frame, long Bytes)> Allocating { get; } = new();

    /// <summary>Frames left out because a collection ran during them.</summary>
    public int Skipped { get; private set; }

    private int frame;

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
            Allocating.Add((frame, bytes));
        }
        frame++;
    }

    public override string ToString() =>
        $"{Bytes} bytes in frames {string.Join(", ", Allocating.Select(a => $"{a.Frame} ({a.Bytes})"))}; {Skipped} frames left out for a collection";
}
