namespace Terminus.Platform.Audio;

/// <summary>
/// A sound made in code: float samples in −1 … 1, interleaved when stereo. Clips never change after they are
/// made, so a backend may upload one once and share it between every source that plays it.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] data;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        Name = name;
        this.data = data;
        Channels = channels;
        Frequency = frequency;
        Samples = data.Length / channels;
    }

    /// <summary>Makes a clip from a copy of <paramref name="samples"/>; odd values (NaN, beyond ±1) are clamped.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels = 1, int frequency = 44100)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels.");
        if (frequency is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(frequency), "Sample rate must be 1000 to 192000 Hz.");
        int frames = samples.Length / channels;
        var copy = new float[frames * channels];
        for (int i = 0; i < copy.Length; i++)
        {
            float v = samples[i];
            copy[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }
        return new AudioClip(name, copy, channels, frequency);
    }

    public string Name { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Sample frames (per channel).</summary>
    public int Samples { get; }

    /// <summary>Seconds at normal pitch.</summary>
    public float Length => (float)Samples / Frequency;

    /// <summary>The samples, interleaved when stereo.</summary>
    public ReadOnlySpan<float> Data => data;

    public override string ToString() => $"clip:{Name}";
}
