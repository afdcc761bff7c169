using Terminus.Platform.Audio;

namespace Terminus.Game.Content;

/// <summary>The garage's own sounds, made in code: a refusal buzz and the chime of a finished purchase.</summary>
public static class GarageSounds
{
    private const int Rate = 44100;

    /// <summary>Two low, falling notes: not enough coins.</summary>
    public static AudioClip Refused()
    {
        var x = new float[(int)(0.42f * Rate)];
        Note(x, 0f, 0.16f, 330f);
        Note(x, 0.19f, 0.22f, 247f);
        return AudioClip.Create("garage_refused", Scale(x, 0.45f));
    }

    /// <summary>A rising three-note arpeggio: something new for the vehicle.</summary>
    public static AudioClip Unboxed()
    {
        var x = new float[(int)(0.75f * Rate)];
        Note(x, 0f, 0.16f, 523.25f, bright: true);
        Note(x, 0.1f, 0.16f, 659.25f, bright: true);
        Note(x, 0.2f, 0.5f, 783.99f, bright: true);
        return AudioClip.Create("garage_unboxed", Scale(x, 0.4f));
    }

    // A soft tone with a few harmonics, a quick attack and a smooth fall, added into x.
    private static void Note(float[] x, float start, float length, float f, bool bright = false)
    {
        int from = (int)(start * Rate), n = (int)(length * Rate);
        for (int i = 0; i < n && from + i < x.Length; i++)
        {
            float t = i / (float)Rate;
            float attack = MathF.Min(1f, t / 0.006f);
            float release = MathF.Min(1f, (length - t) / 0.04f);
            float decay = bright ? MathF.Exp(-t / 0.25f) : 1f;
            float v = MathF.Sin(MathF.Tau * f * t) + 0.35f * MathF.Sin(MathF.Tau * 2f * f * t) + (bright ? 0.15f : 0.25f) * MathF.Sin(MathF.Tau * 3f * f * t);
            x[from + i] += v * attack * MathF.Max(0f, release) * decay;
        }
    }

    private static float[] Scale(float[] x, float peak)
    {
        float max = 1e-6f;
        foreach (var v in x) max = MathF.Max(max, MathF.Abs(v));
        for (int i = 0; i < x.Length; i++) x[i] = x[i] / max * peak;
        return x;
    }
}
