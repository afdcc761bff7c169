using System.Diagnostics;

namespace Terminus.Platform.Physics;

/// <summary>Summed time of the parts of the physics steps: before Jitter, Jitter, poses, triggers, contacts, events.</summary>
internal sealed class StepTimings
{
    private readonly long[] ticks = new long[6];

    public static readonly string[] Names = { "prepare+wheels", "jitter", "poses", "triggers", "contacts", "events" };

    public int Steps { get; private set; }

    /// <summary>Bytes our code allocated on the stepping thread, summed over the steps (Jitter's own step not counted).</summary>
    public long OwnBytes { get; private set; }

    /// <summary>Bytes Jitter's step allocated on the stepping thread.</summary>
    public long JitterBytes { get; private set; }

    public void AddBytes(long own, long jitter)
    {
        OwnBytes += own;
        JitterBytes += jitter;
    }

    public void Add(long prepare, long jitter, long poses, long triggers, long contacts, long events)
    {
        ticks[0] += prepare;
        ticks[1] += jitter;
        ticks[2] += poses;
        ticks[3] += triggers;
        ticks[4] += contacts;
        ticks[5] += events;
        Steps++;
    }

    public void Reset()
    {
        Array.Clear(ticks);
        Steps = 0;
        OwnBytes = 0;
        JitterBytes = 0;
    }

    /// <summary>Mean milliseconds per step of part <paramref name="index"/>.</summary>
    public double MeanMs(int index) => Steps == 0 ? 0 : ticks[index] * 1000.0 / Stopwatch.Frequency / Steps;
}
