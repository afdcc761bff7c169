using System.Numerics;
using Terminus.Game.Traffic;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;

namespace Terminus.Game.Population;

/// <summary>
/// A pedestrian's walking logic: round its block's sidewalk, now and then over a crosswalk to the next
/// block. At the kerb of a crosswalk it reads the crossing zone there: it waits on the pedestrians' red,
/// crosses on green, and once on the crosswalk it keeps going (hurrying if the light turned red).
/// </summary>
public class Passersby : Component
{
    /// <summary>Set by a crossing zone while the pedestrian is on its crosswalk.</summary>
    public bool insideSemaphore;

    /// <summary>Set by a crossing zone: the pedestrians' light of the crosswalk it stands on is red.</summary>
    public bool redSemaphore;

    public PeopleAnimState animationState = PeopleAnimState.walk;

    /// <summary>The walking state to resume after a stop.</summary>
    public PeopleAnimState lastState = PeopleAnimState.walk;

    /// <summary>Speed of the last step, metres per second.</summary>
    public float curMoveSpeed;

    public MovePath? movePath;

    public float walkSpeed = 1.3f;
    public float runSpeed = 3.2f;

    /// <summary>Chance of taking a crosswalk that the pedestrian comes to.</summary>
    public float crossChance = 0.4f;

    /// <summary>Metres short of the kerb where a pedestrian waits for the green.</summary>
    public float waitShort = 0.8f;

    /// <summary>Sideways offset from the lane's line, so a crowd does not walk in single file.</summary>
    public float sideways;

    /// <summary>The bones that become a ragdoll when the pedestrian is knocked down.</summary>
    public RagdollBone[] ragdoll = [];

    private AgentRegistry? registry;
    private WalkExit? declined;

    /// <summary>The pedestrian stands at a kerb waiting for the green.</summary>
    public bool Waiting { get; private set; }

    protected override void OnCreate()
    {
        registry = AgentRegistry.For(Scene);
        movePath ??= GetComponent<MovePath>();
    }

    protected override void OnEnabled()
    {
        registry ??= AgentRegistry.For(Scene);
        if (!registry.Walkers.Contains(this)) registry.Walkers.Add(this);
    }

    protected override void OnDisabled()
    {
        registry?.Walkers.Remove(this);
        curMoveSpeed = 0f;
        if (GetComponent<NPCStats>() is { hit: true } && SceneObject.ActiveInHierarchy && !SceneObject.IsDestroyed) BuildRagdoll();
    }

    /// <summary>Gives the bones simulated bodies joined at the hips, in the pose they have now.</summary>
    public void BuildRagdoll()
    {
        var bodies = new Rigidbody?[ragdoll.Length];
        for (int i = 0; i < ragdoll.Length; i++)
        {
            var r = ragdoll[i];
            if (r.bone == null || r.bone.SceneObject.GetComponent<Rigidbody>() != null) continue;
            var o = r.bone.SceneObject;
            o.AddComponent(new CapsuleCollider { radius = r.radius, height = r.height, center = r.center });
            bodies[i] = o.AddComponent(new Rigidbody { mass = r.mass });
        }
        for (int i = 0; i < ragdoll.Length; i++)
        {
            var r = ragdoll[i];
            if (bodies[i] == null || r.parent < 0 || r.parent >= bodies.Length || bodies[r.parent] == null) continue;
            bodies[i]!.SceneObject.AddComponent(new CharacterJoint
            {
                connectedBody = bodies[r.parent],
                axis = Vector3.UnitX,
                swingLimit = 50f,
                lowTwistLimit = -20f,
                highTwistLimit = 20f,
            });
        }
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        var mp = movePath;
        if (mp?.loop == null || !(dt > 0f)) return;

        float v = animationState == PeopleAnimState.run ? runSpeed : animationState == PeopleAnimState.walk ? walkSpeed : 0f;
        Waiting = false;
        if (mp.crossing == null) WalkLoop(mp, v * dt);
        else v = Cross(mp, v, dt);
        curMoveSpeed = v;
        Pose(mp);
    }

    private void WalkLoop(MovePath mp, float step)
    {
        var loop = mp.loop!;
        var exit = loop.NextExit(mp.s, out float ahead);
        if (exit != null && ahead <= step && !ReferenceEquals(exit, declined))
        {
            // Each crosswalk reached is decided once: cross now, or walk on past it.
            declined = exit;
            if (Random.Value < crossChance && mp.walkPath?.Of(exit.Target) != null)
            {
                mp.crossing = exit;
                mp.t = 0f;
                return;
            }
        }
        mp.s += step;
        if (mp.s >= loop.Length) mp.s -= loop.Length;
        if (declined != null && Math.Abs(declined.S - mp.s) > 2f && Math.Abs(declined.S - mp.s) < loop.Length - 2f) declined = null;
    }

    private float Cross(MovePath mp, float v, float dt)
    {
        var exit = mp.crossing!;
        float waitAt = MathF.Max(exit.KerbIn - waitShort, 0f);
        bool onRoad = mp.t > waitAt + 0.01f;
        bool hold = !onRoad && !insideSemaphore && CrossingZones.PeopleMayCross(Scene, exit.Crossing, out bool green) && !green;
        if (hold)
        {
            // Red: walk up to the kerb, then stand and wait.
            if (mp.t >= waitAt - 0.01f)
            {
                animationState = PeopleAnimState.idle1;
                Waiting = true;
            }
            else if (animationState == PeopleAnimState.idle1) animationState = lastState;
        }
        else if (onRoad && insideSemaphore && redSemaphore && animationState == PeopleAnimState.walk)
        {
            // Caught by the red halfway: hurry across.
            animationState = PeopleAnimState.run;
        }
        else if (animationState == PeopleAnimState.idle1) animationState = lastState;

        v = animationState == PeopleAnimState.run ? runSpeed : animationState == PeopleAnimState.walk ? walkSpeed : 0f;
        float next = mp.t + v * dt;
        if (hold) next = Math.Min(next, waitAt);
        v = (next - mp.t) / dt;
        mp.t = next;
        if (mp.t >= exit.Path.Length)
        {
            var target = mp.walkPath?.Of(exit.Target);
            if (target != null)
            {
                mp.walkPath = target;
                mp.loop = exit.Target;
                mp.w = exit.Target.W;
            }
            mp.s = exit.TargetS;
            mp.crossing = null;
            declined = FindExitAt(exit.Target, exit.TargetS);
            if (animationState == PeopleAnimState.run && !insideSemaphore) animationState = lastState;
        }
        return v;
    }

    private static WalkExit? FindExitAt(WalkLoop loop, float s)
    {
        foreach (var e in loop.Exits)
            if (Math.Abs(e.S - s) < 0.5f) return e;
        return null;
    }

    private void Pose(MovePath mp)
    {
        Vector3 p, fwd;
        if (mp.crossing != null) p = mp.crossing.Path.Sample(mp.t, out fwd);
        else p = mp.loop!.Path.Sample(mp.s, out fwd);
        fwd.Y = 0f;
        if (fwd.LengthSquared() < 1e-6f) fwd = Vector3.UnitZ;
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        float yaw = MathF.Atan2(fwd.X, fwd.Z) * Mathx.Rad2Deg;
        Transform.SetPositionAndRotation(p + right * sideways, Mathx.Euler(0f, yaw, 0f));
    }
}
