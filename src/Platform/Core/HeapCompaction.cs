namespace Terminus.Platform.Core;

/// <summary>
/// A full, blocking, compacting collection (the large-object heap included) that hands freed memory back
/// to the system: for moments the player waits anyway, such as a scene switch.
/// </summary>
public static class HeapCompaction
{
    /// <summary>Runs the collection; returns the milliseconds it took and the bytes still held after it.</summary>
    public static (double Milliseconds, long HeldBytes) Run()
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return (sw.Elapsed.TotalMilliseconds, GC.GetTotalMemory(false));
    }
}
