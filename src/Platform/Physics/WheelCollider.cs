using System.Numerics;
using Terminus.Platform.Core;

namespace Terminus.Platform.Physics;

/// <summary>
/// A wheel of a vehicle, on a child object of its rigid body. Every physics step it casts a ray down its
/// object's local Y from <see cref="center"/>: the suspension pushes the body up with a spring that holds
/// the wheel's share of the weight at <see cref="JointSpring.targetPosition"/>, and the tyre pushes along
/// the ground with a grip that follows its slip through the two friction curves. The wheel spins under
/// <see cref="motorTorque"/> and the ground, and <see cref="brakeTorque"/> slows it (a held wheel stays held).
/// </summary>
public sealed class WheelCollider : Component
{
    // Below these speeds (m/s) slip is measured against them instead, so a parked wheel holds firmly.
    internal const float LongitudinalReferenceSpeed = 0.1f;
    internal const float LateralReferenceSpeed = 0.1f;

    // Below the first speed (m/s) a tyre sticks to the ground like static friction, above the second it
    // follows its slip curve alone; between them the two blend, so a parked vehicle does not creep.
    internal const float StickSpeed = 0.3f;
    internal const float SlipSpeed = 1f;

    /// <summary>The wheel's centre with the suspension fully compressed, in the object's local space.</summary>
    public Vector3 center;

    public float radius = 0.5f;

    /// <summary>How far the wheel can drop below <see cref="center"/>, metres.</summary>
    public float suspensionDistance = 0.3f;

    /// <summary>Forces act this far above the contact point; a little below the centre of mass reduces roll.</summary>
    public float forceAppPointDistance;

    /// <summary>Kilograms: with the radius, how fast the wheel spins up and down.</summary>
    public float mass = 20f;

    /// <summary>Torque per rad/s that slows a freely spinning wheel.</summary>
    public float wheelDampingRate = 0.25f;

    public JointSpring suspensionSpring = new(35000f, 4500f, 0.5f);
    public WheelFrictionCurve forwardFriction = new(0.4f, 1f, 0.8f, 0.5f, 1f);
    public WheelFrictionCurve sidewaysFriction = new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>Drive torque, newton-metres; negative drives backwards.</summary>
    public float motorTorque;

    /// <summary>Brake torque, newton-metres (only its size counts).</summary>
    public float brakeTorque;

    /// <summary>Degrees about the object's up axis; positive steers right.</summary>
    public float steerAngle;

    internal PhysicsWorld? world;
    internal PhysicsBody? body;
    internal float sprung;
    private float compression;
    private float spin;
    private float spinAngle;
    private bool grounded;
    private WheelHit hit;
    private bool heldByBrake;

    // The contact as the sticking passes need it (see Settle).
    private bool settle;
    private Vector3 settlePoint;
    private Vector3 settleForward;
    private Vector3 settleSide;
    private PhysicsBody? settleGround;
    private float lateralStick;
    private float longitudinalStick;
    private float lateralImpulse;
    private float longitudinalImpulse;
    private float lateralLimit;
    private float longitudinalLimit;

    public bool isGrounded => grounded;

    /// <summary>Wheel revolutions per minute (positive rolling forward).</summary>
    public float rpm => spin * 60f / (2f * MathF.PI);

    /// <summary>The part of the body's mass this wheel carries.</summary>
    public float sprungMass => sprung;

    public Rigidbody? attachedRigidbody => body?.Component;

    /// <summary>The ground contact of the last step; false (and an empty hit) while the wheel is in the air.</summary>
    public bool GetGroundHit(out WheelHit groundHit)
    {
        groundHit = hit;
        return grounded;
    }

