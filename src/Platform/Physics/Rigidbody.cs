using System.Numerics;
using Terminus.Platform.Core;

namespace Terminus.Platform.Physics;

/// <summary>
/// Makes its object (and the colliders on it and below it) a simulated body. The public fields are read
/// before every physics step, so changing <see cref="isKinematic"/>, <see cref="mass"/> or
/// <see cref="drag"/> at run time takes effect from the next step. A kinematic body follows its transform
/// and pushes what it meets; a dynamic one is moved by forces, contacts and joints and writes its pose to
/// its transform after each step.
/// </summary>
public sealed class Rigidbody : Component, ICustomCopy
{
    /// <summary>Kilograms.</summary>
    public float mass = 1f;

    /// <summary>Linear damping per second: each step keeps 1 / (1 + drag · step) of the velocity.</summary>
    public float drag;

    public float angularDrag = 0.05f;
    public bool useGravity = true;

    /// <summary>Stops responding to forces and stays where it is; the transform moves it from then on.</summary>
    public bool isKinematic;

    public RigidbodyInterpolation interpolation;
    public RigidbodyConstraints constraints;

    /// <summary>When false the body passes through everything (triggers still see it).</summary>
    public bool detectCollisions = true;

    /// <summary>Sweeps fast motion so thin walls are not tunnelled through.</summary>
    public bool continuousCollision;

    internal PhysicsBody? body;
    internal PhysicsWorld? world;
    internal Vector3? centerOfMassOverride;
    internal Vector3 pendingImpulse;
    internal Vector3 pendingAngularImpulse;
    internal Vector3 pendingAngularVelocityChange;
    internal bool hasPending;
    private Vector3 storedVelocity;
    private Vector3 storedAngularVelocity;

    /// <summary>Velocity of the centre of mass, m/s.</summary>
    public Vector3 velocity
    {
        get => body != null ? (Vector3)body.Body.Velocity : storedVelocity;
        set
        {
            if (!Mathx.IsFinite(value)) return;
            storedVelocity = value;
            if (body != null && body.IsDynamic) body.Body.Velocity = value;
        }
    }

    /// <summary>Radians per second about the world axes.</summary>
    public Vector3 angularVelocity
    {
        get => body != null ? (Vector3)body.Body.AngularVelocity : storedAngularVelocity;
        set
        {
            if (!Mathx.IsFinite(value)) return;
            storedAngularVelocity = value;
            if (body != null && body.IsDynamic) body.Body.AngularVelocity = value;
        }
    }

    /// <summary>The centre of mass in the object's local frame (unscaled); computed from the colliders until set.</summary>
    public Vector3 centerOfMass
    {
        get => body?.CenterOfMass ?? centerOfMassOverride ?? Vector3.Zero;
        set
        {
            if (!Mathx.IsFinite(value)) return;
            centerOfMassOverride = value;
            world?.MarkShapesDirty(this);
        }
    }

    public Vector3 worldCenterOfMass => body != null ? (Vector3)body.Body.Position : Transform.TransformPoint(centerOfMass);

    /// <summary>Shorthand for the three rotation flags of <see cref="constraints"/>.</summary>
    public bool freezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>The pose of the body's transform (the simulated one, even while an interpolated pose is shown).</summary>
    public Vector3 position
    {
        get => body != null && body.IsDynamic ? body.CurrentPosition : Transform.Position;
        set => MovePosition(value);
    }

    public Quaternion rotation
    {
        get => body != null && body.IsDynamic ? body.CurrentRotation : Transform.Rotation;
        set => MoveRotation(value);
    }

    /// <summary>Puts the body there: a kinematic body travels there during the next step, a dynamic one jumps.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    public void ResetCenterOfMass()
    {
        centerOfMassOverride = null;
        world?.MarkShapesDirty(this);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Mathx.IsFinite(force) || isKinematic) return;
        pendingImpulse += ToImpulse(force, mode);
        hasPending = true;
        WakeUp();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(force), mode);

    /// <summary>A force at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Mathx.IsFinite(force) || !Mathx.IsFinite(position) || isKinematic) return;
        var j = ToImpulse(force, mode);
        pendingImpulse += j;
        pendingAngularImpulse += Vector3.Cross(position - worldCenterOfMass, j);
        hasPending = true;
        WakeUp();
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Mathx.IsFinite(torque) || isKinematic) return;
        float dt = StepSeconds;
        switch (mode)
        {
            case ForceMode.Force: pendingAngularImpulse += torque * dt; break;
            case ForceMode.Impulse: pendingAngularImpulse += torque; break;
            case ForceMode.Acceleration: pendingAngularVelocityChange += torque * dt; break;
            case ForceMode.VelocityChange: pendingAngularVelocityChange += torque; break;
        }
        hasPending = true;
        WakeUp();
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Transform.TransformDirection(torque), mode);

    /// <summary>The world velocity of a point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    public bool IsSleeping() => body != null && !body.Body.IsActive;

    public void WakeUp()
    {
        if (body != null && !body.IsStatic && !body.Body.IsActive) body.Body.SetActivationState(true);
    }

    public void Sleep()
    {
        if (body != null && !body.IsStatic) body.Body.SetActivationState(false);
    }

    private float StepSeconds => owner?.Scene?.Host.Time.FixedDeltaTime ?? GameTime.DefaultFixedDeltaTime;

    private Vector3 ToImpulse(Vector3 v, ForceMode mode) => mode switch
    {
        ForceMode.Force => v * StepSeconds,
        ForceMode.Acceleration => v * StepSeconds * MathF.Max(mass, PhysicsWorld.MinMass),
        ForceMode.Impulse => v,
        _ => v * MathF.Max(mass, PhysicsWorld.MinMass),
    };

    internal Vector3 StoredVelocity => storedVelocity;

    internal Vector3 StoredAngularVelocity => storedAngularVelocity;

    internal void ClearPending()
    {
        pendingImpulse = pendingAngularImpulse = pendingAngularVelocityChange = Vector3.Zero;
        hasPending = false;
    }

    internal void RememberVelocities(Vector3 linear, Vector3 angular)
    {
        storedVelocity = linear;
        storedAngularVelocity = angular;
    }

    protected override void OnEnabled() => Scene.Physics.Register(this);

    protected override void OnDisabled() => world?.Unregister(this);

    protected override void OnDestroyed() => world?.Unregister(this);

    void ICustomCopy.CopyFrom(Component source, ICloneMap map)
    {
        if (source is Rigidbody rb) centerOfMassOverride = rb.centerOfMassOverride;
    }
}
