namespace Terminus.Game.Content.Traffic;

/// <summary>The lamps a signal head can carry, each with its own lit colour.</summary>
public enum SignalLamp
{
    Red = 0,
    Yellow = 1,
    Green = 2,
    Arrow = 3,
    WalkRed = 4,
    WalkGreen = 5,
}
