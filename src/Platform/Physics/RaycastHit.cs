using System.Numerics;
using Terminus.Platform.Core;

namespace Terminus.Platform.Physics;

/// <summary>Where a ray or sweep met a collider.</summary>
public struct RaycastHit
{
    public Vector3 point;

    /// <summary>The surface normal at <see cref="point"/>, facing the ray.</summary>
    public Vector3 normal;

    /// <summary>Distance from the query's origin along its direction.</summary>
    public float distance;

    public Collider? collider;

    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    public readonly Transform? transform => collider?.Transform;
}
