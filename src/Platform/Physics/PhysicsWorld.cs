using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Terminus.Platform.Core;

namespace Terminus.Platform.Physics;

/// <summary>
/// The physics of one scene on Jitter2, stepped by the host at the fixed step. Before a step static and
/// kinematic bodies follow their transforms and forces, gravity and wheels act; after it dynamic bodies
/// write their poses to their transforms, and the step's trigger and collision events go out on the
/// main thread. Queries (rays, sweeps, overlaps) take a layer mask.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>The smallest mass a body is given, so an odd value cannot divide by zero.</summary>
    internal const float MinMass = 1e-4f;

    /// <summary>A kinematic body that moves further than this in one step jumps instead of sweeping things along.</summary>
    internal const float KinematicJumpDistance = 2f;

    private readonly World world;
    private readonly Log log;
    private readonly List<Collider> colliders = new();
    private readonly HashSet<Collider> colliderSet = new();
    private readonly List<Rigidbody> rigidbodies = new();
    private readonly List<WheelCollider> wheels = new();
    private readonly List<CharacterJoint> joints = new();
    private readonly List<PhysicsBody> bodies = new();
    private readonly List<PhysicsBody> movingBodies = new();
    private readonly List<PhysicsBody> wheeledBodies = new();
    private readonly List<PhysicsBody> interpolatedBodies = new();
    private readonly List<PhysicsBody> nestedBodies = new();
    private readonly List<Collider> triggers = new();
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private readonly List<Jitter2.Collision.Shapes.RigidBodyShape> shapeBuffer = new();
    private readonly uint[] ignoredLayers = new uint[32];
    private readonly HashSet<long> ignoredColliderPairs = new();
    private readonly HashSet<long> ignoredBodyPairs = new();
    private int nextId = 1;
    private bool topologyDirty;
    private bool disposed;
    private bool closing;
    private int stepIndex;
    private Vector3 gravity = new(0f, -9.81f, 0f);

    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
        log = scene.Host.Log;
        world = new World
        {
            Gravity = gravity,
            SubstepCount = SubstepCount,
            SolverIterations = (SolverIterations, RelaxationIterations),
        };
        world.BroadPhaseFilter = new CollisionFilter(this);
        world.DynamicTree.Filter = CollisionFilter.CanEverTouch;
        for (int i = 0; i < PooledPairs; i++) pairPool.Push(new PhysicsPair());
        rayPre = RayPre;
        rayPost = RayPost;
        sweepPre = SweepPre;
        sweepPost = SweepPost;
    }

    /// <summary>
    /// Jitter sub-steps per physics step. One: stacks, joints and the vehicles are stable at 0.02 s, and the
    /// wheels' impulses (given once per step) only balance gravity exactly when gravity also acts once.
    /// </summary>
    internal const int SubstepCount = 1;

    internal const int SolverIterations = 6;

    internal const int RelaxationIterations = 2;

    public Scene Scene { get; }

    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            if (!Mathx.IsFinite(value)) return;
            gravity = value;
            world.Gravity = value;
        }
    }

    /// <summary>A rigid body whose centre falls below this height is reported once (log and <see cref="BodyFellOut"/>).</summary>
    public float KillHeight { get; set; } = -100f;

    /// <summary>Raised once when a rigid body falls below <see cref="KillHeight"/>.</summary>
    public event Action<Rigidbody>? BodyFellOut;

    /// <summary>
    /// Whether Jitter spreads a step over its worker threads: null (the default) and false step on one
    /// thread; true uses the pool (faster from a few dozen awake bodies on, see the physics bench).
    /// </summary>
    public bool? Multithreaded { get; set; }

    /// <summary>Wall-clock milliseconds the last step took, events included.</summary>
    public double LastStepMilliseconds { get; private set; }

    public int BodyCount => bodies.Count;

    /// <summary>Where the steps' time went, summed since the world was made (for the bench and the profiler).</summary>
    internal StepTimings Timings { get; } = new();

    /// <summary>Whether bodies at rest may fall asleep (on by default; the bench turns it off for a worst case).</summary>
    internal bool AllowSleep
    {
        get => world.AllowDeactivation;
        set => world.AllowDeactivation = value;
    }

    public int ColliderCount => colliders.Count;

    // Layers and ignored pairs.

    /// <summary>Colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (and triggers ignore them).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a > 31 || (uint)b > 31) return;
        if (ignore)
        {
            ignoredLayers[a] |= 1u << b;
            ignoredLayers[b] |= 1u << a;
        }
        else
        {
            ignoredLayers[a] &= ~(1u << b);
            ignoredLayers[b] &= ~(1u << a);
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (uint)a <= 31 && (uint)b <= 31 && (ignoredLayers[a] & (1u << b)) != 0;

    /// <summary>Two colliders pass through each other (a ragdoll's neighbouring limbs, a bus and its own stop sign).</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        EnsureId(a);
        EnsureId(b);
        long key = PhysicsPair.MakeKey(a.id, b.id);
        if (ignore) ignoredColliderPairs.Add(key);
        else ignoredColliderPairs.Remove(key);
    }

    public bool GetIgnoreCollision(Collider a, Collider b) =>
        a.id != 0 && b.id != 0 && ignoredColliderPairs.Contains(PhysicsPair.MakeKey(a.id, b.id));

    internal bool LayersCollide(int a, int b) => (ignoredLayers[a & 31] & (1u << (b & 31))) == 0;

    internal bool ShouldCollide(Collider a, Collider b)
    {
        if (!LayersCollide(a.layerSnapshot, b.layerSnapshot)) return false;
        if (ignoredColliderPairs.Count > 0 && ignoredColliderPairs.Contains(PhysicsPair.MakeKey(a.id, b.id))) return false;
        if (ignoredBodyPairs.Count > 0 && a.body != null && b.body != null && ignoredBodyPairs.Contains(PhysicsPair.MakeKey(a.body.Id, b.body.Id))) return false;
        return true;
    }

    private void EnsureId(Collider c)
    {
        if (c.id == 0) c.id = nextId++;
    }

    // The step.

    /// <summary>One fixed step, then the step's trigger and collision events.</summary>
    internal void Step(float dt)
    {
        if (disposed || !(dt > 0f) || !float.IsFinite(dt)) return;
        long started = Stopwatch.GetTimestamp();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        EnsureTopology();
        stepIndex++;
        PrepareBodies(dt);
        StepWheels(dt);
        RememberPreStepVelocities();
        // Jitter's multithreaded step stalled now and then in the test-yard drive (a scene with a few
        // dozen loose props awake), so worlds step on one thread unless asked; the bench still measures both.
        bool threads = Multithreaded ?? false;
        // Jitter's pool is one per process: a world that finds it busy (another host stepping at the
        // same time, as parallel tests do) steps on its own thread instead of sharing it.
        if (threads) threads = PhysicsThreads.TryTakePool();
        long t1 = Stopwatch.GetTimestamp();
        long bytes1 = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            world.Step(dt, threads);
        }
        finally
        {
            if (threads) PhysicsThreads.ReleasePool();
        }
        long bytes2 = GC.GetAllocatedBytesForCurrentThread();
        long t2 = Stopwatch.GetTimestamp();
        FinishBodies(dt);
        long t3 = Stopwatch.GetTimestamp();
        DetectTriggers();
        long t4 = Stopwatch.GetTimestamp();
        DetectCollisions();
        long t5 = Stopwatch.GetTimestamp();
        DispatchEvents();
        long t6 = Stopwatch.GetTimestamp();
        long bytes3 = GC.GetAllocatedBytesForCurrentThread();
        Timings.Add(t1 - started, t2 - t1, t3 - t2, t4 - t3, t5 - t4, t6 - t5);
        Timings.AddBytes(bytes1 - bytes0 + bytes3 - bytes2, bytes2 - bytes1);
        LastStepMilliseconds = Stopwatch.GetElapsedTime(started, t6).TotalMilliseconds;
    }

    /// <summary>Before the frame's steps: bodies that showed an interpolated pose get their simulated pose back.</summary>
    internal void BeforeSteps()
    {
        if (interpolatedBodies.Count == 0) return;
        bool any = false;
        foreach (var b in interpolatedBodies)
        {
            if (!b.ShowingInterpolated) continue;
            b.ShowingInterpolated = false;
            var t = b.Transform;
            _ = t.Position;
            if (t.Version != b.SeenVersion) continue; // moved by the game: the step takes that pose
            t.SetPositionAndRotation(b.CurrentPosition, b.CurrentRotation);
            b.Written = true;
            any = true;
        }
        if (any) RecordWritten(interpolatedBodies);
    }

    /// <summary>After the frame's steps: bodies that ask for it show a pose between the last two steps.</summary>
    internal void AfterSteps(float alpha)
    {
        if (interpolatedBodies.Count == 0) return;
        alpha = Math.Clamp(alpha, 0f, 1f);
        foreach (var b in interpolatedBodies)
        {
            if (!b.IsDynamic) continue;
            var t = b.Transform;
            _ = t.Position;
            if (t.Version != b.SeenVersion) continue;
            var p = Vector3.Lerp(b.PreviousPosition, b.CurrentPosition, alpha);
            var q = Quaternion.Slerp(b.PreviousRotation, b.CurrentRotation, alpha);
            t.SetPositionAndRotation(p, q);
            b.ShowingInterpolated = true;
            b.Written = true;
        }
        RecordWritten(interpolatedBodies);
    }

    /// <summary>
    /// After a pass of writes: the bodies written, and every body below another moving body (a write of the
    /// parent moved it too), take their transform's new version, so they are not taken for moved by the game.
    /// </summary>
    private void RecordWritten(List<PhysicsBody> written)
    {
        foreach (var b in written)
        {
            if (!b.Written) continue;
            b.Written = false;
            _ = b.Transform.Position;
            b.SeenVersion = b.Transform.Version;
        }
        foreach (var b in nestedBodies)
        {
            _ = b.Transform.Position;
            b.SeenVersion = b.Transform.Version;
        }
    }

    private static void RecordAll(List<PhysicsBody> list)
    {
        foreach (var b in list)
        {
            _ = b.Transform.Position;
            b.SeenVersion = b.Transform.Version;
        }
    }

    private void PrepareBodies(float dt)
    {
        RefreshColliderSnapshots();
        foreach (var b in bodies)
        {
            switch (b.Kind)
            {
                case BodyKind.Static: FollowStatic(b); break;
                case BodyKind.Kinematic:
                    if (b.Component != null) ApplySettings(b, dt);
                    if (b.Kind == BodyKind.Kinematic) FollowKinematic(b, dt);
                    break;
                case BodyKind.Dynamic:
                    ApplySettings(b, dt);
                    if (b.Kind == BodyKind.Dynamic) PrepareDynamic(b);
                    break;
            }
        }
        if (topologyDirty) EnsureTopology();
    }

    private void RefreshColliderSnapshots()
    {
        foreach (var c in colliders)
        {
            var o = c.SceneObject;
            c.layerSnapshot = o.Layer;
            if (c.isTrigger != c.builtTrigger && c.body != null)
            {
                // Solid to trigger or back: its contacts end and new shapes are made.
                EndPairs(c);
                c.body.ShapesDirty = true;
                topologyDirty = true;
            }
        }
        if (topologyDirty) EnsureTopology();
    }

    private void FollowStatic(PhysicsBody b)
    {
        var t = b.Transform;
        var p = t.Position;
        if (t.Version == b.SeenVersion) return;
        b.SeenVersion = t.Version;
        var scale = t.LossyScale;
        if (scale != b.SeenScale)
        {
            b.SeenScale = scale;
            // A scale that pulses every frame (a checkpoint's beacon) resizes its boxes where they are
            // rather than making new shapes each frame; the position set below refreshes the bounds.
            if (!ResizeStaticInPlace(b)) b.ShapesDirty = true;
        }
        b.Body.Position = p;
        b.Body.Orientation = t.Rotation;
        if (b.ShapesDirty) RebuildShapes(b);
    }

    private void FollowKinematic(PhysicsBody b, float dt)
    {
        var t = b.Transform;
        ControllerPose(b, out var targetPosition, out var targetRotation);
        var body = b.Body;
        Vector3 current = body.Position;
        Quaternion currentRotation = body.Orientation;
        var delta = targetPosition - current;
        var turn = targetRotation * Quaternion.Conjugate(currentRotation);
        if (turn.W < 0f) turn = -turn;
        float angle = 2f * MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
        b.SeenVersion = t.Version;
        if (delta.LengthSquared() > KinematicJumpDistance * KinematicJumpDistance)
        {
            body.Position = targetPosition;
            body.Orientation = targetRotation;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            b.KinematicTargetPosition = targetPosition;
            b.KinematicTargetRotation = targetRotation;
            return;
        }
        var v = delta / dt;
        var w = Vector3.Zero;
        if (angle > 1e-6f)
        {
            float s = MathF.Sqrt(MathF.Max(1e-12f, 1f - turn.W * turn.W));
            w = new Vector3(turn.X, turn.Y, turn.Z) / s * (angle / dt);
        }
        body.Velocity = v;
        body.AngularVelocity = w;
        b.KinematicTargetPosition = targetPosition;
        b.KinematicTargetRotation = targetRotation;
        if ((v.LengthSquared() > 0f || w.LengthSquared() > 0f) && !body.IsActive) body.SetActivationState(true);
    }

    /// <summary>Where a kinematic body's centre should be: controllers stay upright around their centre.</summary>
    private static void ControllerPose(PhysicsBody b, out Vector3 position, out Quaternion rotation)
    {
        var t = b.Transform;
        if (b.Controller != null)
        {
            position = b.Controller.WorldCenter;
            rotation = Quaternion.Identity;
            return;
        }
        rotation = t.Rotation;
        position = t.Position + Vector3.Transform(b.CenterOfMass, rotation);
    }

    private static void PrepareDynamic(PhysicsBody b)
    {
        var t = b.Transform;
        var body = b.Body;
        var p = t.Position;
        if (t.Version != b.SeenVersion)
        {
            // The game moved the object: the body jumps there and keeps its velocity.
            var q = t.Rotation;
            body.Position = p + Vector3.Transform(b.CenterOfMass, q);
            body.Orientation = q;
            b.PreviousPosition = b.CurrentPosition = p;
            b.PreviousRotation = b.CurrentRotation = q;
            b.LastGoodPosition = body.Position;
            b.LastGoodRotation = q;
            b.SeenVersion = t.Version;
            if (!body.IsActive) body.SetActivationState(true);
        }
        var rb = b.Component!;
        if (rb.hasPending)
        {
            // Velocity changes act in this step (Jitter's own forces would wait for the next one).
            var v = (Vector3)body.Velocity + rb.pendingImpulse / MathF.Max(rb.mass, MinMass);
            var w = (Vector3)body.AngularVelocity + WorldInverseInertia(body).Transform(rb.pendingAngularImpulse) + rb.pendingAngularVelocityChange;
            rb.ClearPending();
            if (Mathx.IsFinite(v) && Mathx.IsFinite(w))
            {
                body.Velocity = v;
                body.AngularVelocity = w;
            }
        }
    }

    internal static Sym3 WorldInverseInertia(RigidBody body)
    {
        var r = JMatrix.CreateFromQuaternion(body.Orientation);
        var local = body.InverseInertia;
        JSymmetricMatrix.Transform(in local, in r, out var world);
        return Sym3.From(world);
    }

    /// <summary>Carries changed public fields of a rigid body into its Jitter body.</summary>
    private void ApplySettings(PhysicsBody b, float dt)
    {
        var rb = b.Component!;
        var body = b.Body;
        if (rb.isKinematic != (b.Kind == BodyKind.Kinematic)) SwitchKind(b, rb.isKinematic);
        float m = float.IsFinite(rb.mass) ? MathF.Max(rb.mass, MinMass) : 1f;
        if (m != b.AppliedMass)
        {
            b.AppliedMass = m;
            body.SetMassInertia(m);
        }
        if (rb.drag != b.AppliedDrag || rb.angularDrag != b.AppliedAngularDrag)
        {
            b.AppliedDrag = rb.drag;
            b.AppliedAngularDrag = rb.angularDrag;
            body.Damping = (DampingPerStep(rb.drag, dt), DampingPerStep(rb.angularDrag, dt));
        }
        if (rb.constraints != b.AppliedConstraints)
        {
            b.AppliedConstraints = rb.constraints;
            body.AllowedMotion = ToMotionAxes(rb.constraints);
        }
        if (rb.continuousCollision != b.AppliedCcd)
        {
            b.AppliedCcd = rb.continuousCollision;
            body.EnableCcd = rb.continuousCollision;
        }
        b.DetectCollisions = rb.detectCollisions;
        if (rb.useGravity != body.AffectedByGravity)
        {
            body.AffectedByGravity = rb.useGravity;
            if (b.Kind == BodyKind.Dynamic && !body.IsActive) body.SetActivationState(true);
        }
        bool wantsInterpolation = rb.interpolation == RigidbodyInterpolation.Interpolate;
        bool listed = b.Interpolated;
        if (wantsInterpolation != listed)
        {
            b.Interpolated = wantsInterpolation;
            if (wantsInterpolation) interpolatedBodies.Add(b);
            else interpolatedBodies.Remove(b);
        }
    }

    private static float DampingPerStep(float perSecond, float dt)
    {
        if (!float.IsFinite(perSecond) || perSecond <= 0f) return 0f;
        float k = perSecond * dt;
        return Math.Clamp(k / (1f + k), 0f, 1f);
    }

    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    private void SwitchKind(PhysicsBody b, bool kinematic)
    {
        var body = b.Body;
        var t = b.Transform;
        // Whatever pose the transform shows now is where the body is; an interpolated one is close enough.
        var q = t.Rotation;
        var p = t.Position + Vector3.Transform(b.CenterOfMass, q);
        b.Component?.ClearPending();
        if (kinematic)
        {
            body.MotionType = MotionType.Kinematic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            b.Kind = BodyKind.Kinematic;
            body.Position = p;
            body.Orientation = q;
        }
        else
        {
            var v = body.Velocity;
            var w = body.AngularVelocity;
            body.Position = p;
            body.Orientation = q;
            body.MotionType = MotionType.Dynamic;
            body.SetMassInertia(b.AppliedMass > 0f ? b.AppliedMass : 1f);
            body.Velocity = v;
            body.AngularVelocity = w;
            b.Kind = BodyKind.Dynamic;
            b.PreviousPosition = b.CurrentPosition = t.Position;
            b.PreviousRotation = b.CurrentRotation = q;
            b.LastGoodPosition = p;
            b.LastGoodRotation = q;
            body.SetActivationState(true);
            ResetJointsOf(b);
        }
        _ = t.Position;
        b.SeenVersion = t.Version;
        // The tree judged this body's pairs by its kind when they were found: its shapes go in again, so
        // pairs a kinematic body could not have (with static things) are found now that it is simulated.
        foreach (var shape in body.Shapes) world.DynamicTree.Update(shape);
        RefreshBodyLists();
    }

    private void RememberPreStepVelocities()
    {
        foreach (var b in movingBodies)
        {
            var body = b.Body;
            b.PreVelocity = body.Velocity;
            b.PreAngularVelocity = body.AngularVelocity;
            b.PrePosition = body.Position;
        }
    }

    private void FinishBodies(float dt)
    {
        bool wrote = false;
        foreach (var b in movingBodies)
        {
            var body = b.Body;
            if (b.Kind == BodyKind.Kinematic)
            {
                SettleKinematic(b, dt);
                continue;
            }
            if (b.Kind != BodyKind.Dynamic) continue;
            Vector3 p = body.Position;
            Quaternion q = body.Orientation;
            Vector3 v = body.Velocity;
            Vector3 w = body.AngularVelocity;
            if (!Mathx.IsFinite(p) || !Mathx.IsFinite(q) || !Mathx.IsFinite(v) || !Mathx.IsFinite(w) || p.LengthSquared() > 1e14f || q.LengthSquared() < 1e-6f)
            {
                Recover(b);
                continue;
            }
            if (p == b.LastGoodPosition && q == b.LastGoodRotation && !b.ShowingInterpolated)
            {
                // Asleep or resting: nothing to write, but the pose history must not keep an old step.
                b.PreviousPosition = b.CurrentPosition;
                b.PreviousRotation = b.CurrentRotation;
                continue;
            }
            q = Quaternion.Normalize(q);
            b.LastGoodPosition = p;
            b.LastGoodRotation = q;
            var tp = p - Vector3.Transform(b.CenterOfMass, q);
            b.PreviousPosition = b.CurrentPosition;
            b.PreviousRotation = b.CurrentRotation;
            b.CurrentPosition = tp;
            b.CurrentRotation = q;
            b.Transform.SetPositionAndRotation(tp, q);
            b.ShowingInterpolated = false;
            b.Component?.RememberVelocities(v, w);
            wrote = true;
            CheckKillHeight(b, tp);
        }
        if (wrote) RecordAll(movingBodies);
    }

    /// <summary>
    /// A kinematic body ends the step exactly at its target, and at rest: its motion came from the transform,
    /// so a switch to simulated starts still. Jitter's pose setters would take every shape out of the
    /// broadphase tree and put it back (twice, position then rotation); the step has already moved the body
    /// to within rounding of the target, so the pose is written in place and a shape goes back into the
    /// tree only when it has left its enlarged box there. It is kept awake. Its contacts stay: the moving
    /// body's touches are what the collision events report (traffic meeting the bus), and the next step
    /// brings them up to date as it does for every body.
    /// </summary>
    private void SettleKinematic(PhysicsBody b, float dt)
    {
        var body = b.Body;
        JVector target = b.KinematicTargetPosition;
        JQuaternion targetRotation = b.KinematicTargetRotation;
        ref var data = ref body.Data;
        if (data.Position != target || data.Orientation != targetRotation)
        {
            data.Position = target;
            data.Orientation = targetRotation;
            var tree = world.DynamicTree;
            foreach (var shape in body.Shapes)
            {
                shape.UpdateWorldBoundingBox(dt);
                if (!tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox)) tree.Update(shape, dt);
            }
        }
        body.SetActivationState(true);
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
    }

    private void Recover(PhysicsBody b)
    {
        var body = b.Body;
        body.Position = b.LastGoodPosition;
        body.Orientation = b.LastGoodRotation;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        if (b.ReportedUnstable) return;
        b.ReportedUnstable = true;
        log.Warn($"physics: '{b.Transform.Path}' went unstable (its pose or velocity was not a finite number); it was stopped and put back at its last good pose.");
    }

    private void CheckKillHeight(PhysicsBody b, Vector3 position)
    {
        if (position.Y >= KillHeight)
        {
            b.ReportedFallen = false;
            return;
        }
        if (b.ReportedFallen) return;
        b.ReportedFallen = true;
        log.Warn($"physics: '{b.Transform.Path}' fell below the kill height ({KillHeight} m).");
        if (b.Component == null || BodyFellOut == null) return;
        try { BodyFellOut(b.Component); }
        catch (Exception e) { log.Exception(e, "PhysicsWorld.BodyFellOut"); }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.Dispose();
        bodies.Clear();
        movingBodies.Clear();
        colliders.Clear();
        colliderSet.Clear();
    }
}
