using System.Numerics;
using Terminus.Platform.Core;

namespace Terminus.Game.Population;

/// <summary>One crosswalk between two blocks' sidewalks.</summary>
public sealed class WalkCrossing
{
    internal WalkCrossing(int index, Vector3 centre, Vector3 across)
    {
        Index = index;
        Centre = centre;
        Across = across;
    }

    public int Index { get; }

    /// <summary>The middle of the crosswalk, on the road's centre line.</summary>
    public Vector3 Centre { get; }

    /// <summary>Unit direction across the road.</summary>
    public Vector3 Across { get; }

    /// <summary>The crossing zone over this crosswalk, once looked up (null: none there).</summary>
    internal Component? Zone { get; set; }

    internal bool ZoneLookedUp { get; set; }
}
