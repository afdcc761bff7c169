namespace Terminus.Game.Population;

/// <summary>An AI cyclist riding the road's edge; it stops by the same rules as the cars.</summary>
public class BcycleGyroController : LaneFollower
{
    public BcycleGyroController()
    {
        startSpeed = 5f;
        length = 1.8f;
        width = 0.6f;
        acceleration = 1.5f;
        braking = 4f;
        minimumGap = 1.5f;
        stopDistance = 4f;
        lookAhead = 12f;
        pressedSeconds = 1.5f;
    }
}
