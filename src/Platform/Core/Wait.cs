namespace Terminus.Platform.Core;

/// <summary>What a routine yields to wait. Yielding null waits one frame, like <see cref="NextFrame"/>.</summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Resume in the next frame, after the frame's <c>OnFrame</c> calls.</summary>
    public static readonly Wait NextFrame = new NextFrameWait();

    /// <summary>Resume at the end of this frame, after rendering.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Resume once this many seconds of game time have passed (frozen while the time scale is 0).</summary>
    public static Wait Seconds(float seconds) => Timed(seconds, scaled: true);

    /// <summary>Resume once this many seconds of unscaled time have passed (runs during a pause).</summary>
    public static Wait RealSeconds(float seconds) => Timed(seconds, scaled: false);

    // A timed wait is read only when it is yielded, so one instance per duration can serve every routine:
    // the blinking and pulsing loops that wait the same time over and over allocate nothing. Each thread
    // keeps its own table (a game runs its routines on one thread), so two games running side by side,
    // as tests do, never push each other's waits out; a table that fills with one-off durations starts over.
    private const int TimedCacheSize = 1024;
    [ThreadStatic] private static Dictionary<long, SecondsWait>? timedCache;

    private static SecondsWait Timed(float seconds, bool scaled)
    {
        float duration = float.IsFinite(seconds) ? seconds : 0f;
        long key = ((long)BitConverter.SingleToInt32Bits(duration) << 1) | (scaled ? 1L : 0L);
        var cache = timedCache ??= new Dictionary<long, SecondsWait>();
        if (cache.TryGetValue(key, out var cached)) return cached;
        if (cache.Count >= TimedCacheSize) cache.Clear();
        var made = new SecondsWait(duration, scaled);
        cache[key] = made;
        return made;
    }

    /// <summary>Resume in the first frame, from the next one on, in which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition ?? throw new ArgumentNullException(nameof(condition)));

    public static Wait While(Func<bool> condition) => Until(() => !condition());

    internal sealed class NextFrameWait : Wait;

    internal sealed class EndOfFrameWait : Wait;

    internal sealed class SecondsWait(float seconds, bool scaled) : Wait
    {
        public float Duration { get; } = float.IsFinite(seconds) ? seconds : 0f;

        public bool Scaled { get; } = scaled;
    }

    internal sealed class UntilWait(Func<bool> condition) : Wait
    {
        public Func<bool> Condition { get; } = condition;
    }
}
