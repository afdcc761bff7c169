using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Terminus.Platform.Core;

namespace Terminus.Platform.Physics;

// Which colliders belong to which body, and the Jitter bodies and shapes that stand for them. Changes
// (a collider enabled, a rigid body removed) only mark the world dirty; the next step or query settles them,
// so the order in which a scene's components come alive does not matter.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The scene is ending: its objects go one by one, but the world goes with them, so nothing is taken
    /// out of it piece by piece (thousands of static colliders would cost a good share of a level's load)
    /// and no contact ends with an exit event.
    /// </summary>
    internal void BeginUnload() => closing = true;

    internal void Register(Collider c)
    {
        if (disposed || closing) return;
        c.world = this;
        EnsureId(c);
        if (colliderSet.Add(c)) colliders.Add(c);
        PhysicsEventMask.Learn(c.SceneObject);
        topologyDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (closing) return;
        if (!colliderSet.Remove(c))
        {
            // Destroyed while switched off: its kept body goes now.
            if (c.parkedBody != null) DropParked(c);
            return;
        }
        colliders.Remove(c);
        EndPairs(c);
        if (!Park(c)) Detach(c);
        topologyDirty = true;
    }

    /// <summary>
    /// A static collider switched off keeps its Jitter body, with its shapes taken out of the world, so that
    /// switching it on again (a route's next checkpoint, a barrier raised and lowered) makes no new
    /// Jitter objects. Only a collider alone on its own static body whose shapes can take a new size where
    /// they are; any other is taken apart as before.
    /// </summary>
    private bool Park(Collider c)
    {
        var b = c.body;
        if (b == null || b.Removed || b.Component != null || b.Controller != null || c.OwnsBody) return false;
        if (b.Colliders.Count != 1 || !c.CanResizeInPlace) return false;
        movingShapesDirty = true;
        foreach (var s in c.shapes)
        {
            shapeOwners.Remove(s.ShapeId);
            if (s.RigidBody == b.Body) b.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        b.Colliders.Clear();
        b.HoldsParkedShapes = true;
        bodies.Remove(b);
        c.body = null;
        c.parkedBody = b;
        return true;
    }

    /// <summary>A kept body that will not be used again leaves the Jitter world.</summary>
    private void DropParked(Collider c)
    {
        var b = c.parkedBody!;
        c.parkedBody = null;
        c.shapes.Clear();
        b.HoldsParkedShapes = false;
        if (b.Removed) return;
        b.Removed = true;
        world.Remove(b.Body);
    }

    /// <summary>A collider switched on again gets its kept body back, in the world's list, placed where its transform is.</summary>
    private PhysicsBody Unpark(Collider c)
    {
        var b = c.parkedBody!;
        c.parkedBody = null;
        var t = b.Transform;
        b.Body.Position = t.Position;
        b.Body.Orientation = t.Rotation;
        b.SeenScale = t.LossyScale;
        b.SeenVersion = t.Version;
        bodies.Add(b);
        return b;
    }

    /// <summary>
    /// Puts a kept body's shapes back into the world with the collider's present size, centre and scale;
    /// false when they must be made again (the collider turned trigger or solid while it was off).
    /// </summary>
    private bool RestoreParkedShapes(PhysicsBody b)
    {
        if (!b.HoldsParkedShapes) return false;
        b.HoldsParkedShapes = false;
        if (b.Removed || b.Colliders.Count != 1) return false;
        var c = b.Colliders[0];
        if (c.shapes.Count == 0 || c.isTrigger != c.builtTrigger || !c.IsActiveAndEnabled || !c.CanResizeInPlace) return false;
        b.ShapesDirty = false;
        c.ResizeInPlace(new Collider.ShapeFrame(Quaternion.Identity, Vector3.Zero, c.Transform.LossyScale));
        foreach (var s in c.shapes)
        {
            b.Body.AddShape(s, MassInertiaUpdateMode.Preserve);
            shapeOwners[s.ShapeId] = c;
        }
        b.Body.Friction = Math.Clamp(c.friction, 0f, 10f);
        b.Body.Restitution = Math.Clamp(c.bounciness, 0f, 1f);
        c.triggerSnapshot = c.isTrigger;
        c.layerSnapshot = c.SceneObject.Layer;
        return true;
    }

    internal void Register(Rigidbody rb)
    {
        if (disposed || closing) return;
        rb.world = this;
        if (!rigidbodies.Contains(rb)) rigidbodies.Add(rb);
        PhysicsEventMask.Learn(rb.SceneObject);
        topologyDirty = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        if (closing || !rigidbodies.Remove(rb)) return;
        if (rb.body != null)
        {
            var b = rb.body;
            rb.RememberVelocities(b.Body.Velocity, b.Body.AngularVelocity);
            foreach (var c in b.Colliders.ToArray()) Detach(c);
            RemoveBody(b);
            rb.body = null;
        }
        topologyDirty = true;
    }

    internal void Register(WheelCollider w)
    {
        if (disposed || closing) return;
        w.world = this;
        if (!wheels.Contains(w)) wheels.Add(w);
        topologyDirty = true;
    }

    internal void Unregister(WheelCollider w)
    {
        if (closing || !wheels.Remove(w)) return;
        w.body?.Wheels.Remove(w);
        w.body = null;
        topologyDirty = true;
    }

    internal void Register(CharacterJoint j)
    {
        if (disposed || closing) return;
        j.world = this;
        if (!joints.Contains(j)) joints.Add(j);
        topologyDirty = true;
    }

    internal void Unregister(CharacterJoint j)
    {
        if (closing || !joints.Remove(j)) return;
        RemoveConstraints(j);
        topologyDirty = true;
    }

    internal void MarkShapesDirty(Collider c)
    {
        // A collider without a body needs only the world's flag: Attach marks the shapes dirty
        // when it gives it one.
        if (c.body != null) c.body.ShapesDirty = true;
        topologyDirty = true;
    }

    internal void MarkShapesDirty(Rigidbody rb)
    {
        if (rb.body != null) rb.body.ShapesDirty = true;
        topologyDirty = true;
    }

    /// <summary>Settles pending changes: bodies for new rigid bodies, colliders on their bodies, shapes, wheels, joints.</summary>
    internal void EnsureTopology()
    {
        if (!topologyDirty || disposed) return;
        topologyDirty = false;
        foreach (var rb in rigidbodies)
            if (rb.body == null) CreateRigidbodyBody(rb);
        foreach (var c in colliders) Attach(c);
        foreach (var b in bodies)
            if (b.ShapesDirty && !RestoreParkedShapes(b)) RebuildShapes(b);
        AttachWheels();
        RefreshBodyLists();
        BuildJoints();
    }

    private void CreateRigidbodyBody(Rigidbody rb)
    {
        var t = rb.Transform;
        var jb = world.CreateRigidBody();
        var b = new PhysicsBody(nextId++, jb, t, rb)
        {
            Kind = rb.isKinematic ? BodyKind.Kinematic : BodyKind.Dynamic,
            Depth = DepthOf(t),
        };
        jb.AffectedByGravity = rb.useGravity;
        jb.MotionType = b.Kind == BodyKind.Kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        var q = t.Rotation;
        var p = t.Position;
        jb.Position = p;
        jb.Orientation = q;
        // A mass of NaN or infinity becomes 1, and zero or a negative one becomes MinMass. The
        // finite test is needed because MathF.Max passes NaN through.
        b.AppliedMass = MathF.Max(float.IsFinite(rb.mass) ? rb.mass : 1f, MinMass);
        // A provisional inertia, 1 on each axis for a mass of 10. RebuildShapes replaces it once a
        // collider is attached.
        jb.SetMassInertia(JSymmetricMatrix.Identity * (0.1f * b.AppliedMass), b.AppliedMass);
        if (b.Kind == BodyKind.Dynamic)
        {
            jb.Velocity = rb.StoredVelocity;
            jb.AngularVelocity = rb.StoredAngularVelocity;
        }
        // Both ends of the pose history start at the same place, so interpolation does not sweep
        // the body in from the origin.
        b.CurrentPosition = b.PreviousPosition = p;
        b.CurrentRotation = b.PreviousRotation = q;
        b.LastGoodPosition = p;
        b.LastGoodRotation = q;
        b.KinematicTargetPosition = p;
        b.KinematicTargetRotation = q;
        // Without this, PrepareDynamic would take the starting pose for a move by the game.
        b.SeenVersion = t.Version;
        rb.body = b;
        bodies.Add(b);
    }

    /// <summary>
    /// The null component marks the body as the collider's own, which Detach relies on. The motion
    /// type follows the collider's class and not the argument, so kind must be Kinematic for a
    /// CharacterController and Static otherwise.
    /// </summary>
    private PhysicsBody CreateOwnBody(Collider c, BodyKind kind)
    {
        var t = c.Transform;
        var jb = world.CreateRigidBody();
        var b = new PhysicsBody(nextId++, jb, t, null) { Kind = kind, Depth = DepthOf(t) };
        jb.AffectedByGravity = false;
        if (c is CharacterController cc)
        {
            b.Controller = cc;
            jb.MotionType = MotionType.Kinematic;
            jb.Position = cc.WorldCenter;
            jb.Orientation = JQuaternion.Identity;
            jb.SetMassInertia(JSymmetricMatrix.Identity, 80f);
            b.KinematicTargetPosition = cc.WorldCenter;
            b.KinematicTargetRotation = Quaternion.Identity;
        }
        else
        {
            jb.MotionType = MotionType.Static;
            jb.Position = t.Position;
            jb.Orientation = t.Rotation;
            b.SeenScale = t.LossyScale;
        }
        b.SeenVersion = t.Version;
        bodies.Add(b);
        return b;
    }

    /// <summary>
    /// Counts the ancestors: 0 for a root, 2 for a grandchild. RefreshBodyLists sorts by it to put
    /// parents before children.
    /// </summary>
    private static int DepthOf(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    /// <summary>The nearest live rigid body on the collider's object or above it.</summary>
    private static Rigidbody? OwnerOf(Component c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var list = t.SceneObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody rb && rb.body != null && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    private void Attach(Collider c)
    {
        PhysicsBody target;
        var rb = c.OwnsBody ? null : OwnerOf(c);
        // A kept body serves only the static collider it was kept for.
        if (c.parkedBody != null && (c.OwnsBody || rb != null)) DropParked(c);
        if (c.OwnsBody)
        {
            target = c.body ?? CreateOwnBody(c, BodyKind.Kinematic);
        }
        else
        {
            if (rb != null) target = rb.body!;
            else if (c.body != null && c.body.Component == null && c.body.Transform == c.Transform) target = c.body;
            else if (c.parkedBody != null) target = Unpark(c);
            else target = CreateOwnBody(c, BodyKind.Static);
        }
        if (ReferenceEquals(c.body, target))
        {
            if (!target.Colliders.Contains(c))
            {
                target.Colliders.Add(c);
                target.ShapesDirty = true;
            }
            return;
        }
        Detach(c);
        c.body = target;
        target.Colliders.Add(c);
        target.ShapesDirty = true;
    }

    /// <summary>Takes a collider's shapes out of its body; a static collider's own body goes with them.</summary>
    private void Detach(Collider c)
    {
        var b = c.body;
        if (b == null) return;
        // RemoveShapes finds the body through c.body, so it runs before that is cleared.
        RemoveShapes(c);
        b.Colliders.Remove(c);
        c.body = null;
        if (b.Component == null) RemoveBody(b);
        else b.ShapesDirty = true;
    }

    private void RemoveShapes(Collider c)
    {
        var b = c.body;
        if (b == null || c.shapes.Count == 0) return;
        movingShapesDirty = true;
        foreach (var s in c.shapes)
        {
            shapeOwners.Remove(s.ShapeId);
            // Preserve stops Jitter from working out mass and inertia again; RebuildShapes sets
            // both itself.
            if (!b.Removed && s.RigidBody == b.Body) b.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c.shapes.Clear();
    }

    /// <summary>
    /// Clears every link to the body except Rigidbody.body, which Unregister resets. It edits the
    /// bodies list and the lists derived from it, so it must not be called inside a foreach over
    /// any of them.
    /// </summary>
    private void RemoveBody(PhysicsBody b)
    {
        if (b.Removed) return;
        foreach (var c in b.Colliders)
        {
            foreach (var s in c.shapes) shapeOwners.Remove(s.ShapeId);
            c.shapes.Clear();
            c.body = null;
        }
        b.Colliders.Clear();
        foreach (var w in b.Wheels) w.body = null;
        b.Wheels.Clear();
        foreach (var j in joints)
            if (ReferenceEquals(j.ownBody, b) || ReferenceEquals(j.connected, b)) RemoveConstraints(j);
        b.Removed = true;
        movingShapesDirty = true;
        world.Remove(b.Body);
        bodies.Remove(b);
        movingBodies.Remove(b);
        // RefreshBodyLists never refills this list, so a body left in it here would stay.
        interpolatedBodies.Remove(b);
        wheeledBodies.Remove(b);
        nestedBodies.Remove(b);
        topologyDirty = true;
    }

    /// <summary>
    /// Gives a static body's shapes its colliders' new scale without making them again, when every
    /// collider can resize its built shapes; false leaves the body for a rebuild.
    /// </summary>
    private bool ResizeStaticInPlace(PhysicsBody b)
    {
        if (b.Removed || b.ShapesDirty || b.Component != null || b.Controller != null) return false;
        // All colliders are checked before any is resized, so a false result leaves none of them
        // half changed.
        foreach (var c in b.Colliders)
        {
            if (!c.IsActiveAndEnabled || c.OwnsBody || c.shapes.Count == 0 || !c.CanResizeInPlace) return false;
        }
        foreach (var c in b.Colliders)
        {
            // The body itself carries position and rotation, so the shapes need only the scale.
            var frame = new Collider.ShapeFrame(Quaternion.Identity, Vector3.Zero, c.Transform.LossyScale);
            c.ResizeInPlace(frame);
        }
        return true;
    }

    /// <summary>Makes every shape of a body again, with its centre of mass, mass and inertia.</summary>
    private void RebuildShapes(PhysicsBody b)
    {
        b.ShapesDirty = false;
        if (b.Kind != BodyKind.Static) movingShapesDirty = true;
        if (b.Removed) return;
        var jb = b.Body;
        // Disabled colliders lose their shapes here too; the loop below skips them and builds them
        // none.
        foreach (var c in b.Colliders) RemoveShapes(c);
        var t = b.Transform;
        var bodyRotation = t.Rotation;
        var inverse = Quaternion.Conjugate(bodyRotation);
        var bodyPosition = t.Position;
        bool isRigid = b.Component != null;
        // One buffer shared by all rebuilds, so a rebuild must not start inside another.
        var all = shapeBuffer;
        all.Clear();
        bool anyTriangles = false;
        foreach (var c in b.Colliders)
        {
            if (!c.IsActiveAndEnabled) continue;
            var ct = c.Transform;
            Collider.ShapeFrame frame;
            if (c.OwnsBody)
            {
                frame = new Collider.ShapeFrame(Quaternion.Identity, Vector3.Zero, Vector3.One);
            }
            else if (!isRigid)
            {
                frame = new Collider.ShapeFrame(Quaternion.Identity, Vector3.Zero, ct.LossyScale);
            }
            else
            {
                // The collider's pose in the body's frame. For a body at (10, 0, 0) turned 90°
                // about Y and a collider at (10, 0, 2), the offset (0, 0, 2) turns back to (-2, 0,
                // 0).
                var rel = Quaternion.Normalize(inverse * ct.Rotation);
                var pos = Vector3.Transform(ct.Position - bodyPosition, inverse);
                frame = new Collider.ShapeFrame(rel, pos, ct.LossyScale);
            }
            if (isRigid && !c.CanBeDynamic && b.Component!.isKinematic == false && c is MeshCollider mc)
            {
                mc.Warn("is under a simulated rigid body; a triangle mesh can only be static or kinematic, so it does not collide.");
                // Recorded although nothing is built; otherwise RefreshColliderSnapshots would see
                // a trigger mismatch and ask for a rebuild at every step.
                c.builtTrigger = c.isTrigger;
                continue;
            }
            int start = all.Count;
            try
            {
                c.BuildShapes(frame, all);
            }
            catch (ArgumentException e)
            {
                log.Warn($"physics: {c.SceneObject.Path}: {c.GetType().Name} has a shape that cannot be built ({e.Message}); it does not collide.");
            }
            // The buffer holds the whole body's shapes; those from start on are this collider's.
            for (int i = start; i < all.Count; i++) c.shapes.Add(all[i]);
            if (c.shapes.Count > 0 && c.shapes[0] is ColliderTriangle) anyTriangles = true;
            c.builtTrigger = c.isTrigger;
            c.triggerSnapshot = c.isTrigger;
            c.layerSnapshot = c.SceneObject.Layer;
        }

        if (isRigid)
        {
            var rb = b.Component!;
            // A triangle mesh puts the centre at the body's origin, even with solid shapes beside
            // it. An override wins in both cases.
            var com = anyTriangles ? Vector3.Zero : GeometricCenter(b);
            if (rb.centerOfMassOverride is { } over) com = over;
            // Jitter's body position is its centre of mass, so shapes shift back by com and the
            // body moves forward by it below, leaving them in place in the world. GeometricCenter
            // has to run before this shift and InertiaAbout after it.
            foreach (var s in all)
                if (s is ColliderShape cs) cs.Translation = cs.Translation - (JVector)com;
            var m = MathF.Max(float.IsFinite(rb.mass) ? rb.mass : 1f, MinMass);
            jb.SetMassInertia(InertiaAbout(b, com, m), m);
            b.AppliedMass = m;
            b.CenterOfMass = com;
            var q = jb.Orientation;
            // A dynamic body's transform may be showing an interpolated pose, so the simulated one
            // is used.
            var tp = b.Kind == BodyKind.Dynamic ? b.CurrentPosition : t.Position;
            jb.Position = tp + Vector3.Transform(com, q);
            b.KinematicTargetPosition = jb.Position;
            if (b.Kind == BodyKind.Dynamic) b.LastGoodPosition = jb.Position;
        }
        else if (b.Controller == null)
        {
            jb.Position = t.Position;
            jb.Orientation = t.Rotation;
        }

        if (all.Count > 0) jb.AddShapes(all, MassInertiaUpdateMode.Preserve);
        foreach (var c in b.Colliders)
            foreach (var s in c.shapes) shapeOwners[s.ShapeId] = c;
        if (b.Colliders.Count > 0)
        {
            // Friction and bounce are set per body, so the first collider in the list decides for
            // all of them.
            jb.Friction = Math.Clamp(b.Colliders[0].friction, 0f, 10f);
            jb.Restitution = Math.Clamp(b.Colliders[0].bounciness, 0f, 1f);
        }
        all.Clear();
        // The centre of mass may have moved: joints are made again from the current pose.
        foreach (var j in joints)
            if (ReferenceEquals(j.ownBody, b) || ReferenceEquals(j.connected, b)) RemoveConstraints(j);
        // When FollowStatic calls this, no BuildJoints follows; the flag makes PrepareBodies
        // settle the world again at its end.
        topologyDirty |= joints.Count > 0;
    }

    /// <summary>The volume-weighted centre of a body's solid shapes, in its frame.</summary>
    private static Vector3 GeometricCenter(PhysicsBody b)
    {
        float total = 0f;
        var sum = Vector3.Zero;
        foreach (var c in b.Colliders)
        {
            if (c.isTrigger) continue;
            foreach (var s in c.shapes)
            {
                if (s is not ColliderShape cs) continue;
                cs.CalculateMassInertia(out _, out var com, out var mass);
                // Written as a negation so that NaN is rejected too.
                if (!(mass > 0f) || !float.IsFinite(mass)) continue;
                // Masses of 1 at x = 0 and 3 at x = 4 give 12 / 4 = 3.
                sum += (Vector3)com * mass;
                total += mass;
            }
        }
        return total > 0f ? sum / total : Vector3.Zero;
    }

    /// <summary>The inertia of a body's solid shapes about <paramref name="com"/>, scaled to <paramref name="mass"/>.</summary>
    private static JSymmetricMatrix InertiaAbout(PhysicsBody b, Vector3 com, float mass)
    {
        // Shapes are already shifted so the body origin is the centre of mass; Jitter gives inertia about that origin.
        var sum = JSymmetricMatrix.Zero;
        float volume = 0f;
        foreach (var c in b.Colliders)
        {
            if (c.isTrigger) continue;
            foreach (var s in c.shapes)
            {
                if (s is not ColliderShape cs) continue;
                cs.CalculateMassInertia(out var inertia, out _, out var m);
                if (!(m > 0f) || !float.IsFinite(m)) continue;
                sum += inertia;
                volume += m;
            }
        }
        // Reached with no solid shapes (only triggers or triangles) or with a sum that cannot be
        // inverted. The factor is a solid ball's 0.4 · r² with r = 0.5, which is 0.1.
        if (volume <= 0f || !float.IsFinite(sum.M11 + sum.M22 + sum.M33) || sum.Determinant() <= 0f)
            return JSymmetricMatrix.Identity * (0.1f * mass); // a ball of half a metre
        // The shapes' own masses count only as proportions: if they add up to 5 and the body
        // weighs 10, the inertia doubles.
        return sum * (mass / volume);
    }

    private void AttachWheels()
    {
        foreach (var w in wheels)
        {
            var rb = OwnerOf(w);
            // Null when no live rigid body is above; the wheel then leaves its old body and is not
            // simulated.
            var target = rb?.body;
            if (ReferenceEquals(w.body, target)) continue;
            w.body?.Wheels.Remove(w);
            w.body = target;
            target?.Wheels.Add(w);
        }
    }

    /// <summary>
    /// Must leave the bodies list itself alone: SwitchKind calls this while PrepareBodies is
    /// looping over it.
    /// </summary>
    private void RefreshBodyLists()
    {
        movingBodies.Clear();
        wheeledBodies.Clear();
        nestedBodies.Clear();
        triggers.Clear();
        triggerGridDirty = true;
        movingShapesDirty = true;
        foreach (var b in bodies)
        {
            if (b.Kind != BodyKind.Static) movingBodies.Add(b);
            if (b.Wheels.Count > 0)
            {
                wheeledBodies.Add(b);
                b.Body.DeactivationTime = TimeSpan.MaxValue; // a parked vehicle must answer its pedals at once
            }
            if (b.Kind != BodyKind.Static && HasMovingAncestor(b)) nestedBodies.Add(b);
            foreach (var c in b.Colliders)
                if (c.isTrigger && c.shapes.Count > 0) triggers.Add(c);
        }
        // Parents come before children, because FinishBodies writes transforms in this order and a
        // parent written later would drag its child off the pose just written.
        movingBodies.Sort(static (x, y) => x.Depth.CompareTo(y.Depth));
        interpolatedBodies.Sort(static (x, y) => x.Depth.CompareTo(y.Depth));
    }

    /// <summary>
    /// Starts at the parent, so the body's own Rigidbody does not count. RecordWritten renews the
    /// seen version of the bodies found here, as a write to the ancestor moves them too.
    /// </summary>
    private static bool HasMovingAncestor(PhysicsBody b)
    {
        for (var t = b.Transform.Parent; t != null; t = t.Parent)
        {
            var list = t.SceneObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody rb && rb.body != null) return true;
        }
        return false;
    }
}
