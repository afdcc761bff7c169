namespace Terminus.Platform.Audio;

/// <summary>
/// Plays the game's sounds on a device; absent when headless. The audio system decides everything (timing,
/// distance, pan); the backend only starts, adjusts and stops voices.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when no sound device could be opened; the game then runs silently.</summary>
    bool IsAvailable { get; }

    /// <summary>One line for the log: the device, or why there is none.</summary>
    string Description { get; }

    /// <summary>Starts <paramref name="clip"/> from <paramref name="offsetSeconds"/>; returns a voice id above 0, or 0 when it cannot play.</summary>
    int Start(AudioClip clip, float offsetSeconds, in VoiceSettings settings);

    void Update(int voice, in VoiceSettings settings);

    void SetPaused(int voice, bool paused);

    void Stop(int voice);

    /// <summary>Once a frame after the updates (streams refill here).</summary>
    void EndFrame();
}
