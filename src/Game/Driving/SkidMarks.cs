using System.Globalization;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;

namespace Terminus.Game.Driving;

/// <summary>
/// One per wheel: when the tyre slides sideways past <see cref="onSlip"/> it lays a skid mark (a copy of
/// <see cref="skidMarkTemplate"/>) and drags it along until the slip falls to <see cref="offSlip"/>; a skid
/// that starts on a "Road" surface also gets a road effect. The wheel keeps the copies it made: a mark
/// that has faded is switched off and laid again by a later skid. <see cref="warmCopies"/> of each are
/// made with the level so a skid while driving copies no prefab; more are made as needed up to
/// <see cref="poolSize"/>, and with all of those still showing the oldest is laid again.
/// </summary>
public sealed class SkidMarks : Component
{
    public WheelCollider? CorrespondingCollider;
    public SceneObject? skidMarkTemplate;
    public float onSlip = 0.07f;
    public float offSlip = 0.01f;
    public bool debug;
    public bool skiding;
    public SceneObject? skid;
    public SceneObject? road;
    public SceneObject? roadFX;

    /// <summary>Most copies of each template this wheel keeps (marks fade in seconds, so a few suffice).</summary>
    public int poolSize = 4;

    /// <summary>Copies of each template made up front: one for the skid, one for the next while the last fades.</summary>
    public int warmCopies = 2;

    private readonly Pool marks = new();
    private readonly Pool dusts = new();
    private long laid;

    protected override void OnFrame()
    {
        // A missing wheel, template or surface only costs this frame's mark.
        if (CorrespondingCollider == null || CorrespondingCollider.IsDestroyed) return;
        try
        {
            Step(CorrespondingCollider);
        }
        catch (Exception)
        {
        }
    }

    protected override void OnFirstFrame()
    {
        int n = Math.Min(warmCopies, Math.Max(1, poolSize));
        for (int i = 0; i < n; i++)
        {
            if (skidMarkTemplate != null) Warm(skidMarkTemplate, marks);
            if (roadFX != null) Warm(roadFX, dusts);
        }
    }

    private void Warm(SceneObject template, Pool pool)
    {
        pool.Prune(template, Scene);
        var copy = Make(template, pool, stamp: 0);
        copy.Transform.SetParent(null);
        copy.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        // Copies still showing remove themselves once faded (they find their wheel gone); the idle ones go now.
        var scene = SceneObject.Scene;
        if (scene == null) return;
        marks.DropIdle(scene);
        dusts.DropIdle(scene);
    }

    private void Step(WheelCollider wheel)
    {
        bool grounded = wheel.GetGroundHit(out var hit);
        if (debug) Log.Info(hit.sidewaysSlip.ToString(CultureInfo.InvariantCulture));
        Slide(grounded ? MathF.Abs(hit.sidewaysSlip) : 0f, hit.collider);
    }

    /// <summary>One frame of the mark for a sideways slip <paramref name="s"/> on <paramref name="surface"/>.</summary>
    internal void Slide(float s, Collider? surface)
    {
        if (s > onSlip)
        {
            if (skiding)
            {
                // From its second frame on the mark is dragged, detached, so it does not turn with the wheel.
                if (Exists(skid)) Drag(skid!);
                if (Exists(road)) Drag(road!);
                return;
            }
            if (skidMarkTemplate == null) return;
            skid = Lay(skidMarkTemplate, marks);
            skid.Name = "skid";
            if (roadFX != null && surface != null && surface.CompareTag("Road"))
                road = Lay(roadFX, dusts);
            skiding = true;
        }
        else if (s <= offSlip)
        {
            skiding = false;
        }
    }

    /// <summary>A copy of <paramref name="template"/> at the wheel: an idle kept one, a new one, or the oldest.</summary>
    private SceneObject Lay(SceneObject template, Pool pool)
    {
        int cap = Math.Max(1, poolSize);
        pool.Prune(template, Scene);
        int slot = pool.Idle();
        if (slot < 0 && pool.Count < cap) return Make(template, pool, ++laid);
        if (slot < 0) slot = pool.Oldest();
        var again = pool.Take(slot, ++laid, out var kept);
        again.Transform.SetParent(Transform);
        again.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        again.SetActive(true);
        foreach (var fade in kept) fade.Restart();
        return again;
    }

    private SceneObject Make(SceneObject template, Pool pool, long stamp)
    {
        var copy = Instantiate(template, Transform.Position, Transform.Rotation, Transform);
        var fades = copy.GetComponentsInChildren<SkidMarkFade>(includeInactive: true);
        foreach (var fade in fades)
        {
            fade.keeper = this;
            fade.Prepare();
        }
        pool.Add(copy, fades, template, stamp, Math.Max(1, poolSize));
        return copy;
    }

    private void Drag(SceneObject mark)
    {
        mark.Transform.SetParent(null);
        mark.Transform.Position = Transform.Position;
    }

    private static bool Exists(SceneObject? o) => o != null && !o.IsDestroyed;

    /// <summary>The copies of one template, with when each was last laid.</summary>
    private sealed class Pool
    {
        private SceneObject[] copies = Array.Empty<SceneObject>();
        private SkidMarkFade[][] fades = Array.Empty<SkidMarkFade[]>();
        private long[] stamps = Array.Empty<long>();
        private SceneObject? source;

        public int Count { get; private set; }

        /// <summary>Forgets copies destroyed meanwhile (with a wheel that carried them) or made from another template.</summary>
        public void Prune(SceneObject template, Scene scene)
        {
            if (source != template)
            {
                DropIdle(scene);
                source = template;
            }
            for (int i = Count - 1; i >= 0; i--)
            {
                if (!copies[i].IsDestroyed) continue;
                Count--;
                copies[i] = copies[Count];
                fades[i] = fades[Count];
                stamps[i] = stamps[Count];
            }
        }

        public int Idle()
        {
            for (int i = 0; i < Count; i++)
                if (!copies[i].ActiveSelf) return i;
            return -1;
        }

        public int Oldest()
        {
            int oldest = 0;
            for (int i = 1; i < Count; i++)
                if (stamps[i] < stamps[oldest]) oldest = i;
            return oldest;
        }

        public SceneObject Take(int slot, long stamp, out SkidMarkFade[] kept)
        {
            stamps[slot] = stamp;
            kept = fades[slot];
            return copies[slot];
        }

        public void Add(SceneObject copy, SkidMarkFade[] copyFades, SceneObject template, long stamp, int cap)
        {
            if (copies.Length < cap)
            {
                Array.Resize(ref copies, cap);
                Array.Resize(ref fades, cap);
                Array.Resize(ref stamps, cap);
            }
            source = template;
            copies[Count] = copy;
            fades[Count] = copyFades;
            stamps[Count] = stamp;
            Count++;
        }

        public void DropIdle(Scene scene)
        {
            for (int i = 0; i < Count; i++)
                if (!copies[i].IsDestroyed && !copies[i].ActiveSelf) scene.Destroy(copies[i]);
            Count = 0;
        }
    }
}
