using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Driving;

/// <summary>
/// Lives on a skid-mark or road-effect template. <see cref="SkidMarks"/> drags the copy at the wheel's
/// height; this lays the ribbon on the ground below it and, once the copy has stood still for
/// <see cref="idleTime"/>, stops the dust and, after its ribbon and dust have faded, switches the copy off
/// for its wheel to lay again (a copy no wheel keeps is removed instead).
/// </summary>
public sealed class SkidMarkFade : Component
{
    /// <summary>The ribbon drawn on the road; kept on the ground below this object.</summary>
    public TrailRenderer? ribbon;

    /// <summary>Dust or smoke that follows the wheel while the skid lasts.</summary>
    public ParticleSystem? dust;

    /// <summary>How far below this object the ground is looked for, metres (a wheel's radius and some).</summary>
    public float groundProbe = 1.6f;

    /// <summary>Seconds without moving after which the skid is over for good (a new skid lays another copy).</summary>
    public float idleTime = 0.5f;

    private readonly RaycastHit[] hits = new RaycastHit[8];
    private Vector3 lastPosition;
    private float still;
    private bool fading;
    private float left;

    /// <summary>The wheel that laid this copy and lays it again once it is switched off.</summary>
    internal SkidMarks? keeper;

    protected override void OnCreate()
    {
        // Before the ribbon lays its first point, so the mark never starts in the air.
        lastPosition = Transform.Position;
        if (ribbon != null) LayOnGround(lastPosition);
    }

    /// <summary>Sizes the ribbon's and the dust's buffers now, so laying the copy later costs no memory.</summary>
    internal void Prepare()
    {
        ribbon?.Reserve();
        dust?.Reserve();
    }

    /// <summary>Starts over where the copy now stands: a fresh ribbon on the ground, fresh dust.</summary>
    internal void Restart()
    {
        fading = false;
        still = 0f;
        lastPosition = Transform.Position;
        if (ribbon != null)
        {
            ribbon.Clear();
            LayOnGround(lastPosition);
        }
        if (dust != null)
        {
            dust.Clear();
            dust.Play();
        }
    }

    protected override void OnFrame()
    {
        if (fading)
        {
            left -= Time.DeltaTime;
            if (left <= 0f) Finish();
            return;
        }
        var position = Transform.Position;
        if (Vector3.DistanceSquared(position, lastPosition) > 1e-6f)
        {
            still = 0f;
            lastPosition = position;
            if (ribbon != null) LayOnGround(position);
            return;
        }
        still += Time.DeltaTime;
        if (still >= idleTime) FadeOut();
    }

    private void LayOnGround(Vector3 position)
    {
        // The nearest surface that is not part of a moving body (the vehicle's own colliders are).
        int n = Physics.RaycastNonAlloc(position, -Vector3.UnitY, hits, groundProbe);
        for (int i = 0; i < n; i++)
        {
            if (hits[i].collider == null || hits[i].rigidbody != null) continue;
            ribbon!.Transform.Position = hits[i].point;
            return;
        }
    }

    private void FadeOut()
    {
        fading = true;
        float linger = 0f;
        if (ribbon != null) linger = ribbon.time;
        if (dust != null)
        {
            dust.Stop();
            linger = MathF.Max(linger, dust.startLifetime * (1f + dust.randomness));
        }
        left = linger + 0.1f;
    }

    private void Finish()
    {
        fading = false;
        if (keeper != null && !keeper.IsDestroyed) SceneObject.SetActive(false);
        else Destroy(SceneObject);
    }
}
