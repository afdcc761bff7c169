namespace Terminus.Game.Population;

/// <summary>One direction of one road between two neighbouring junctions, from the far side of the first junction to the stop line of the second.</summary>
public sealed class RoadLane
{
    internal RoadLane(int index, int i0, int j0, int i1, int j1, PathLine path, int lane = 0)
    {
        Index = index;
        Lane = lane;
        FromI = i0;
        FromJ = j0;
        ToI = i1;
        ToJ = j1;
        Path = path;
    }

    public int Index { get; }

    /// <summary>Which of the road's lanes this way: 0 by the kerb, counted inwards (an avenue has two).</summary>
    public int Lane { get; }
    public int FromI { get; }
    public int FromJ { get; }
    public int ToI { get; }
    public int ToJ { get; }
    public PathLine Path { get; }

    /// <summary>The ways on through the junction at the lane's end.</summary>
    public LaneTurn[] Turns { get; internal set; } = [];

    public override string ToString() => Lane == 0 ? $"lane ({FromI},{FromJ})->({ToI},{ToJ})" : $"lane ({FromI},{FromJ})->({ToI},{ToJ}) #{Lane}";
}
