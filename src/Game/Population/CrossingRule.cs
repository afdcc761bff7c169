namespace Terminus.Game.Population;

/// <summary>
/// How an AI vehicle meets a crossing zone ahead: what it reads of the zone, and the speed it aims for.
/// </summary>
public static class CrossingRule
{
    /// <summary>
    /// The speed to aim for with a crossing zone <paramref name="distance"/> metres ahead. Closer than
    /// <paramref name="stopDistance"/> the vehicle goes on only when its light is on (and not flickering)
    /// and nobody is on the crosswalk, or when it is already inside and the crosswalk is empty; otherwise
    /// it stops. Farther away it slows to half speed for people on the crosswalk or for a light it may not
    /// pass; else it keeps its start speed.
    /// </summary>
    public static float TargetSpeed(bool state, bool flicker, int passersbies, bool inside, float distance, float stopDistance, float startSpeed)
    {
        if (flicker) state = false;
        if (distance < stopDistance)
            return (state || inside) && passersbies == 0 ? startSpeed : 0f;
        return passersbies > 0 || (!state && !inside) ? startSpeed * 0.5f : startSpeed;
    }
}
