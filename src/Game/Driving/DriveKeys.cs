using Terminus.Game.Level;
using Terminus.Platform.Core;
using Terminus.Platform.Input;
using Terminus.Platform.UI;

namespace Terminus.Game.Driving;

/// <summary>
/// Keyboard and gamepad driving for desktop players, through the same operations the on-screen controls
/// call: throttle, brake, reverse toggle, horn and camera button, plus the handbrake, the map and the rear
/// view. Which key or button does what is the player's table (<see cref="DriveBindings"/>, read as the level
/// starts). A trigger bound to the throttle or the brake works in proportion to its travel; the left stick's
/// sideways deflection is the steering angle. In the wheel layout the keys and the stick turn the on-screen
/// wheel (which the driver input reads); with the on-screen controls hidden they steer directly; in the
/// arrow layout they work like the arrow buttons. While the level is paused every key is let go (throttle,
/// brake, horn) and steering stays where it is; a key still held when the level runs again takes effect from then.
/// </summary>
/// <remarks>H and E stay free for the developer keys, F11 and F12 for the window.</remarks>
public sealed class DriveKeys : Component
{
    public InputSystem? input;
    public VehicleHorn? horn;

    /// <summary>The on-screen camera button; the camera key clicks it, so both do what the scene bound to it.</summary>
    public Button? cameraButton;

    /// <summary>The level's map screen, opened and closed by the map key (none: the key does nothing).</summary>
    public SceneObject? mapView;

    /// <summary>How fast the keys turn the on-screen wheel, degrees per second (times the player's steering sensitivity).</summary>
    public float wheelTurnSpeed = 300f;

    /// <summary>How fast the wheel follows the stick, degrees per second.</summary>
    public float stickTurnSpeed = 600f;

    /// <summary>Stick deflection below this is rest.</summary>
    public float stickDeadZone = 0.2f;

    /// <summary>Trigger travel below this is rest; past it the pedal goes down in proportion.</summary>
    public float triggerDeadZone = 0.1f;

    /// <summary>With the on-screen controls hidden: how fast the keys steer, full lock per second (times the sensitivity)…</summary>
    public float keySteerSpeed = 1.5f;

    /// <summary>…and how fast the steering comes back to the centre when let go, full lock per second (times the self-centring).</summary>
    public float centringSpeed = 1f;

    private DriveBindings bindings = new();
    private RearView? rearView;
    private float sensitivity = 1f;
    private float centring = 1f;
    private bool throttleHeld;
    private bool brakeHeld;
    private bool handbrakeHeld;
    private bool steerHeld;
    private bool hornHeld;

    /// <summary>The table in force in this level.</summary>
    public DriveBindings Bindings => bindings;

    protected override void OnCreate()
    {
        input ??= GetComponent<InputSystem>();
        horn ??= GetComponent<VehicleHorn>();
        ReadSettings();
    }

    protected override void OnFirstFrame()
    {
        rearView = FindObjectOfType<RearView>(includeInactive: true);
        var wheel = input?.steeringWheel;
        if (wheel != null) wheel.wheelReleasedSpeed *= centring;
    }

    /// <summary>Reads the player's table and steering speeds from the profile (the level does so as it starts).</summary>
    public void ReadSettings()
    {
        bindings = DriveBindings.Load(Profile);
        sensitivity = DriveSettings.Sensitivity(Profile);
        centring = DriveSettings.Centring(Profile);
    }

    protected override void OnFrame()
    {
        if (input == null || input.IsDestroyed) return;
        // Typing into a text field is not driving, nor is anything pressed while the level stands still.
        bool paused = input.LevelPaused;
        bool typing = paused || Host.Ui.FocusedField != null;
        var keys = Input;
        // The d-pad steers and South is the handbrake while driving; they work the menus only while the level stands still.
        Host.Ui.Navigation.Suspend(Scene, !paused);

        float throttle = typing ? 0f : bindings.Amount(keys, DriveAction.Throttle, triggerDeadZone);
        if (throttle > 0f) input.SetThrottle(throttle); // every frame, so a reverse toggle while held takes effect at once
        else if (throttleHeld) input.ThrottleRelease();
        throttleHeld = throttle > 0f;

        float brake = typing ? 0f : bindings.Amount(keys, DriveAction.Brake, triggerDeadZone);
        if (brake > 0f || brakeHeld) input.SetBrake(brake);
        brakeHeld = brake > 0f;

        bool handbrake = !typing && bindings.Held(keys, DriveAction.Handbrake);
        if (handbrake != handbrakeHeld) input.Brake(handbrake);
        handbrakeHeld = handbrake;

        if (!typing && bindings.Pressed(keys, DriveAction.Reverse)) input.ToggleReversing();

        bool hornKey = !typing && bindings.Held(keys, DriveAction.Horn);
        if (horn != null && hornKey != hornHeld)
        {
            if (hornKey) horn.HornOn();
            else horn.HornOff();
        }
        hornHeld = hornKey;

        if (!typing && bindings.Pressed(keys, DriveAction.Camera)) ClickCamera();
        if (!typing && bindings.Pressed(keys, DriveAction.RearView)) rearView?.TogglePlayerView();
        if (mapView != null && Host.Ui.FocusedField == null && bindings.Pressed(keys, DriveAction.Map))
        {
            // The map closes whenever it is open; it opens only while the level runs.
            if (mapView.ActiveSelf) mapView.SetActive(false);
            else if (!paused) mapView.SetActive(true);
        }

        if (!paused) Steering(typing);
    }

    private void Steering(bool typing)
    {
        var keys = Input;
        int dir = 0;
        if (!typing)
        {
            if (bindings.Held(keys, DriveAction.SteerRight)) dir++;
            if (bindings.Held(keys, DriveAction.SteerLeft)) dir--;
        }
        float stick = typing ? 0f : DriveBindings.DeadZone(keys.GetGamepadAxis(GamepadAxis.LeftX), stickDeadZone);

        if (input!.sWheelControl)
        {
            var wheel = input.steeringWheel;
            if (wheel == null) return;
            float lockAngle = wheel.maximumSteeringAngle;
            // Let go, the wheel springs back by itself.
            if (stick != 0f) wheel.TurnTowards(stick * lockAngle, stickTurnSpeed * Time.DeltaTime);
            else if (dir != 0) wheel.TurnTowards(dir * lockAngle, wheelTurnSpeed * sensitivity * Time.DeltaTime);
            return;
        }
        if (input.accelInput) return; // the desktop's stand-in tilt already follows the keys and the stick

        if (input.keyboardOnly)
        {
            // No on-screen wheel: the stick's deflection is the steering, the keys turn it, let go it comes back.
            float s = input.steerInput;
            if (stick != 0f) s = MoveTowards(s, stick, stickTurnSpeed / 200f * Time.DeltaTime); // as fast as the wheel follows it
            else if (dir != 0) s = MoveTowards(s, dir, keySteerSpeed * sensitivity * Time.DeltaTime);
            else s = MoveTowards(s, 0f, centringSpeed * centring * Time.DeltaTime);
            input.steerInput = s;
            return;
        }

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

    private static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    private void ClickCamera()
    {
        if (cameraButton == null || !cameraButton.IsActiveAndEnabled || !cameraButton.IsInteractable()) return;
        cameraButton.onClick?.Invoke(Log);
    }
}
