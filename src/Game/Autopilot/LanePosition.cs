namespace Terminus.Game.Autopilot;

/// <summary>
/// A place on the right-hand lane of one road between two neighbouring junctions: the lane runs from
/// junction (<see cref="I0"/>, <see cref="J0"/>) to (<see cref="I1"/>, <see cref="J1"/>), and the place
/// lies <see cref="Along"/> metres past the first junction's centre.
/// </summary>
public readonly record struct LanePosition(int I0, int J0, int I1, int J1, float Along)
{
    /// <summary>Heading of the lane: 0 north (+Z), 1 east (+X), 2 south, 3 west.</summary>
    public int Direction => RoadRouter.DirectionOf(I1 - I0, J1 - J0);
}
