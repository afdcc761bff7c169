using Terminus.Platform.Core;

namespace Terminus.Game.Presentation;

/// <summary>Opens and closes the settings screen (bound to the menu's and the garage's settings buttons and the screen's close button).</summary>
public sealed class SettingsPanel : Component
{
    public SceneObject? screen;

    /// <summary>A profile key that, set to 3, opens the screen as the scene starts (for looking at it: <c>--set-int SettingsPreview=3</c>).</summary>
    public const string PreviewKey = "SettingsPreview";

    protected override void OnFirstFrame()
    {
        if (Profile.GetInt(PreviewKey) == 3) Open();
    }

    public void Open() => screen?.SetActive(true);

    public void Close() => screen?.SetActive(false);

    public void Toggle() => screen?.SetActive(!screen.ActiveSelf);
}
