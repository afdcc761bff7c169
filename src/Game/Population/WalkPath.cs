using Terminus.Platform.Core;

namespace Terminus.Game.Population;

/// <summary>A set of lanes that pedestrians walk, with one spawn point per lane.</summary>
public class WalkPath : Component
{
    /// <summary>One spawn point per lane, by lane index.</summary>
    public SpawnPoint[] SpawnPoints = [];
}
