namespace Terminus.Game.Population;

/// <summary>How a lane connection crosses a junction.</summary>
public enum TurnKind
{
    Straight,
    Left,
    Right,
}
