namespace Terminus.Platform.UI;

public enum FillMethod
{
    /// <summary>Fills from the left (or from the right with fillOrigin 1).</summary>
    Horizontal,

    /// <summary>Fills from the bottom (or from the top with fillOrigin 1).</summary>
    Vertical,

    /// <summary>A pie slice clockwise from the top (counter-clockwise with fillOrigin 1).</summary>
    Radial360,
}
