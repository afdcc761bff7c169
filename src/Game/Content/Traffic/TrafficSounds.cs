/*
 * Synthesises the knock clips on first request and registers them by variant, so later requests
 * for a variant return the same clip.
 */
using Terminus.Platform.Audio;
using Terminus.Platform.Content;

namespace Terminus.Game.Content.Traffic;

/// <summary>Knocks of street props, made in code once per registry: a short thump with a rattle, in two pitches.</summary>
internal static class TrafficSounds
{
    /// <summary>
    /// Raising this adds clips with new noise but the second pitch, since Knock tells only variant
    /// 0 apart.
    /// </summary>
    public const int KnockCount = 2;

    public static AudioClip Knock(AssetRegistry assets, int variant)
    {
        string name = $"prop_knock_{variant}";
        if (assets.Get<AudioClip>("clip", name) is { } clip) return clip;
        const int rate = 22050;
        // Gives 6615 samples, 0.3 s; multiplying first matters, as 3 / 10 alone is zero in
        // integers.
        int n = rate * 3 / 10;
        var x = new float[n];
        float thump = variant == 0 ? 95f : 140f;
        float ring = variant == 0 ? 620f : 910f;
        // A fixed, non-zero start makes the noise repeatable; from zero, the shifts would yield
        // only zeros.
        uint seed = 0x9E3779B9u + (uint)variant;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            seed ^= seed << 13;
            seed ^= seed >> 17;
            seed ^= seed << 5;
            // Maps the low 16 bits to -1 up to just under 1.
            float noise = (seed & 0xFFFF) / 32768f - 1f;
            float body = MathF.Sin(MathF.Tau * thump * t) * MathF.Exp(-t * 22f);
            float rattle = MathF.Sin(MathF.Tau * ring * t) * MathF.Exp(-t * 35f) * 0.35f;
            x[i] = 0.7f * (body + rattle + noise * MathF.Exp(-t * 60f) * 0.4f);
        }
        clip = AudioClip.Create(name, x, 1, rate);
        assets.Register("clip", name, clip);
        return clip;
    }
}
