using System.Numerics;
using Terminus.Game.Level;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Driving;

/// <summary>
/// A high view for parking. Near the level's bay it lines up with the bay: it looks down its length
/// from above a point between the bay and the bus, so the bay's lines stand still on the screen and the
/// bus turns and moves against them, which is what a player lines up by. Away from a bay it stays above
/// and behind the player's vehicle, looking down at a point a little ahead of it. While its camera is
/// off it keeps its place without easing, so it opens already framed.
/// </summary>
public sealed class ParkingViewCamera : Component
{
    public float height = 17f;
    public float distance = 9f;
    public float lookAhead = 3f;

    /// <summary>How quickly it follows, per second (higher is tighter).</summary>
    public float damping = 3f;

    /// <summary>Within this distance of the bay's centre the view lines up with the bay.</summary>
    public float bayReach = 40f;

    /// <summary>How far back along the bay, from the point it looks at, the view stands.</summary>
    public float bayBack = 9f;

    /// <summary>Where between the bay's centre (0) and the bus (1) the view looks.</summary>
    public float bayFocus = 0.45f;

    private Transform? target;
    private Transform? bay;
    private bool baySearched;
    private Camera? cam;
    private float baySign = 1f;
    private bool wasOn;

    /// <summary>The view is lined up with the bay (for the HUD and tests).</summary>
    public bool AlongBay { get; private set; }

    protected override void OnFirstFrame() => cam = GetComponent<Camera>();

    protected override void OnLateFrame()
    {
        if (target == null || target.SceneObject.IsDestroyed)
        {
            target = FindWithTag("Player")?.Transform;
            if (target == null) return;
        }
        if (!baySearched || (bay != null && bay.SceneObject.IsDestroyed))
        {
            baySearched = true;
            bay = ParkingTrigger.FindBay(Scene);
        }

        bool on = cam != null && cam.Enabled;
        var forward = Flat(target.Forward, Vector3.UnitZ);
        Vector3 wanted, lookAt;
        AlongBay = bay != null && Vector2.DistanceSquared(new Vector2(bay.Position.X, bay.Position.Z), new Vector2(target.Position.X, target.Position.Z)) <= bayReach * bayReach;
        if (AlongBay)
        {
            var axis = Flat(bay!.Forward, Vector3.UnitZ);
            // Which end is up is chosen as the view opens (the way the bus faces), then kept, so the picture
            // never flips while the player shuffles back and forth.
            if (!on || !wasOn) baySign = Vector3.Dot(axis, forward) >= 0f ? 1f : -1f;
            axis *= baySign;
            var focus = Vector3.Lerp(bay.Position, target.Position, bayFocus);
            focus.Y = target.Position.Y;
            wanted = focus - axis * bayBack + Vector3.UnitY * height;
            lookAt = focus;
        }
        else
        {
            wanted = target.Position - forward * distance + Vector3.UnitY * height;
            lookAt = target.Position + forward * lookAhead;
        }
        wasOn = on;

        float k = 1f - MathF.Exp(-damping * Time.DeltaTime);
        var position = on ? Vector3.Lerp(Transform.Position, wanted, k) : wanted;
        var look = Vector3.Normalize(lookAt - position);
        if (on) look = Vector3.Normalize(Vector3.Lerp(Transform.Forward, look, k));
        Transform.SetPositionAndRotation(position, Mathx.LookRotation(look));
    }

    private static Vector3 Flat(Vector3 v, Vector3 fallback)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : fallback;
    }
}
