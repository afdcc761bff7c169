namespace Terminus.Platform.Rendering;

/// <summary>How a trail's ribbon is turned.</summary>
public enum TrailAlignment
{
    /// <summary>Always faces the camera (smoke streaks, light trails).</summary>
    View,

    /// <summary>Lies flat, across the object's up direction at each point (skid marks on the road).</summary>
    Flat,
}
