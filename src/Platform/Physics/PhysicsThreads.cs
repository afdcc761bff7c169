namespace Terminus.Platform.Physics;

/// <summary>
/// How Jitter's step uses threads, as measured on our scenes (bench: physics, 15-core machine): with a
/// few bodies awake (props asleep, the bus driving) one thread is faster (0.20 against 0.23 ms); from a
/// few dozen awake bodies on, four threads are (200 awake: 0.9 against 1.4 ms). So a world steps on
/// several threads only when asked (PhysicsWorld.Multithreaded); <see cref="AwakeBodiesForThreads"/> is where threads start to pay. Jitter's
/// shared pool is pinned to <see cref="ThreadCount"/> threads so it leaves cores to the renderer.
/// </summary>
internal static class PhysicsThreads
{
    /// <summary>Threads Jitter may use, the calling thread included.</summary>
    public const int ThreadCount = 4;

    public const int AwakeBodiesForThreads = 32;

    private static readonly object gate = new();
    private static readonly object pool = new();
    private static bool pinned;

    /// <summary>Takes Jitter's shared pool for one step; false when another world is using it.</summary>
    public static bool TryTakePool()
    {
        if (!Monitor.TryEnter(pool)) return false;
        EnsurePinned();
        return true;
    }

    public static void ReleasePool() => Monitor.Exit(pool);

    public static void EnsurePinned()
    {
        if (pinned) return;
        lock (gate)
        {
            if (pinned) return;
            Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(ThreadCount);
            pinned = true;
        }
    }
}
