using Terminus.Platform.Core;

namespace Terminus.Game.Population;

/// <summary>
/// The path a pedestrian follows: lane <see cref="w"/> of the sidewalk loop of <see cref="walkPath"/>,
/// and, while it crosses a road, the crosswalk it is on.
/// </summary>
public class MovePath : Component
{
    public WalkPath? walkPath;

    /// <summary>Index of the lane of <see cref="walkPath"/> that this pedestrian uses.</summary>
    public int w;

    internal WalkLoop? loop;
    internal float s;
    internal WalkExit? crossing;
    internal float t;

    /// <summary>Distance along the loop (or along the crosswalk while crossing).</summary>
    public float Distance => crossing != null ? t : s;

    /// <summary>The crosswalk being crossed, if any.</summary>
    public WalkExit? Crossing => crossing;

    public WalkLoop? Loop => loop;

    /// <summary>Puts the pedestrian on lane <paramref name="lane"/> of <paramref name="path"/>, <paramref name="along"/> metres round it.</summary>
    public void Place(WalkPath path, int lane, float along)
    {
        ArgumentNullException.ThrowIfNull(path);
        walkPath = path;
        w = lane;
        loop = path.LoopOf(lane);
        s = loop == null ? 0f : Mathx.Repeat(along, loop.Length);
        crossing = null;
        t = 0f;
    }
}
