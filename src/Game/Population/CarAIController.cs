namespace Terminus.Game.Population;

/// <summary>An AI car that follows lane paths and stops for lights, pedestrians and the cars ahead.</summary>
public class CarAIController : LaneFollower
{
}
