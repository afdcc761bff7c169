using System.Numerics;

namespace Terminus.Platform.Physics;

/// <summary>One point where two colliders touch, seen from the collider that receives the event.</summary>
public struct ContactPoint
{
    public Vector3 point;

    /// <summary>Points from the other collider towards this one.</summary>
    public Vector3 normal;

    /// <summary>Negative while the shapes overlap.</summary>
    public float separation;
}
