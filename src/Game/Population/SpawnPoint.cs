using Terminus.Platform.Core;

namespace Terminus.Game.Population;

/// <summary>Creates pedestrians on one lane of a walk path, and replaces the ones that are gone.</summary>
public class SpawnPoint : Component
{
    /// <summary>Queues one spawn request here.</summary>
    public void AddToSpawnQuery(MovePathParams param)
    {
        ArgumentNullException.ThrowIfNull(param);
    }
}
