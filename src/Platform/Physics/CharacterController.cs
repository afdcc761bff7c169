using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Terminus.Platform.Core;

namespace Terminus.Platform.Physics;

/// <summary>
/// An upright capsule moved by code, not by forces: <see cref="Move"/> slides it along what it meets and
/// climbs steps up to <see cref="stepOffset"/>; <see cref="SimpleMove"/> walks at a speed and falls under
/// gravity. It pushes simulated bodies and is seen by triggers and queries like a kinematic body.
/// </summary>
public sealed class CharacterController : Collider
{
    public float radius = 0.5f;

    /// <summary>Full height, caps included.</summary>
    public float height = 2f;

    /// <summary>Steepest slope it walks up, degrees; steeper ones act as walls.</summary>
    public float slopeLimit = 45f;

    /// <summary>Highest step it climbs, metres.</summary>
    public float stepOffset = 0.3f;

    /// <summary>The gap kept to surfaces, so a capsule resting on the ground does not start its next move inside it.</summary>
    public float skinWidth = 0.02f;

    private const int MaxSlides = 4;
    private float fallSpeed;
    private Vector3 lastVelocity;
    private CollisionFlags flags;

    public bool isGrounded { get; private set; }

    /// <summary>How fast the last move went, m/s.</summary>
    public Vector3 velocity => lastVelocity;

    public CollisionFlags collisionFlags => flags;

    internal override bool OwnsBody => true;

    /// <summary>The capsule's centre in the world (upright whatever the object's rotation).</summary>
    internal Vector3 WorldCenter
    {
        get
        {
            var t = Transform;
            return t.Position + Vector3.Transform(center * t.LossyScale, t.Rotation);
        }
    }

