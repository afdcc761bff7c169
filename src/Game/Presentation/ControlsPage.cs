using Terminus.Game.Driving;
using Terminus.Game.Profile;
using Terminus.Platform.Core;
using Terminus.Platform.UI;

namespace Terminus.Game.Presentation;

/// <summary>
/// The settings screen's Controls page: the driving layout (through the control chooser, so the wheel,
/// arrow and tilt layouts are all reachable), keyboard and gamepad or the on-screen controls, and the
/// steering's sensitivity and self-centring. Every change is stored at once; a level reads them as it starts.
/// </summary>
public sealed class ControlsPage : Component
{
    /// <summary>The layout dropdown's entries, as stored under "ControlType": wheel, arrows, tilt.</summary>
    public static readonly int[] Layouts = [InputSystem.WheelLayout, InputSystem.ArrowLayout, InputSystem.TiltLayout];

    public ControllSelection? chooser;
    public Dropdown? layoutDrop;
    public Dropdown? deviceDrop;
    public Slider? sensitivitySlider;
    public Slider? centringSlider;
    public Text? sensitivityValue;
    public Text? centringValue;

    protected override void OnCreate() => chooser ??= GetComponent<ControllSelection>();

    protected override void OnFirstFrame()
    {
        layoutDrop?.SetValueWithoutNotify(Math.Max(0, Array.IndexOf(Layouts, Profile.GetInt("ControlType"))));
        deviceDrop?.SetValueWithoutNotify(DriveSettings.KeyboardOnly(Profile) ? 1 : 0);
        sensitivitySlider?.SetValueWithoutNotify(DriveSettings.Sensitivity(Profile) * 100f);
        centringSlider?.SetValueWithoutNotify(DriveSettings.Centring(Profile) * 100f);
        ShowValues();
    }

    public void SetLayout()
    {
        if (layoutDrop == null) return;
        int i = layoutDrop.value;
        if (i < 0 || i >= Layouts.Length) return;
        if (chooser != null) chooser.SelectControl(Layouts[i]);
        else Profile.SetInt("ControlType", Layouts[i]);
    }

    public void SetDevice()
    {
        if (deviceDrop == null) return;
        Profile.SetInt(DriveSettings.DeviceKey, deviceDrop.value == 1 ? DriveSettings.KeyboardAndGamepad : DriveSettings.OnScreen);
    }

    public void SetSensitivity(float percent)
    {
        Profile.SetInt(DriveSettings.SensitivityKey, Math.Clamp((int)MathF.Round(percent), DriveSettings.MinSensitivity, DriveSettings.MaxSensitivity));
        ShowValues();
    }

    public void SetCentring(float percent)
    {
        Profile.SetInt(DriveSettings.CentringKey, Math.Clamp((int)MathF.Round(percent), DriveSettings.MinCentring, DriveSettings.MaxCentring));
        ShowValues();
    }

    private void ShowValues()
    {
        if (sensitivityValue != null) sensitivityValue.text = $"{MathF.Round(DriveSettings.Sensitivity(Profile) * 100f)} %";
        if (centringValue != null) centringValue.text = $"{MathF.Round(DriveSettings.Centring(Profile) * 100f)} %";
    }
}
