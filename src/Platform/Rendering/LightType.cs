namespace Terminus.Platform.Rendering;

public enum LightType
{
    /// <summary>Parallel rays along the object's forward (the sun).</summary>
    Directional,

    /// <summary>From the object's position in every direction, fading to nothing at its range.</summary>
    Point,

    /// <summary>A cone along the object's forward, <see cref="Light.spotAngle"/> wide.</summary>
    Spot,
}
