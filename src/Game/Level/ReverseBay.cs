using System.Numerics;
using Terminus.Game.Content.Level;
using Terminus.Platform.Core;

namespace Terminus.Game.Level;

/// <summary>
/// Makes a final bay one the bus backs into. Put it on the bay's root: the bay's +Z is the way the bus
/// faces once parked, so its mouth is the +Z end and the bus, rear first, drives in towards −Z. The
/// front and back zones already only count a bus facing +Z; this tells the player when the bus stands
/// in the bay nose-first (its centre within the lines, facing in): the HUD's reverse message shows, and
/// shows again every few seconds while it stays so. The guidance and the autopilot read it to back in.
/// </summary>
public sealed class ReverseBay : Component
{
    /// <summary>The HUD message to show; the scene's "Hud/ReverseHint" when left empty.</summary>
    public SceneObject? hint;

    /// <summary>Seconds between showings while the bus stays in nose-first.</summary>
    public float repeatSeconds = 4f;

    /// <summary>The bus counts as facing in when its heading is within this many degrees of straight in.</summary>
    public float facingInDegrees = 60f;

    private float width = 3.8f, length = 14f;
    private Transform? bus;
    private ParkingManager? manager;
    private float shownAt = float.MinValue;

    /// <summary>The bus stands in the bay nose-first (latest frame).</summary>
    public bool NoseIn { get; private set; }

    protected override void OnFirstFrame()
    {
        hint ??= Scene.Find("Hud/ReverseHint", includeInactive: true);
        if (GetComponentInChildren<BayMarking>(includeInactive: true) is { } marking)
        {
            width = marking.width;
            length = marking.length;
        }
        manager = FindWithTag("Manager")?.GetComponent<ParkingManager>();
    }

    protected override void OnFrame()
    {
        if (bus == null || bus.SceneObject.IsDestroyed) bus = FindWithTag("Player")?.Transform;
        bool playing = manager == null || manager.IsPlaying;
        bool was = NoseIn;
        NoseIn = playing && bus != null && IsNoseIn(Transform.InverseTransformPoint(bus.Position), Transform.InverseTransformDirection(bus.Forward), width, length, facingInDegrees);
        if (!NoseIn || hint == null) return;
        if (!was || Time.Time - shownAt >= repeatSeconds)
        {
            shownAt = Time.Time;
            // Again from the start: its notice's timer restarts.
            if (hint.ActiveSelf) hint.SetActive(false);
            hint.SetActive(true);
        }
    }

    /// <summary>
    /// Whether a bus whose centre is at <paramref name="local"/> and whose heading is <paramref name="forward"/>
    /// (both in the bay's frame) stands in a bay <paramref name="width"/> by <paramref name="length"/> nose-first.
    /// </summary>
    public static bool IsNoseIn(Vector3 local, Vector3 forward, float width, float length, float facingInDegrees = 60f)
    {
        if (MathF.Abs(local.X) > width * 0.5f || MathF.Abs(local.Z) > length * 0.5f) return false;
        var flat = new Vector2(forward.X, forward.Z);
        if (flat.LengthSquared() < 1e-6f) return false;
        flat = Vector2.Normalize(flat);
        return -flat.Y >= MathF.Cos(facingInDegrees * MathF.PI / 180f);
    }
}
