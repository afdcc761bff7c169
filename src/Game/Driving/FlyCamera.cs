using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Input;

namespace Terminus.Game.Driving;

/// <summary>
/// A free-flying camera: the mouse (or the gamepad's right stick) looks around, the movement axes fly it
/// where it looks, Space and Ctrl straight up and down, never below <see cref="minHeight"/>. It moves by
/// real time, so it flies as fast at 30 frames a second as at 300, and it flies while the level stands
/// still (photo mode freezes the level's time).
/// </summary>
public sealed class FlyCamera : Component
{
    /// <summary>Degrees of turn per unit of "Mouse X"/"Mouse Y" (a tenth of a pixel).</summary>
    public float lookSpeed = 15f;

    /// <summary>Degrees per second with the right stick fully over.</summary>
    public float stickLookSpeed = 120f;

    /// <summary>Metres per second with a movement key held.</summary>
    public float moveSpeed = 15f;

    /// <summary>How much faster it flies with Shift held.</summary>
    public float fastFactor = 4f;

    /// <summary>The lowest it flies, metres above the ground plane (y = 0): looking down and flying on stops there.</summary>
    public float minHeight = 0.4f;

    public float rotationX;
    public float rotationY;

    private static readonly Vector3 Left = new(-1f, 0f, 0f);

    /// <summary>How fast it flies now, metres per second (Shift held or not).</summary>
    public float Speed => moveSpeed * (Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift) ? fastFactor : 1f);

    /// <summary>Starts from a pose: the place and the direction looked in (a camera's roll is dropped).</summary>
    public void LookFrom(Vector3 position, Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        rotationX = MathF.Atan2(forward.X, forward.Z) * Mathx.Rad2Deg;
        rotationY = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * Mathx.Rad2Deg;
        Transform.Position = position;
        Aim();
    }

    protected override void OnFrame()
    {
        float dt = Time.UnscaledDeltaTime;
        rotationX += Input.GetAxis("Mouse X") * lookSpeed + Stick(GamepadAxis.RightX) * stickLookSpeed * dt;
        rotationY = Mathx.Clamp(rotationY + Input.GetAxis("Mouse Y") * lookSpeed + Stick(GamepadAxis.RightY) * stickLookSpeed * dt, -90f, 90f);
        Aim();

        float step = Speed * dt;
        float rise = (Input.GetKey(Key.Space) ? 1f : 0f) - (Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl) ? 1f : 0f);
        var p = Transform.Position + Transform.Forward * step * Input.GetAxis("Vertical") + Transform.Right * step * Input.GetAxis("Horizontal") + Vector3.UnitY * step * rise;
        if (p.Y < minHeight) p.Y = minHeight;
        Transform.Position = p;
    }

    private float Stick(GamepadAxis axis) => DriveBindings.DeadZone(Input.GetGamepadAxis(axis), InputState.StickDeadZone);

    private void Aim()
    {
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotationX * Mathx.Deg2Rad);
        Transform.LocalRotation = yaw * Quaternion.CreateFromAxisAngle(Left, rotationY * Mathx.Deg2Rad);
    }
}
