using Terminus.Platform.Core;

namespace Terminus.Platform.Audio;

/// <summary>The ears of the scene, usually on the active camera: 3D sounds are heard from its position and facing.</summary>
public sealed class AudioListener : Component
{
    protected override void OnEnabled() => Audio.AddListener(this);

    protected override void OnDisabled() => Audio.RemoveListener(this);
}
