namespace Terminus.Platform.Audio;

/// <summary>What a backend applies to one playing voice: the final gain (after distance, mute and master volume), pitch and pan (−1 left … 1 right).</summary>
public readonly record struct VoiceSettings(float Volume, float Pitch, float Pan, bool Loop);
