namespace Terminus.Game.Population;

/// <summary>One lane of the sidewalk around a block: a closed loop walked one way.</summary>
public sealed class WalkLoop
{
    internal WalkLoop(int bx, int bz, int w, PathLine path)
    {
        BlockX = bx;
        BlockZ = bz;
        W = w;
        Path = path;
    }

    public int BlockX { get; }
    public int BlockZ { get; }

    /// <summary>Lane index: 0 runs anticlockwise (seen from above) near the kerb, 1 clockwise nearer the buildings.</summary>
    public int W { get; }

    /// <summary>The loop; its last point is its first.</summary>
    public PathLine Path { get; }

    /// <summary>Crossings off this loop, by distance along it.</summary>
    public WalkExit[] Exits { get; internal set; } = [];

    public float Length => Path.Length;

    /// <summary>The first exit at or after <paramref name="s"/> going round (null if the loop has none).</summary>
    public WalkExit? NextExit(float s, out float ahead)
    {
        ahead = 0f;
        if (Exits.Length == 0) return null;
        foreach (var e in Exits)
        {
            if (e.S >= s)
            {
                ahead = e.S - s;
                return e;
            }
        }
        ahead = Exits[0].S + Length - s;
        return Exits[0];
    }
}
