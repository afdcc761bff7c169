using System.Numerics;

namespace Terminus.Platform.Physics;

/// <summary>Where a wheel touches the ground and how its tyre is slipping there.</summary>
public struct WheelHit
{
    public Vector3 point;
    public Vector3 normal;

    /// <summary>The rolling direction on the ground (steer included).</summary>
    public Vector3 forwardDir;

    /// <summary>The direction to the wheel's right on the ground.</summary>
    public Vector3 sidewaysDir;

    /// <summary>The suspension force, newtons.</summary>
    public float force;

    /// <summary>The ground; its tag tells the surface (e.g. "Road").</summary>
    public Collider? collider;

    /// <summary>Slip along the rolling direction: negative while the tyre spins faster than the ground (driving), positive while it lags (braking).</summary>
    public float forwardSlip;

    /// <summary>The slip angle, radians: positive while the tyre slides to its right.</summary>
    public float sidewaysSlip;
}
