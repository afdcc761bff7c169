namespace Terminus.Platform.Core;

/// <summary>
/// Game time, frame time and the time scale. Game time is scaled: at time scale 0 it stands still,
/// and so do timed waits and physics steps; unscaled time always runs.
/// </summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private double time;
    private double unscaledTime;
    private float deltaTime;
    private float timeScale = 1f;

    /// <summary>Seconds of scaled time since the host started.</summary>
    public float Time => (float)time;

    public double TimeAsDouble => time;

    /// <summary>The scaled duration of this frame; inside a physics step it is the fixed step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : deltaTime;

    public float UnscaledDeltaTime { get; private set; }

    public float UnscaledTime => (float)unscaledTime;

    public double UnscaledTimeAsDouble => unscaledTime;

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>A frame longer than this (a stall, a debugger) counts as this long.</summary>
    public float MaxDeltaTime { get; set; } = 0.1f;

    /// <summary>At most this many physics steps run in one frame; the rest of a long frame is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 5;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public long FrameCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>How far the frame has gone past the last physics step, as a fraction of a step (0..1).</summary>
    public float PhysicsAlpha { get; internal set; }

    internal void Advance(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        if (realDelta > MaxDeltaTime) realDelta = MaxDeltaTime;
        UnscaledDeltaTime = realDelta;
        unscaledTime += realDelta;
        deltaTime = realDelta * timeScale;
        time += deltaTime;
        FrameCount++;
    }
}
