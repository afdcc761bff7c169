namespace Terminus.Game.Population;

/// <summary>A way through a junction: from the stop line of one lane to the start of another.</summary>
public sealed class LaneTurn
{
    internal LaneTurn(RoadLane from, RoadLane to, TurnKind kind, PathLine path)
    {
        From = from;
        To = to;
        Kind = kind;
        Path = path;
    }

    public RoadLane From { get; }
    public RoadLane To { get; }
    public TurnKind Kind { get; }
    public PathLine Path { get; }

    /// <summary>The light that lets a vehicle take this way.</summary>
    public VehiclesAllow Allow => Kind == TurnKind.Straight ? VehiclesAllow.Forward : VehiclesAllow.Turn;
}
