using Terminus.Platform.Audio;
using Terminus.Platform.Content;

namespace Terminus.Game.Content;

/// <summary>The parking aids' sounds, made in code: clip:park_beep.</summary>
public static class ParkingSounds
{
    public static void Register(AssetRegistry assets) => assets.RegisterFactory("clip", "park_beep", Beep);

    /// <summary>A short, soft sensor beep (90 ms at 2.2 kHz with a touch of its octave), faded in and out so it never clicks.</summary>
    public static AudioClip Beep()
    {
        const float length = 0.09f, fade = 0.01f, f = 2200f;
        var x = new float[(int)(Synth.Rate * length)];
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float env = MathF.Min(1f, MathF.Min(t, length - t) / fade);
            x[i] = 0.4f * env * (MathF.Sin(MathF.Tau * f * t) + 0.12f * MathF.Sin(MathF.Tau * 2f * f * t));
        }
        return AudioClip.Create("park_beep", x);
    }
}
