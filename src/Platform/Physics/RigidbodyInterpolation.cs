namespace Terminus.Platform.Physics;

/// <summary>How a body's drawn pose is made between physics steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>The transform shows the last simulated pose.</summary>
    None,

    /// <summary>The transform shows a pose between the last two steps, so motion looks smooth at any frame rate.</summary>
    Interpolate,
}
