/*
 * Keeps the solver constraints of character joints in line with the bodies they join. BuildJoints
 * compares the bodies a joint was last built for with those it has now and, when they differ,
 * removes the old constraints and makes new ones. RemoveConstraints leaves the joint blank, so a
 * later BuildJoints tries again. CreateConstraints also lists joined bodies that should not
 * collide in ignoredBodyPairs, and RemoveConstraints takes that entry out.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Terminus.Platform.Physics;

// Ragdoll joints on Jitter's ball socket, cone limit and twist angle. They are made (with world-space data,
// while the pose is valid) once both bodies exist, and again when a body's shapes are rebuilt.
public sealed partial class PhysicsWorld
{
    private void BuildJoints()
    {
        foreach (var j in joints)
        {
            if (!j.IsActiveAndEnabled) continue;
            var own = OwnRigidbody(j)?.body;
            var other = j.connectedBody != null && j.connectedBody.IsActiveAndEnabled ? j.connectedBody.body : null;
            if (j.connectedBody != null && other == null) own = null; // wait for the connected body
            // Already built for these same two bodies. A rebuild here would throw away the
            // solver's stored impulses.
            if (j.ballSocket != null && ReferenceEquals(j.ownBody, own) && ReferenceEquals(j.connected, other)) continue;
            RemoveConstraints(j);
            // Nothing to build yet, or both ends are the same body. The old constraints are gone
            // by now either way.
            if (own == null || ReferenceEquals(own, other)) continue;
            CreateConstraints(j, own, other);
        }
    }

    private static Rigidbody? OwnRigidbody(CharacterJoint j)
    {
        var list = j.SceneObject.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Rigidbody rb && rb.body != null && rb.IsActiveAndEnabled) return rb;
        return null;
    }

    private void CreateConstraints(CharacterJoint j, PhysicsBody own, PhysicsBody? other)
    {
        var b2 = own.Body;
        // Without a connected body the joint hangs from Jitter's fixed null body, that is, from a
        // point in the world.
        var b1 = other?.Body ?? world.NullBody;
        var t = j.Transform;
        var anchor = t.TransformPoint(j.anchor);
        // An axis of almost no length can't be normalized, so X stands in for it.
        var axis = t.TransformDirection(j.axis.LengthSquared() > 1e-12f ? Vector3.Normalize(j.axis) : Vector3.UnitX);
        // A limit of 0 becomes 1 degree and one of 200 becomes 179.
        float swing = Math.Clamp(j.swingLimit, 1f, 179f);
        // Min and Max put swapped limits in order: low 40 and high -20 give -20 to 40.
        float low = Math.Clamp(MathF.Min(j.lowTwistLimit, j.highTwistLimit), -179f, 179f);
        float high = Math.Clamp(MathF.Max(j.lowTwistLimit, j.highTwistLimit), -179f, 179f);
        try
        {
            var ball = world.CreateConstraint<BallSocket>(b1, b2);
            ball.Initialize(anchor);
            var cone = world.CreateConstraint<ConeLimit>(b1, b2);
            cone.Initialize(axis, AngularLimit.FromDegree(0f, swing));
            var twist = world.CreateConstraint<TwistAngle>(b1, b2);
            twist.Initialize(axis, axis, AngularLimit.FromDegree(low, high));
            j.ballSocket = ball;
            j.coneLimit = cone;
            j.twistAngle = twist;
        }
        catch (ArgumentException e)
        {
            log.Warn($"physics: {j.SceneObject.Path}: CharacterJoint could not be made ({e.Message}).");
            RemoveConstraints(j);
            return;
        }
        // What BuildJoints compares with next time.
        j.ownBody = own;
        j.connected = other;
        if (other != null && !j.enableCollision)
        {
            // Kept so that RemoveConstraints can take out the same key; 0 means no entry was made.
            j.ignoredPair = PhysicsPair.MakeKey(own.Id, other.Id);
            ignoredBodyPairs.Add(j.ignoredPair);
        }
    }

    private void RemoveConstraints(CharacterJoint j)
    {
        // A constraint can be invalid by now, and such a one is not removed from the world again.
        if (j.ballSocket != null && j.ballSocket.IsValid) world.Remove(j.ballSocket);
        if (j.coneLimit != null && j.coneLimit.IsValid) world.Remove(j.coneLimit);
        if (j.twistAngle != null && j.twistAngle.IsValid) world.Remove(j.twistAngle);
        j.ballSocket = null;
        j.coneLimit = null;
        j.twistAngle = null;
        if (j.ignoredPair != 0)
        {
            ignoredBodyPairs.Remove(j.ignoredPair);
            j.ignoredPair = 0;
        }
        j.ownBody = null;
        j.connected = null;
    }

    /// <summary>A body changed from kinematic to simulated: its joints start from rest, not from old impulses.</summary>
    private void ResetJointsOf(PhysicsBody b)
    {
        // Either end counts, since the stored impulses act on both bodies.
        foreach (var j in joints)
        {
            if (!ReferenceEquals(j.ownBody, b) && !ReferenceEquals(j.connected, b)) continue;
            j.ballSocket?.ResetWarmStart();
            j.coneLimit?.ResetWarmStart();
            j.twistAngle?.ResetWarmStart();
        }
    }
}
