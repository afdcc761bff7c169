using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Terminus.Platform.Core;

namespace Terminus.Platform.Physics;

/// <summary>
/// A ragdoll joint: holds this object's rigid body to <see cref="connectedBody"/> (or to the world) at
/// <see cref="anchor"/>, lets it swing within a cone around <see cref="axis"/> and twist about it within
/// the twist limits. The limits are measured from the pose both bodies have when the joint is made.
/// </summary>
public sealed class CharacterJoint : Component
{
    /// <summary>The body this one hangs from (the parent bone); null holds it to the world.</summary>
    public Rigidbody? connectedBody;

    /// <summary>The pivot, in this object's local space.</summary>
    public Vector3 anchor;

    /// <summary>The twist axis (along the bone), in this object's local space.</summary>
    public Vector3 axis = Vector3.UnitX;

    /// <summary>Half-angle of the swing cone, degrees (0 … 179).</summary>
    public float swingLimit = 40f;

    public float lowTwistLimit = -20f;
    public float highTwistLimit = 70f;

    /// <summary>Whether the two joined bodies collide with each other.</summary>
    public bool enableCollision;

    internal PhysicsWorld? world;
    internal PhysicsBody? ownBody;
    internal PhysicsBody? connected;
    internal BallSocket? ballSocket;
    internal ConeLimit? coneLimit;
    internal TwistAngle? twistAngle;
    internal long ignoredPair;

    /// <summary>The current swing angle between the two bodies' axes, degrees (0 while the joint is not built).</summary>
    public float currentSwing => coneLimit == null ? 0f : coneLimit.Angle.Degree;

    /// <summary>The current twist angle, degrees.</summary>
    public float currentTwist => twistAngle == null ? 0f : twistAngle.Angle.Degree;

    protected override void OnEnabled() => Scene.Physics.Register(this);

    protected override void OnDisabled() => world?.Unregister(this);

    protected override void OnDestroyed() => world?.Unregister(this);
}
