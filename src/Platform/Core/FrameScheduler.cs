namespace Terminus.Platform.Core;

/// <summary>
/// Runs background work (a scene being prepared) on the game's own thread at the start of the next
/// frame instead of on a pool thread. Headless runs and tests use it so that a load finishes on the
/// same frame every time, however busy the machine is; the window keeps the pool.
/// </summary>
public sealed class FrameScheduler : TaskScheduler
{
    private readonly object gate = new();
    private readonly Queue<Task> queue = new();

    /// <summary>While held, queued work waits (a test that looks at a load in progress).</summary>
    public bool Held { get; set; }

    public int Pending
    {
        get { lock (gate) return queue.Count; }
    }

    /// <summary>Runs everything queued so far, in order; work queued meanwhile waits for the next call.</summary>
    public int RunPending()
    {
        if (Held) return 0;
        Task[] ready;
        lock (gate)
        {
            if (queue.Count == 0) return 0;
            ready = queue.ToArray();
            queue.Clear();
        }
        foreach (var task in ready) TryExecuteTask(task);
        return ready.Length;
    }

    protected override void QueueTask(Task task)
    {
        lock (gate) queue.Enqueue(task);
    }

    // Someone waiting for the result runs it at once, unless the work is being held back.
    protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) =>
        !Held && !taskWasPreviouslyQueued && TryExecuteTask(task);

    protected override IEnumerable<Task> GetScheduledTasks()
    {
        lock (gate) return queue.ToArray();
    }
}