    /// <summary>The wheel's centre and rotation (suspension travel, steer and spin included), for its model.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var up = t.Up;
        float travel = MathF.Max(0f, suspensionDistance);
        position = t.TransformPoint(center) - up * (travel - compression);
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * Mathx.Deg2Rad);
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle * Mathx.Deg2Rad);
        rotation = Quaternion.Normalize(t.Rotation * steer * roll);
    }

    protected override void OnEnabled() => Scene.Physics.Register(this);

    protected override void OnDisabled() => world?.Unregister(this);

    protected override void OnDestroyed() => world?.Unregister(this);

    /// <summary>Finds the ground under the wheel; false in the air. Mesh edges that a single ray slips through get a second look.</summary>
    private bool FindGround(PhysicsWorld w, PhysicsBody b, Vector3 top, Vector3 down, Vector3 forward, Vector3 right, float length, out RaycastHit ground)
    {
        w.BeginQuery(LayerMask.Everything, QueryTriggerInteraction.Ignore, b, layer: SceneObject.Layer);
        if (w.CastRay(top, down, length, out ground)) return true;
        if (w.CastRay(top + forward * 1e-3f + right * 7e-4f, down, length, out ground)) return true;
        const float probe = 0.05f;
        if (w.CastSphere(top - down * probe, probe, down, length, out ground))
        {
            ground.distance = MathF.Max(0f, ground.distance);
            return ground.distance <= length;
        }
        return false;
    }

    /// <summary>
    /// One step of suspension and tyre on a simulated body: impulses go into <paramref name="state"/>, whose
    /// velocity already includes <paramref name="fall"/>, what gravity will add during the step.
    /// </summary>
    internal void Simulate(PhysicsWorld w, PhysicsBody b, ref BodyImpulseState state, Vector3 fall, float dt, bool applyForces)
    {
        settle = false;
        var t = Transform;
        var up = t.Up;
        var forward0 = t.Forward;
        if (!Mathx.IsFinite(up) || up.LengthSquared() < 0.5f) return;
        var steer = Quaternion.CreateFromAxisAngle(up, (float.IsFinite(steerAngle) ? steerAngle : 0f) * Mathx.Deg2Rad);
        var forward = Vector3.Transform(forward0, steer);
        var right = Vector3.Cross(up, forward);
        var top = t.TransformPoint(center);
        float travel = MathF.Max(0f, suspensionDistance);
        float r = MathF.Max(0.05f, radius);
        float inertia = MathF.Max(0.5f * MathF.Max(mass, 0.1f) * r * r, 0.01f);

        if (!FindGround(w, b, top, -up, forward, right, travel + r, out var ground))
        {
            grounded = false;
            hit = default;
            compression = 0f;
            SpinFreely(inertia, dt);
            Advance(dt);
            return;
        }

        float extension = ground.distance - r;
        bool bottomed = extension <= 0f;
        compression = travel - Math.Clamp(extension, 0f, travel);
        var n = ground.normal.LengthSquared() > 1e-8f ? Vector3.Normalize(ground.normal) : up;
        var at = ground.point + up * forceAppPointDistance;
        var groundBody = ground.collider?.body;

        if (!applyForces)
        {
            // A kinematic vehicle: the wheel rolls with the ground speed and pushes nothing.
            var vKin = b.Body.Velocity + Vector3.Cross(b.Body.AngularVelocity, at - (Vector3)b.Body.Position);
            spin = Vector3.Dot(vKin - GroundVelocity(groundBody, at), forward) / r;
            grounded = true;
            hit = new WheelHit { point = ground.point, normal = n, forwardDir = forward, sidewaysDir = right, collider = ground.collider };
            Advance(dt);
            return;
        }

        // Suspension: the spring carries this wheel's share of the weight at the target position.
        // The damper sees the motion as it is; gravity's share of this step is already carried by the preload.
        var vRel = state.PointVelocity(at) - GroundVelocity(groundBody, at);
        float compressionSpeed = -Vector3.Dot(vRel - fall, up);
        var g = w.Gravity;
        float gLength = g.Length();
        float upright = gLength > 0f ? MathF.Max(0f, Vector3.Dot(up, -g / gLength)) : 0f;
        float target = travel * (1f - Math.Clamp(suspensionSpring.targetPosition, 0f, 1f));
        float force = sprung * gLength * upright
            + suspensionSpring.spring * (compression - target)
            + suspensionSpring.damper * compressionSpeed;
        if (!float.IsFinite(force) || force < 0f) force = 0f;
        var total = up * (force * dt);
        state.ApplyImpulse(total, at);
        if (bottomed || compression >= travel - 1e-4f)
        {
            // The bump stop: the body may not keep sinking onto a fully compressed wheel.
            vRel = state.PointVelocity(at) - GroundVelocity(groundBody, at);
            float approach = -Vector3.Dot(vRel, up);
            if (approach > 0f)
            {
                float j = approach / MathF.Max(state.InverseEffectiveMass(at, up), 1e-9f);
                state.ApplyImpulse(up * j, at);
                total += up * j;
                force += j / dt;
            }
        }
        float load = force;

        // Tyre, in the ground's plane.
        var f = forward - n * Vector3.Dot(forward, n);
        float forwardSlip = 0f;
        float sidewaysSlip = 0f;
        if (f.LengthSquared() > 1e-6f && load > 0f)
        {
            f = Vector3.Normalize(f);
            var side = Vector3.Normalize(Vector3.Cross(n, f));

            float fx = Longitudinal(ref state, at, f, groundBody, load, r, inertia, dt, out forwardSlip);
            var jx = f * (fx * dt);
            state.ApplyImpulse(jx, at);
            total += jx;

            vRel = state.PointVelocity(at) - GroundVelocity(groundBody, at);
            float vLat = Vector3.Dot(vRel, side);
            float vLong = Vector3.Dot(vRel, f);
            float den = MathF.Max(MathF.Abs(vLong), LateralReferenceSpeed);
            // What the tyre spends on driving or braking it cannot spend on cornering.
            float used = MathF.Abs(fx) / (load * MathF.Max(forwardFriction.Peak, 1e-3f));
            float share = MathF.Sqrt(MathF.Max(0.05f, 1f - used * used));
            float k = dt * state.InverseEffectiveMass(at, side);
            float x = SolveSlip(MathF.Abs(vLat), k, load * share, den, sidewaysFriction, angle: true, Stick(vLong), out float mu);
            float fy = -MathF.Sign(vLat) * load * share * mu;
            sidewaysSlip = MathF.Sign(vLat) * MathF.Atan(x / den);
            var jy = side * (fy * dt);
            state.ApplyImpulse(jy, at);
            total += jy;

            float vNow = Vector3.Dot(state.PointVelocity(at) - GroundVelocity(groundBody, at), f);
            settle = true;
            settlePoint = at;
            settleForward = f;
            settleSide = side;
            settleGround = groundBody;
            lateralStick = Stick(vLong);
            longitudinalStick = heldByBrake ? Stick(vNow) : 0f;
            lateralImpulse = fy * dt;
            longitudinalImpulse = fx * dt;
            lateralLimit = sidewaysFriction.Peak * share * load * dt;
            longitudinalLimit = MathF.Min(forwardFriction.Peak * load * dt, MathF.Abs(brakeTorque) * dt / r);
        }
        else
        {
            SpinFreely(inertia, dt);
        }

        if (groundBody != null && groundBody.IsDynamic) groundBody.Body.ApplyImpulse(-total, at);

        grounded = true;
        hit = new WheelHit
        {
            point = ground.point,
            normal = n,
            forwardDir = f.LengthSquared() > 0.5f ? f : forward,
            sidewaysDir = Vector3.Cross(n, f.LengthSquared() > 0.5f ? f : forward),
            force = load,
            collider = ground.collider,
            forwardSlip = forwardSlip,
            sidewaysSlip = sidewaysSlip,
        };
        Advance(dt);
    }

    /// <summary>Drive, brake and the tyre's forward grip, solved together with the wheel's spin; returns the force on the body.</summary>
    private float Longitudinal(ref BodyImpulseState state, Vector3 at, Vector3 f, PhysicsBody? groundBody, float load, float r, float inertia, float dt, out float slip)
    {
        float w = spin + (float.IsFinite(motorTorque) ? motorTorque : 0f) * dt / inertia;
        w /= 1f + MathF.Max(0f, wheelDampingRate) * dt / inertia;
        float brake = (float.IsFinite(brakeTorque) ? MathF.Abs(brakeTorque) : 0f) * dt;
        bool held = MathF.Abs(w) * inertia <= brake;
        float reserve = 0f;
        if (held)
        {
            reserve = brake - MathF.Abs(w) * inertia;
            w = 0f;
        }
        else
        {
            w -= MathF.Sign(w) * brake / inertia;
        }
        var vRel = state.PointVelocity(at) - GroundVelocity(groundBody, at);
        float vL = Vector3.Dot(vRel, f);
        float den = MathF.Max(MathF.Abs(vL), LongitudinalReferenceSpeed);
        float invBody = state.InverseEffectiveMass(at, f);
        float freeK = dt * (r * r / inertia + invBody);
        float stick = Stick(vL);
        float force;
        float x;
        float s0;
        if (held)
        {
            // First as if the brake holds the wheel still; if the tyre would turn it harder than the brake can hold, it slips.
            s0 = -vL;
            x = SolveSlip(MathF.Abs(s0), dt * invBody, load, den, forwardFriction, angle: false, stick, out float mu);
            force = MathF.Sign(s0) * load * mu;
            if (MathF.Abs(force) * dt * r <= reserve)
            {
                w = 0f;
            }
            else
            {
                s0 += MathF.Sign(s0) * reserve * r / inertia;
                x = SolveSlip(MathF.Abs(s0), freeK, load, den, forwardFriction, angle: false, stick, out mu);
                force = MathF.Sign(s0) * load * mu;
                w = (-force * dt * r + MathF.Sign(force) * reserve) / inertia;
                if (w != 0f && MathF.Sign(w) == MathF.Sign(force)) w = 0f;
            }
        }
        else
        {
            s0 = w * r - vL;
            x = SolveSlip(MathF.Abs(s0), freeK, load, den, forwardFriction, angle: false, stick, out float mu);
            force = MathF.Sign(s0) * load * mu;
            w -= force * dt * r / inertia;
        }
        spin = float.IsFinite(w) ? w : 0f;
        heldByBrake = held && spin == 0f;
        slip = -MathF.Sign(s0) * x / den;
        return float.IsFinite(force) ? force : 0f;
    }

    /// <summary>
    /// One pass of the sticking correction: a slow tyre holds its contact still like static friction. The
    /// wheels of a body act one after another, so one wheel's push disturbs the others; a few passes over
    /// all of them let a parked vehicle stand without creeping. Moving tyres (stick 0) are left alone.
    /// </summary>
    internal void Settle(ref BodyImpulseState state)
    {
        if (!settle) return;
        if (lateralStick > 0f)
        {
            var v = state.PointVelocity(settlePoint) - GroundVelocity(settleGround, settlePoint);
            float j = -Vector3.Dot(v, settleSide) / MathF.Max(state.InverseEffectiveMass(settlePoint, settleSide), 1e-9f) * lateralStick;
            float total = Math.Clamp(lateralImpulse + j, -lateralLimit, lateralLimit);
            j = total - lateralImpulse;
            lateralImpulse = total;
            Push(ref state, settleSide * j);
        }
        if (longitudinalStick > 0f)
        {
            var v = state.PointVelocity(settlePoint) - GroundVelocity(settleGround, settlePoint);
            float j = -Vector3.Dot(v, settleForward) / MathF.Max(state.InverseEffectiveMass(settlePoint, settleForward), 1e-9f) * longitudinalStick;
            float total = Math.Clamp(longitudinalImpulse + j, -longitudinalLimit, longitudinalLimit);
            j = total - longitudinalImpulse;
            longitudinalImpulse = total;
            Push(ref state, settleForward * j);
        }
    }

    private void Push(ref BodyImpulseState state, Vector3 impulse)
    {
        state.ApplyImpulse(impulse, settlePoint);
        if (settleGround != null && settleGround.IsDynamic) settleGround.Body.ApplyImpulse(-impulse, settlePoint);
    }

    /// <summary>
    /// The slip <c>x</c> left at the end of the step when the tyre's force acts on the slip it makes:
    /// <c>x + k·load·μ(x) = start</c> (an implicit step, so a stiff tyre on a light wheel stays stable).
    /// Past the curve's peak the tyre slides and the curve's falling part gives the force. With
    /// <paramref name="stick"/> towards 1 the tyre grips like static friction instead: it takes away the
    /// whole slip when its peak grip allows.
    /// </summary>
    internal static float SolveSlip(float start, float k, float load, float den, in WheelFrictionCurve curve, bool angle, float stick, out float mu)
    {
        mu = 0f;
        if (!(start > 0f) || !(load > 0f) || !(k > 0f)) return MathF.Max(0f, start);
        float kl = k * load;
        float es = MathF.Max(curve.extremumSlip, 1e-4f);
        float peak = curve.Peak;
        float xPeak = angle ? den * MathF.Tan(MathF.Min(es, 1.4f)) : den * es;
        if (xPeak + kl * peak <= start)
        {
            float xs = start - kl * peak;
            mu = curve.Evaluate(SlipOf(xs, den, angle));
            return start - kl * mu;
        }
        float lo = 0f;
        float hi = MathF.Min(start, xPeak);
        for (int i = 0; i < 22; i++)
        {
            float mid = 0.5f * (lo + hi);
            float g = mid + kl * curve.EvaluateRising(SlipOf(mid, den, angle)) - start;
            if (g > 0f) hi = mid;
            else lo = mid;
        }
        float x = 0.5f * (lo + hi);
        mu = curve.EvaluateRising(SlipOf(x, den, angle));
        if (stick > 0f)
        {
            float held = MathF.Min(start / kl, peak);
            mu += (held - mu) * stick;
            x = MathF.Max(0f, start - kl * mu);
        }
        return x;
    }

    private static float Stick(float speed)
    {
        float t = Math.Clamp((MathF.Abs(speed) - StickSpeed) / (SlipSpeed - StickSpeed), 0f, 1f);
        return 1f - t * t * (3f - 2f * t);
    }

    private static float SlipOf(float x, float den, bool angle) => angle ? MathF.Atan(x / den) : x / den;

    private static Vector3 GroundVelocity(PhysicsBody? ground, Vector3 at)
    {
        if (ground == null || ground.IsStatic) return Vector3.Zero;
        var jb = ground.Body;
        return (Vector3)jb.Velocity + Vector3.Cross(jb.AngularVelocity, at - (Vector3)jb.Position);
    }

    private void SpinFreely(float inertia, float dt)
    {
        float w = spin + (float.IsFinite(motorTorque) ? motorTorque : 0f) * dt / inertia;
        w /= 1f + MathF.Max(0f, wheelDampingRate) * dt / inertia;
        float brake = (float.IsFinite(brakeTorque) ? MathF.Abs(brakeTorque) : 0f) * dt / inertia;
        w = MathF.Abs(w) <= brake ? 0f : w - MathF.Sign(w) * brake;
        spin = float.IsFinite(w) ? w : 0f;
    }

    private void Advance(float dt)
    {
        spinAngle = Mathx.Repeat(spinAngle + spin * dt * Mathx.Rad2Deg, 360f);
    }
}
