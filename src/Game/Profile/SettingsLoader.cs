using Terminus.Platform.Audio;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Profile;

/// <summary>Holds what the settings screen works on in this scene: the ambient sound and the main camera. It does nothing itself.</summary>
public class SettingsLoader : Component
{
    public AudioSource? AmbiantSound;
    public Camera? mainCamera;
}
