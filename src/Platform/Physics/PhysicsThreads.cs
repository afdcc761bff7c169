namespace Terminus.Platform.Physics;

/// <summary>
/// How Jitter's step uses threads. Measured on our scenes (bench: physics): see
/// <see cref="DefaultMultithreaded"/>. When a world steps multithreaded, Jitter's shared pool is pinned
/// to <see cref="ThreadCount"/> threads so it does not take every core from the renderer.
/// </summary>
internal static class PhysicsThreads
{
    /// <summary>Threads Jitter may use, the calling thread included.</summary>
    public const int ThreadCount = 4;

    /// <summary>What a new world uses; the bench compares both for our scene sizes.</summary>
    public const bool DefaultMultithreaded = false;

    private static readonly object gate = new();
    private static bool pinned;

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
