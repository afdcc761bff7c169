using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Input;
using Terminus.Platform.Physics;

namespace Terminus.Game.Driving;

/// <summary>A walking first-person character: mouse look, keyboard movement, a character controller that falls under gravity.</summary>
public sealed class CharacterControl : Component
{
    public float speed = 6f;
    public float xRotation;
    public Transform? cam;
    public CharacterController? charController;

    /// <summary>Off where the on-screen sticks do the looking: the cursor stays free and the mouse turns nothing.</summary>
    public bool mouseLook = true;

    /// <summary>Walking speed is multiplied by this while the left Shift key is held.</summary>
    public const float RunFactor = 1.4f;

    protected override void OnFirstFrame()
    {
        if (mouseLook) Input.CursorLocked = true;
        charController = GetComponent<CharacterController>();
        cam = Transform.Find("Camera");
    }

    protected override void OnFrame()
    {
        if (mouseLook)
        {
            float mx = Input.GetAxisRaw("Mouse X");
            float my = Input.GetAxisRaw("Mouse Y");
            // Kept without the limit: after looking past it, the view waits until the mouse comes back.
            xRotation -= my;
            if (cam != null) cam.LocalRotation = Mathx.Euler(Mathx.Clamp(xRotation, -70f, 70f), 0f, 0f);
            Transform.Rotate(new Vector3(0f, mx, 0f));
        }

        var v = Transform.Right * Input.GetAxis("Horizontal") + Transform.Forward * Input.GetAxis("Vertical");
        if (v.LengthSquared() > 1f) v = Vector3.Normalize(v);
        float s = Input.GetKey(Key.LeftShift) ? speed * RunFactor : speed;
        charController?.SimpleMove(v * s);
    }
}
