namespace Terminus.Game.Autopilot;

/// <summary>Where the autopilot is heading.</summary>
public enum AutopilotTarget
{
    None = 0,
    Checkpoint = 1,
    Stop = 2,
    Bay = 3,
}
