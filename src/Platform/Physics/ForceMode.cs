namespace Terminus.Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the physics step.</summary>
    Force,

    /// <summary>Metres per second squared, applied over the step whatever the mass.</summary>
    Acceleration,

    /// <summary>Newton-seconds, applied at once.</summary>
    Impulse,

    /// <summary>Metres per second, applied at once whatever the mass.</summary>
    VelocityChange,
}
