using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Driving;

/// <summary>
/// A high view for parking: it stays above and behind the player's vehicle, looking down at a point a
/// little ahead of it, so the bay's lines and both ends of the bus are in sight. Camera zones at the bays
/// switch to it. While its camera is off it keeps its place without easing, so it opens already framed.
/// </summary>
public sealed class ParkingViewCamera : Component
{
    public float height = 17f;
    public float distance = 9f;
    public float lookAhead = 3f;

    /// <summary>How quickly it follows, per second (higher is tighter).</summary>
    public float damping = 3f;

    private Transform? target;
    private Camera? cam;

    protected override void OnFirstFrame() => cam = GetComponent<Camera>();

    protected override void OnLateFrame()
    {
        if (target == null || target.SceneObject.IsDestroyed)
        {
            target = FindWithTag("Player")?.Transform;
            if (target == null) return;
        }
        var forward = target.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var wanted = target.Position - forward * distance + Vector3.UnitY * height;
        var position = cam != null && cam.Enabled
            ? Vector3.Lerp(Transform.Position, wanted, 1f - MathF.Exp(-damping * Time.DeltaTime))
            : wanted;
        var look = target.Position + forward * lookAhead - position;
        Transform.SetPositionAndRotation(position, Mathx.LookRotation(look));
    }
}
