namespace Terminus.Game.Autopilot;

/// <summary>What the autopilot is doing.</summary>
public enum AutopilotPhase
{
    /// <summary>Switched off, or waiting for the level and its vehicle.</summary>
    Idle = 0,
    Driving = 1,
    /// <summary>Standing in a stop zone until the passengers have boarded.</summary>
    Boarding = 2,
    /// <summary>Standing in the final bay until the level is won.</summary>
    Parked = 3,
    /// <summary>Backing off after getting stuck, overshooting or a boarding that did not happen.</summary>
    Recovering = 4,
    /// <summary>The level is over (won or lost).</summary>
    Done = 5,
}
