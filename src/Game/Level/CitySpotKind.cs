namespace Terminus.Game.Level;

/// <summary>How a <see cref="CitySpot"/> names its place in the city.</summary>
public enum CitySpotKind
{
    /// <summary>On a lane: from a junction towards its neighbour, metres along.</summary>
    Lane,

    /// <summary>In a block: metres east and north of its centre.</summary>
    Block,
}
