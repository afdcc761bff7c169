/*
 * Fills the controls from the profile on the first frame, without notifying, so showing a stored
 * choice does not store it again. Each setter then reads its control and writes the profile before
 * applying. That order matters for the dropdowns, as ApplyWindow is handed only the host, not the
 * new choice.
 */
using Terminus.Platform.Core;
using Terminus.Platform.UI;

namespace Terminus.Game.Presentation;

/// <summary>
/// The Display page's window rows: the frame-rate cap, full screen and the UI scale. Each change is stored
/// (<see cref="StoredSettings"/>'s keys) and applied at once.
/// </summary>
public sealed class WindowSettings : Component
{
    public Dropdown? frameCapDrop;
    public Dropdown? uiScaleDrop;
    public Toggle? fullScreenToggle;

    protected override void OnFirstFrame()
    {
        frameCapDrop?.SetValueWithoutNotify(Array.IndexOf(StoredSettings.FrameCaps, StoredSettings.StoredFrameCap(Profile)));
        // A stored percentage missing from UiScales gives -1, which Math.Max turns into row 0.
        uiScaleDrop?.SetValueWithoutNotify(Math.Max(0, Array.IndexOf(StoredSettings.UiScales, StoredSettings.UiScalePercent(Profile))));
        fullScreenToggle?.SetIsOnWithoutNotify(StoredSettings.WantsFullScreen(Profile));
    }

    public void SetFrameCap()
    {
        if (frameCapDrop == null) return;
        int i = frameCapDrop.value;
        if (i < 0 || i >= StoredSettings.FrameCaps.Length) return;
        // Stores the row, not the cap, so reordering FrameCaps changes what saved profiles mean.
        Profile.SetInt(StoredSettings.FrameCapKey, i);
        StoredSettings.ApplyWindow(Host);
    }

    public void SetUiScale()
    {
        if (uiScaleDrop == null) return;
        int i = uiScaleDrop.value;
        if (i < 0 || i >= StoredSettings.UiScales.Length) return;
        // Stores the percentage itself, unlike the frame cap's row.
        Profile.SetInt(StoredSettings.UiScaleKey, StoredSettings.UiScales[i]);
        StoredSettings.ApplyWindow(Host);
    }

    public void SetFullScreen()
    {
        if (fullScreenToggle == null) return;
        bool on = fullScreenToggle.isOn;
        Profile.SetInt(StoredSettings.FullScreenKey, on ? StoredSettings.On : 0);
        Screen.RequestFullScreen(on);
    }
}
