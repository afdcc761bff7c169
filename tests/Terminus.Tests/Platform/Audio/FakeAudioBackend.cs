/*
 * Stands in for a sound device: Start, SetPaused, Stop and Dispose append to Calls in order, while
 * Voices holds the latest settings of the voices not yet stopped.
 */
using Terminus.Platform.Audio;

namespace Terminus.Tests.Platform.Audio;

/// <summary>A sound device that records what it was asked to play.</summary>
public sealed class FakeAudioBackend(bool available = true) : IAudioBackend
{
    private int nextVoice;

    public Dictionary<int, (AudioClip Clip, VoiceSettings Settings)> Voices { get; } = new();

    public List<string> Calls { get; } = new();

    public bool IsAvailable => available;

    public string Description => available ? "fake device" : "no fake device";

    public int Start(AudioClip clip, float offsetSeconds, in VoiceSettings settings)
    {
        // Ids start at 1 and are not reused after a stop.
        int v = ++nextVoice;
        Voices[v] = (clip, settings);
        Calls.Add($"start {clip.Name}");
        return v;
    }

    /// <summary>
    /// Keeps the clip, swaps the settings and adds nothing to Calls. An unknown or stopped id
    /// throws from the dictionary lookup.
    /// </summary>
    public void Update(int voice, in VoiceSettings settings) => Voices[voice] = (Voices[voice].Clip, settings);

    public void SetPaused(int voice, bool paused) => Calls.Add(paused ? $"pause {Voices[voice].Clip.Name}" : $"resume {Voices[voice].Clip.Name}");

    public void Stop(int voice)
    {
        // The name must be read before the voice is removed.
        Calls.Add($"stop {Voices[voice].Clip.Name}");
        Voices.Remove(voice);
    }

    public void EndFrame()
    {
    }

    public void Dispose() => Calls.Add("dispose");
}
