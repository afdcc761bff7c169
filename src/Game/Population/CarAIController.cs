using Terminus.Platform.Core;

namespace Terminus.Game.Population;

/// <summary>An AI car that follows lane paths and stops for lights, pedestrians and the cars ahead.</summary>
public class CarAIController : Component
{
    /// <summary>Set by crossing zones and junction volumes while the car is inside them.</summary>
    public bool insideSemaphore;
}
