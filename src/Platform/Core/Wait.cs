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
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, scaled: true);

    /// <summary>Resume once this many seconds of unscaled time have passed (runs during a pause).</summary>
    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, scaled: false);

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
