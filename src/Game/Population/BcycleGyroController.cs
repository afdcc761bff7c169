using Terminus.Platform.Core;

namespace Terminus.Game.Population;

/// <summary>An AI cyclist riding the road's edge; it stops by the same rules as the cars.</summary>
public class BcycleGyroController : Component
{
    /// <summary>Set by crossing zones and junction volumes while the cyclist is inside them.</summary>
    public bool insideSemaphore;
}
