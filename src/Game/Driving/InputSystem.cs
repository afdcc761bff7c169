using System.Collections;
using System.Numerics;
using Terminus.Game.Level;
using Terminus.Platform.Core;
using Terminus.Platform.UI;

namespace Terminus.Game.Driving;

/// <summary>
/// The level's driver input: picks the control layout from the profile, keeps throttle, steering,
/// handbrake and the reverse selection that the on-screen controls set, and hands them to the drive
/// model every frame. While the level is paused (menu, card, focus) the drive model gets no throttle,
/// and the keys and buttons that feed this (<see cref="DriveKeys"/>) stand still.
/// </summary>
public sealed class InputSystem : Component
{
    /// <summary>Stored layout: on-screen wheel.</summary>
    public const int WheelLayout = 0;

    /// <summary>Stored layout: left and right buttons.</summary>
    public const int ArrowLayout = 1;

    /// <summary>Stored layout: device tilt.</summary>
    public const int TiltLayout = 3;

    public InputType controllType;
    public VehicleController2017? controller;
    public float motorInput;
    public float steerInput;
    public bool handBrake;

    /// <summary>The service brake, 0 … 1 (the brake key gives 1, a trigger its travel).</summary>
    public float brakeInput;
    public bool reversing;
    public Image? reverseImage;
    public Sprite? reverseOffSprite;
    public Sprite? reverseOnSprite;
    public SteeringWheel? steeringWheel;
    public bool sWheelControl;
    public SceneObject? sWheel;
    public SceneObject? arrowKeys;

    /// <summary>The on-screen pedals and buttons hidden, with the wheel, when the player drives with keyboard or gamepad.</summary>
    public SceneObject?[] pedals = [];

    /// <summary>True when the player chose keyboard and gamepad: no on-screen wheel and pedals, the keys steer directly.</summary>
    public bool keyboardOnly;
    public float accelSensibility = 10f;
    public float accelSmooth = 0.5f;
    public Vector3 curAc;
    public float GetAxisH;
    public bool accelInput;

    private bool reportedNoWheel;
    private LevelPause? levelPause;

    /// <summary>True while the level stands still for any reason: nothing the player does reaches the bus.</summary>
    public bool LevelPaused => levelPause != null && !levelPause.IsDestroyed && levelPause.Paused;

    protected override void OnFirstFrame()
    {
        levelPause = FindObjectOfType<LevelPause>(includeInactive: true);
        StartRoutine(ChooseLayout());
    }

    private IEnumerator ChooseLayout()
    {
        if (DriveSettings.KeyboardOnly(Profile))
        {
            if (!Show(sWheel, nameof(sWheel), false) || !Show(arrowKeys, nameof(arrowKeys), false)) yield break;
            foreach (var p in pedals) p?.SetActive(false);
            keyboardOnly = true;
            yield return Wait.EndOfFrame;
            controller = FindObjectOfType<VehicleController2017>();
            controllType = InputType.Mobile;
            yield break;
        }
        if (Profile.GetInt("ControlType") == WheelLayout)
        {
            if (!Show(sWheel, nameof(sWheel), true) || !Show(arrowKeys, nameof(arrowKeys), false)) yield break;
            sWheelControl = true;
        }
        if (Profile.GetInt("ControlType") == ArrowLayout)
        {
            if (!Show(sWheel, nameof(sWheel), false) || !Show(arrowKeys, nameof(arrowKeys), true)) yield break;
        }
        if (Profile.GetInt("ControlType") == TiltLayout)
        {
            if (!Show(sWheel, nameof(sWheel), false) || !Show(arrowKeys, nameof(arrowKeys), false)) yield break;
            accelInput = true;
        }

        // The vehicle is placed while the level is created; it is there once this frame is over.
        yield return Wait.EndOfFrame;
        controller = FindObjectOfType<VehicleController2017>();
        controllType = InputType.Mobile;
    }

    protected override void OnFrame()
    {
        if (controller == null || controller.IsDestroyed) return;
        if (LevelPaused)
        {
            // A held pedal (on screen or under a card's veil) must not reach the bus; the wheels keep their angle.
            controller.Move(0f, steerInput, handBrake);
            controller.serviceBrake = 0f;
            return;
        }

        if (accelInput)
        {
            var a = Input.Acceleration;
            float t = Mathx.Clamp01(Time.DeltaTime / accelSmooth);
            curAc += (a - curAc) * t;
            GetAxisH = Mathx.Clamp(curAc.X * accelSensibility, -1f, 1f);
            steerInput = GetAxisH;
        }

        if (sWheelControl)
        {
            if (steeringWheel == null)
            {
                // A scene fault: say it once instead of every frame, and hand nothing over.
                if (!reportedNoWheel) Log.Error($"{SceneObject.Path}: InputSystem has no steeringWheel for the wheel layout.");
                reportedNoWheel = true;
                return;
            }
            steerInput = steeringWheel.wheelAngle / steeringWheel.maximumSteeringAngle;
        }

        controller.Move(motorInput, steerInput, handBrake);
        controller.serviceBrake = brakeInput;
    }

    // Bound to the on-screen controls.

    /// <summary>Throttle button pressed: drive the selected way.</summary>
    public void Throttle() => motorInput = reversing ? -1f : 1f;

    /// <summary>The throttle pressed part way (a trigger), 0 … 1, the selected way.</summary>
    public void SetThrottle(float amount)
    {
        float a = float.IsFinite(amount) ? Math.Clamp(amount, 0f, 1f) : 0f;
        motorInput = reversing ? -a : a;
    }

    /// <summary>The service brake pressed part way, 0 … 1.</summary>
    public void SetBrake(float amount) => brakeInput = float.IsFinite(amount) ? Math.Clamp(amount, 0f, 1f) : 0f;

    public void ThrottleRelease()
    {
        if (controllType == InputType.Mobile) motorInput = 0f;
    }

    /// <summary>One easing step towards full right (true) or full left (false); called every frame a steering button is held.</summary>
    public void Steer(bool state)
    {
        float target = state ? 1f : -1f;
        float s = Mathx.Clamp01(Time.DeltaTime * 10f);
        steerInput += (target - steerInput) * s;
    }

    public void SteerRelease()
    {
        if (controllType == InputType.Mobile) steerInput = 0f;
    }

    public void Brake(bool state) => handBrake = state;

    public void ToggleReversing()
    {
        reversing = !reversing;
        if (reverseImage == null)
        {
            Log.Error($"{SceneObject.Path}: InputSystem has no reverseImage to show the reverse selection.");
            return;
        }
        reverseImage.sprite = reversing ? reverseOnSprite : reverseOffSprite;
    }

    /// <summary>Shows or hides a control group; a missing one is a fault of the scene that ends the set-up here.</summary>
    private bool Show(SceneObject? group, string field, bool active)
    {
        if (group == null)
        {
            Log.Error($"{SceneObject.Path}: InputSystem has no {field}; the control layout is not set up.");
            return false;
        }
        group.SetActive(active);
        return true;
    }
}
