using Terminus.Platform.Core;

namespace Terminus.Game.Population;

/// <summary>The sidewalk around one block: its lanes (loops walked one way each) and one spawn point per lane.</summary>
public class WalkPath : Component
{
    /// <summary>One spawn point per lane, by lane index.</summary>
    public SpawnPoint[] SpawnPoints = [];

    public int blockX;
    public int blockZ;

    internal WalkNetwork? network;

    /// <summary>The walk path of each block, by block, so a pedestrian crossing over finds the next one.</summary>
    internal WalkPath[,]? all;

    public WalkLoop? LoopOf(int lane) =>
        network != null && lane >= 0 && lane < WalkNetwork.LaneCount ? network.Loop(blockX, blockZ, lane) : null;

    internal WalkPath? Of(WalkLoop loop) => all?[loop.BlockX, loop.BlockZ];
}
