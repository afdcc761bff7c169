using Terminus.Platform.Core;

namespace Terminus.Game.Presentation;

/// <summary>Opens and closes the settings screen (bound to the menu's and the garage's settings buttons and the screen's close button).</summary>
public sealed class SettingsPanel : Component
{
    public SceneObject? screen;

    public void Open() => screen?.SetActive(true);

    public void Close() => screen?.SetActive(false);

    public void Toggle() => screen?.SetActive(!screen.ActiveSelf);
}
