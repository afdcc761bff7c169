using System.Numerics;
using Terminus.Platform.Core;

namespace Terminus.Platform.Animation;

/// <summary>
/// Plays procedural pose loops on the joints of a simple figure: each state swings the joints by a sine
/// at its own rate and strength, and bobs and leans the body. Switching the animator off leaves the
/// figure as it stands (a ragdoll then takes over). Allocates nothing per frame.
/// </summary>
public class Animator : Component
{
    public AnimatorJoint[] joints = [];
    public AnimatorState[] states = [];

    /// <summary>The body that bobs and leans (the joints usually hang below it).</summary>
    public Transform? body;

    /// <summary>Index into <see cref="states"/>.</summary>
    public int state;

    /// <summary>Playback speed factor.</summary>
    public float speed = 1f;

    /// <summary>Seconds a change of state takes to blend in.</summary>
    public float blendTime = 0.25f;

    private float cycle;
    private float strength;
    private float bob;
    private float lean;
    private Vector3 bodyRest;
    private Quaternion bodyRestRotation = Quaternion.Identity;
    private bool cached;

    /// <summary>Where in its loop the animator is, 0 to 1.</summary>
    public float Cycle => cycle;

    protected override void OnCreate() => CacheRest();

    private void CacheRest()
    {
        if (cached) return;
        cached = true;
        foreach (var j in joints)
            if (j.bone != null) j.rest = j.bone.LocalRotation;
        if (body != null)
        {
            bodyRest = body.LocalPosition;
            bodyRestRotation = body.LocalRotation;
        }
    }

    protected override void OnFrame() => Advance(Time.DeltaTime);

    /// <summary>Moves the loop on by <paramref name="dt"/> seconds and poses the figure.</summary>
    public void Advance(float dt)
    {
        CacheRest();
        if (states.Length == 0 || !(dt > 0f)) return;
        var st = states[Math.Clamp(state, 0, states.Length - 1)];
        cycle = (cycle + st.rate * speed * dt) % 1f;
        float k = blendTime > 0f ? Math.Min(1f, dt / blendTime) : 1f;
        strength += (st.strength - strength) * k;
        bob += (st.bob - bob) * k;
        lean += (st.lean - lean) * k;
        float angle = cycle * MathF.Tau;
        foreach (var j in joints)
        {
            if (j.bone == null) continue;
            float a = MathF.Sin(angle + j.phase * MathF.Tau) * j.amplitude * strength * Mathx.Deg2Rad;
            j.bone.LocalRotation = j.rest * Quaternion.CreateFromAxisAngle(j.axis, a);
        }
        if (body != null)
        {
            // Two steps per cycle: the body is highest as the legs pass each other.
            float up = MathF.Abs(MathF.Cos(angle)) * bob;
            body.LocalPosition = bodyRest + new Vector3(0f, up, 0f);
            body.LocalRotation = bodyRestRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, lean * Mathx.Deg2Rad);
        }
    }
}
