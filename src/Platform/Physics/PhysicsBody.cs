using System.Numerics;
using Jitter2.Dynamics;
using Terminus.Platform.Core;

namespace Terminus.Platform.Physics;

/// <summary>How a body moves.</summary>
internal enum BodyKind
{
    /// <summary>A static collider's body: follows its transform when moved, never simulated.</summary>
    Static,

    /// <summary>Follows its transform and pushes what it meets.</summary>
    Kinematic,

    /// <summary>Simulated; writes its pose to its transform after each step.</summary>
    Dynamic,
}

/// <summary>One Jitter body and the scene side it stands for: a rigid body, a static collider or a controller.</summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(int id, RigidBody body, Transform transform, Rigidbody? component)
    {
        Id = id;
        Body = body;
        Transform = transform;
        Component = component;
        body.Tag = this;
    }

    public int Id { get; }

    public RigidBody Body { get; }

    /// <summary>The transform the body follows or drives.</summary>
    public Transform Transform { get; }

    /// <summary>The rigid body component; null for static colliders and controllers.</summary>
    public Rigidbody? Component { get; }

    public readonly List<Collider> Colliders = new();
    public readonly List<WheelCollider> Wheels = new();

    /// <summary>Set for a character controller's own body: it stays upright around the controller's centre.</summary>
    public CharacterController? Controller;

    public BodyKind Kind;
    public bool Interpolated;
    public bool Written;

    /// <summary>Depth of the transform in its hierarchy: parents are written before their children.</summary>
    public int Depth;

    public Vector3 KinematicTargetPosition;
    public Quaternion KinematicTargetRotation = Quaternion.Identity;
    public bool ShapesDirty = true;
    public bool Removed;

    /// <summary>A static body kept while its collider is off: the collider still lists the shapes, out of the world.</summary>
    public bool HoldsParkedShapes;

    /// <summary>False for bodies whose contacts the filter drops (a rigid body with detection off).</summary>
    public volatile bool DetectCollisions = true;

    /// <summary>Offset of the centre of mass from the transform's origin, in the body's rotation frame.</summary>
    public Vector3 CenterOfMass;

    // The transform's Version right after the engine last wrote or read it; anything else moved it.
    public int SeenVersion = -1;
    public Vector3 SeenScale = Vector3.One;

    // Poses of the transform (not the centre of mass) after the last two steps, for interpolation.
    public Vector3 PreviousPosition;
    public Quaternion PreviousRotation = Quaternion.Identity;
    public Vector3 CurrentPosition;
    public Quaternion CurrentRotation = Quaternion.Identity;
    public bool ShowingInterpolated;

    public Vector3 LastGoodPosition;
    public Quaternion LastGoodRotation = Quaternion.Identity;
    public bool ReportedUnstable;
    public bool ReportedFallen;

    // Velocities at the start of the step, for the impact speed of contacts the step made.
    public Vector3 PreVelocity;
    public Vector3 PreAngularVelocity;
    public Vector3 PrePosition;

    // Applied component settings, to notice changes of the public fields.
    public float AppliedMass = float.NaN;
    public float AppliedDrag = float.NaN;
    public float AppliedAngularDrag = float.NaN;
    public RigidbodyConstraints AppliedConstraints;
    public bool AppliedCcd;

    public bool IsStatic => Kind == BodyKind.Static;

    public bool IsDynamic => Kind == BodyKind.Dynamic;

    public Vector3 PointVelocityBeforeStep(Vector3 point) =>
        Kind == BodyKind.Static ? Vector3.Zero : PreVelocity + Vector3.Cross(PreAngularVelocity, point - PrePosition);

    public override string ToString() => Transform.Path;
}