    private float Radius
    {
        get
        {
            var s = Transform.LossyScale;
            return MathF.Max(0.01f, MathF.Abs(radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)));
        }
    }

    private float HalfLength => MathF.Max(0f, MathF.Abs(height * Transform.LossyScale.Y) * 0.5f - Radius);

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into) =>
        into.Add(new ColliderShape(this, new CapsuleShape(Radius, HalfLength * 2f), JVector.Zero, JMatrix.Identity));

    /// <summary>Walks at <paramref name="speed"/> (its vertical part is ignored) and falls under gravity; true when it stands on ground.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        if (!IsActiveAndEnabled) return false;
        float dt = Time.DeltaTime;
        if (!(dt > 0f)) return isGrounded;
        var g = Physics.Gravity;
        fallSpeed = isGrounded ? g.Y * dt : fallSpeed + g.Y * dt;
        var motion = new Vector3(speed.X, 0f, speed.Z) * dt + Vector3.UnitY * (fallSpeed * dt);
        Move(motion);
        if (isGrounded) fallSpeed = 0f;
        return isGrounded;
    }

    /// <summary>Moves by <paramref name="motion"/>, sliding along walls and climbing small steps.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled || !Mathx.IsFinite(motion)) return CollisionFlags.None;
        var w = Physics;
        w.EnsureTopology();
        flags = CollisionFlags.None;
        float r = Radius;
        float half = HalfLength;
        float skin = Math.Clamp(skinWidth, 0.001f, r * 0.5f);
        float cosSlope = MathF.Cos(Math.Clamp(slopeLimit, 0f, 90f) * Mathx.Deg2Rad);
        var start = WorldCenter;
        var pos = start;
        w.BeginQuery(LayerMask.Everything, QueryTriggerInteraction.Ignore, body, this, SceneObject.Layer);
        pos = Depenetrate(w, pos, r, half, skin);

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        float up = MathF.Max(0f, motion.Y);
        float down = MathF.Max(0f, -motion.Y);
        bool wasGrounded = isGrounded;
        bool grounded = false;
        float step = horizontal.LengthSquared() > 1e-10f && (wasGrounded || down > 0f) ? MathF.Max(0f, stepOffset) : 0f;

        // Up by the jump and the step, then along, then back down: small steps are climbed on the way.
        float raised = 0f;
        if (up + step > 0f)
        {
            float before = pos.Y;
            if (Sweep(w, ref pos, Vector3.UnitY, up + step, r, half, skin, out _)) flags |= CollisionFlags.Above;
            raised = MathF.Max(0f, pos.Y - before - up);
        }
        Slide(w, ref pos, horizontal, r, half, skin, cosSlope, ref grounded);
        float drop = raised + down;
        if (drop > 0f || wasGrounded)
        {
            var remaining = new Vector3(0f, -(drop > 0f ? drop : skin), 0f);
            Slide(w, ref pos, remaining, r, half, skin, cosSlope, ref grounded);
        }

        isGrounded = grounded;
        if (grounded) flags |= CollisionFlags.Below;
        var delta = pos - start;
        Transform.Position += delta;
        float dt = Time.DeltaTime;
        lastVelocity = dt > 0f ? delta / dt : Vector3.Zero;
        return flags;
    }

    private void Slide(PhysicsWorld w, ref Vector3 pos, Vector3 motion, float r, float half, float skin, float cosSlope, ref bool grounded)
    {
        var remaining = motion;
        for (int i = 0; i < MaxSlides; i++)
        {
            float length = remaining.Length();
            if (length < 1e-6f) return;
            var dir = remaining / length;
            float before = Vector3.Distance(Vector3.Zero, remaining);
            var from = pos;
            if (!Sweep(w, ref pos, dir, length, r, half, skin, out var hit)) return;
            float moved = Vector3.Distance(from, pos);
            var n = hit.normal;
            bool floor = n.Y >= cosSlope && n.Y > 0.05f;
            if (floor && dir.Y < 0f) grounded = true;
            if (!floor)
            {
                if (n.Y < -0.05f) flags |= CollisionFlags.Above;
                else flags |= CollisionFlags.Sides;
                // A wall or a slope too steep to walk: slide along it, never up it.
                if (n.Y > 0f && dir.Y >= 0f)
                {
                    var flat = new Vector3(n.X, 0f, n.Z);
                    if (flat.LengthSquared() > 1e-8f) n = Vector3.Normalize(flat);
                }
            }
            remaining = dir * MathF.Max(0f, before - moved);
            float into = Vector3.Dot(remaining, n);
            if (into < 0f) remaining -= n * into;
        }
    }

    /// <summary>Moves the capsule up to <paramref name="distance"/> along <paramref name="dir"/>, stopping a skin short of what it hits.</summary>
    private static bool Sweep(PhysicsWorld w, ref Vector3 pos, Vector3 dir, float distance, float r, float half, float skin, out RaycastHit hit)
    {
        if (!w.CastCapsule(pos, r, half, dir, distance + skin, out hit))
        {
            pos += dir * distance;
            return false;
        }
        pos += dir * MathF.Max(0f, hit.distance - skin);
        return true;
    }

    /// <summary>Pushes the capsule out of anything it starts inside (a body moved into it, a spawn point in a wall).</summary>
    private static Vector3 Depenetrate(PhysicsWorld w, Vector3 pos, float r, float half, float skin)
    {
        var capsule = SupportPrimitives.CreateCapsule(r, half);
        JQuaternion identity = JQuaternion.Identity;
        for (int iteration = 0; iteration < 4; iteration++)
        {
            var extent = new Vector3(r, r + half, r);
            var box = new JBoundingBox(pos - extent, pos + extent);
            bool moved = false;
            foreach (var proxy in w.QueryBox(box))
            {
                if (proxy is not RigidBodyShape shape || shape.RigidBody is not { } body) continue;
                JVector p = pos;
                var q = body.Orientation;
                var bp = body.Position;
                if (!NarrowPhase.Collision(capsule, shape, identity, q, p, bp, out _, out _, out var normal, out float depth)) continue;
                if (!(depth > 0f) || !float.IsFinite(depth)) continue;
                pos -= (Vector3)normal * (depth + skin * 0.5f);
                moved = true;
            }
            if (!moved) break;
        }
        return pos;
    }
}
