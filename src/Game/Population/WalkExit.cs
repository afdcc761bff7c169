namespace Terminus.Game.Population;

/// <summary>A place on a sidewalk loop where a pedestrian may leave it over a crosswalk to the next block's loop.</summary>
public sealed class WalkExit
{
    internal WalkExit(float s, WalkCrossing crossing, WalkLoop target, float targetS, PathLine path, float kerbIn, float kerbOut)
    {
        S = s;
        Crossing = crossing;
        Target = target;
        TargetS = targetS;
        Path = path;
        KerbIn = kerbIn;
        KerbOut = kerbOut;
    }

    /// <summary>Distance along the loop where the crossing starts.</summary>
    public float S { get; }

    public WalkCrossing Crossing { get; }

    public WalkLoop Target { get; }

    /// <summary>Distance along the target loop where the crossing ends.</summary>
    public float TargetS { get; }

    /// <summary>The walk across: sidewalk, carriageway, sidewalk.</summary>
    public PathLine Path { get; }

    /// <summary>Distance along <see cref="Path"/> where the kerb is (a pedestrian waits short of it).</summary>
    public float KerbIn { get; }

    /// <summary>Distance along <see cref="Path"/> of the kerb on the far side.</summary>
    public float KerbOut { get; }
}
