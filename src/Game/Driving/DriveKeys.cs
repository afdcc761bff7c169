using Terminus.Platform.Core;
using Terminus.Platform.Input;
using Terminus.Platform.UI;

namespace Terminus.Game.Driving;

/// <summary>
/// Keyboard and gamepad driving for desktop players, through the same operations the on-screen controls
/// call: throttle, brake, reverse toggle, horn and camera button. In the wheel layout the keys and the
/// stick turn the on-screen wheel (which the driver input reads); otherwise they work like the arrow buttons.
/// While the level is paused every key is let go (throttle, brake, horn) and steering stays where it is;
/// a key still held when the level runs again takes effect from then.
/// </summary>
/// <remarks>
/// Keys: Up/W throttle, Down/S and Space brake, Left/A and Right/D steer, R reverse, B horn, C camera.
/// Gamepad: right trigger throttle, left trigger or South brake, left stick or d-pad steer, West reverse,
/// East horn, North camera. H and E stay free for the developer keys.
/// </remarks>
public sealed class DriveKeys : Component
{
    public InputSystem? input;
    public VehicleHorn? horn;

    /// <summary>The on-screen camera button; the camera key clicks it, so both do what the scene bound to it.</summary>
    public Button? cameraButton;

    /// <summary>How fast the keys turn the on-screen wheel, degrees per second.</summary>
    public float wheelTurnSpeed = 300f;

    /// <summary>How fast the wheel follows the stick, degrees per second.</summary>
    public float stickTurnSpeed = 600f;

    /// <summary>Stick deflection below this is rest.</summary>
    public float stickDeadZone = 0.2f;

    /// <summary>Trigger travel beyond this counts as pressed.</summary>
    public float triggerPress = 0.4f;

    private bool throttleHeld;
    private bool brakeHeld;
    private bool steerHeld;
    private bool hornHeld;

    protected override void OnCreate()
    {
        input ??= GetComponent<InputSystem>();
        horn ??= GetComponent<VehicleHorn>();
    }

    protected override void OnFrame()
    {
        if (input == null || input.IsDestroyed) return;
        // Typing into a text field is not driving, nor is anything pressed while the level stands still.
        bool paused = input.LevelPaused;
        bool typing = paused || Host.Ui.FocusedField != null;
        var keys = Input;

        bool throttle = !typing && (keys.GetKey(Key.UpArrow) || keys.GetKey(Key.W) || Pressed(GamepadAxis.RightTrigger, GamepadButton.RightTrigger));
        if (throttle) input.Throttle(); // every frame, so a reverse toggle while held takes effect at once
        else if (throttleHeld) input.ThrottleRelease();
        throttleHeld = throttle;

        bool brake = !typing && (keys.GetKey(Key.DownArrow) || keys.GetKey(Key.S) || keys.GetKey(Key.Space)
            || Pressed(GamepadAxis.LeftTrigger, GamepadButton.LeftTrigger) || keys.GetGamepadButton(GamepadButton.South));
        if (brake != brakeHeld) input.Brake(brake);
        brakeHeld = brake;

        if (!typing && (keys.GetKeyDown(Key.R) || keys.GetGamepadButtonDown(GamepadButton.West))) input.ToggleReversing();

        bool hornKey = !typing && (keys.GetKey(Key.B) || keys.GetGamepadButton(GamepadButton.East));
        if (horn != null && hornKey != hornHeld)
        {
            if (hornKey) horn.HornOn();
            else horn.HornOff();
        }
        hornHeld = hornKey;

        if (!typing && (keys.GetKeyDown(Key.C) || keys.GetGamepadButtonDown(GamepadButton.North))) ClickCamera();

        if (!paused) Steering(typing);
    }

    private void Steering(bool typing)
    {
        var keys = Input;
        int dir = 0;
        if (!typing)
        {
            if (keys.GetKey(Key.RightArrow) || keys.GetKey(Key.D) || keys.GetGamepadButton(GamepadButton.DpadRight)) dir++;
            if (keys.GetKey(Key.LeftArrow) || keys.GetKey(Key.A) || keys.GetGamepadButton(GamepadButton.DpadLeft)) dir--;
        }
        float stick = typing ? 0f : keys.GetGamepadAxis(GamepadAxis.LeftX);
        float dz = Math.Clamp(stickDeadZone, 0f, 0.95f);
        stick = MathF.Abs(stick) <= dz ? 0f : MathF.Sign(stick) * (MathF.Abs(stick) - dz) / (1f - dz);

        if (input!.sWheelControl)
        {
            var wheel = input.steeringWheel;
            if (wheel == null) return;
            float lockAngle = wheel.maximumSteeringAngle;
            // Let go, the wheel springs back by itself.
            if (stick != 0f) wheel.TurnTowards(Math.Clamp(stick, -1f, 1f) * lockAngle, stickTurnSpeed * Time.DeltaTime);
            else if (dir != 0) wheel.TurnTowards(dir * lockAngle, wheelTurnSpeed * Time.DeltaTime);
            return;
        }
        if (input.accelInput) return; // the desktop's stand-in tilt already follows the keys and the stick

        if (dir == 0 && MathF.Abs(stick) >= 0.5f) dir = MathF.Sign(stick);
        if (dir != 0)
        {
            input.Steer(dir > 0);
            steerHeld = true;
        }
        else if (steerHeld)
        {
            input.SteerRelease();
            steerHeld = false;
        }
    }

    private bool Pressed(GamepadAxis axis, GamepadButton button) =>
        Input.GetGamepadAxis(axis) > triggerPress || Input.GetGamepadButton(button);

    private void ClickCamera()
    {
        if (cameraButton == null || !cameraButton.IsActiveAndEnabled || !cameraButton.IsInteractable()) return;
        cameraButton.onClick?.Invoke(Log);
    }
}
