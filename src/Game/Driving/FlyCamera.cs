/*
 * Sums mouse movement into yaw and pitch angles, rebuilds the local rotation from them, then flies
 * along the axes just turned.
 */
using System.Numerics;
using Terminus.Platform.Core;

namespace Terminus.Game.Driving;

/// <summary>A free-flying camera: the mouse looks around, the movement axes fly it (per frame, unscaled by time).</summary>
public sealed class FlyCamera : Component
{
    public float lookSpeed = 15f;
    public float moveSpeed = 15f;
    public float rotationX;
    public float rotationY;

    private static readonly Vector3 Left = new(-1f, 0f, 0f);

    protected override void OnFrame()
    {
        rotationX += Input.GetAxis("Mouse X") * lookSpeed;
        // At 80 degrees, an input of 1 with speed 15 gives 95, held at 90 so the view cannot tip
        // over.
        rotationY = Mathx.Clamp(rotationY + Input.GetAxis("Mouse Y") * lookSpeed, -90f, 90f);

        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotationX * Mathx.Deg2Rad);
        // Pitch acts first, then yaw about the vertical; the reverse order would add roll.
        Transform.LocalRotation = yaw * Quaternion.CreateFromAxisAngle(Left, rotationY * Mathx.Deg2Rad);

        Transform.Position += Transform.Forward * moveSpeed * Input.GetAxis("Vertical");
        Transform.Position += Transform.Right * moveSpeed * Input.GetAxis("Horizontal");
    }
}
