/*
 * Copies one stored volume to the audio sources in each OnFrame, so a volume set on them elsewhere
 * lasts only until the next one.
 */
using Terminus.Platform.Audio;
using Terminus.Platform.Core;

namespace Terminus.Game.Presentation;

#pragma warning disable CS8981 // the level designers' name

/// <summary>The radio's volume: its four station sources follow one value that the volume slider sets.</summary>
public sealed class sesradyo : Component
{
    public AudioSource? AudioSrc;
    public AudioSource? AudioSrc1;
    public AudioSource? AudioSrc2;
    public AudioSource? AudioSrc3;
    public float AudioVolume = 1f;

    /// <summary>
    /// Stores vol without clamping it; the sources take it over at the next OnFrame.
    /// </summary>
    public void SetVolume(float vol) => AudioVolume = vol;

    protected override void OnFrame()
    {
        // Each source is tested separately, so an unset one is skipped and the rest still follow.
        if (AudioSrc != null) AudioSrc.volume = AudioVolume;
        if (AudioSrc1 != null) AudioSrc1.volume = AudioVolume;
        if (AudioSrc2 != null) AudioSrc2.volume = AudioVolume;
        if (AudioSrc3 != null) AudioSrc3.volume = AudioVolume;
    }
}
