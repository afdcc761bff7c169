using Terminus.Platform.Audio;
using Terminus.Platform.Core;

namespace Terminus.Game.Presentation;

#pragma warning disable CS8981 // the level designers' name

/// <summary>Holds one audio source at the volume a slider sets. Not stored: every scene starts at full volume.</summary>
public sealed class ayar : Component
{
    public AudioSource? AudioSrc;
    private float AudioVolume = 1f;

    public void SetVolume(float vol) => AudioVolume = vol;

    protected override void OnFrame()
    {
        if (AudioSrc != null) AudioSrc.volume = AudioVolume;
    }
}
