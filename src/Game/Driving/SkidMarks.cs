using System.Globalization;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;

namespace Terminus.Game.Driving;

/// <summary>
/// One per wheel: when the tyre slides sideways past <see cref="onSlip"/> it lays a skid mark (a copy of
/// <see cref="skidMarkTemplate"/>) and drags it along until the slip falls to <see cref="offSlip"/>; a skid
/// that starts on a "Road" surface also gets a road effect. Marks are never removed here.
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
            skid = Instantiate(skidMarkTemplate, Transform.Position, Transform.Rotation, Transform);
            skid.Name = "skid";
            if (roadFX != null && surface != null && surface.CompareTag("Road"))
                road = Instantiate(roadFX, Transform.Position, Transform.Rotation, Transform);
            skiding = true;
        }
        else if (s <= offSlip)
        {
            skiding = false;
        }
    }

    private void Drag(SceneObject mark)
    {
        mark.Transform.SetParent(null);
        mark.Transform.Position = Transform.Position;
    }

    private static bool Exists(SceneObject? o) => o != null && !o.IsDestroyed;
}
