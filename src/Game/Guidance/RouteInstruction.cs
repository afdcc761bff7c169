namespace Terminus.Game.Guidance;

/// <summary>What the player is told to do next.</summary>
public enum GuideCue
{
    None = 0,
    TurnLeft = 1,
    TurnRight = 2,
    /// <summary>A bus stop where the passengers wait.</summary>
    Stop = 3,
    /// <summary>The final bay, straight on.</summary>
    Bay = 4,
    /// <summary>The final bay, through a left turn off the road.</summary>
    BayLeft = 5,
    /// <summary>The final bay, through a right turn off the road.</summary>
    BayRight = 6,
    /// <summary>A bay the bus backs into, ahead: it drives past the mouth to where it stops and reverses.</summary>
    BayReverse = 7,
    /// <summary>Level with a reverse bay's mouth: stop and back in.</summary>
    ReverseIn = 8,
}

/// <summary>
/// One step of the route: what to do and where, as metres along the route's line from where it was
/// planned. <see cref="Stop"/> is the stop's number on the route (from 0) for a stop, otherwise −1.
/// </summary>
public readonly record struct RouteInstruction(GuideCue Cue, float At, int Stop = -1)
{
    public bool IsTurn => Cue is GuideCue.TurnLeft or GuideCue.TurnRight;

    public bool IsBay => Cue is GuideCue.Bay or GuideCue.BayLeft or GuideCue.BayRight or GuideCue.BayReverse or GuideCue.ReverseIn;
}
