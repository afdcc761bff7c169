using Terminus.Platform.Audio;
using Terminus.Platform.Content;
using Terminus.Platform.Core;

namespace Terminus.Game.Content;

/// <summary>Sounds of the bus meeting the street, made in code: the tyre scraping up or off a kerb.</summary>
public static class DriveSounds
{
    private const int Rate = 44100;

    /// <summary>Registers clip:kerb_scrape.</summary>
    public static void Register(AssetRegistry assets) => assets.RegisterFactory("clip", "kerb_scrape", KerbScrape);

    /// <summary>
    /// A tyre's sidewall dragged over a kerbstone (0.5 s): a dull knock as the wheel meets the edge, then
    /// a gritty rubbing that catches and lets go a few times as it dies away. The same every time.
    /// </summary>
    public static AudioClip KerbScrape()
    {
        const float length = 0.5f;
        var x = new float[(int)(length * Rate)];
        var random = new Rng(23);
        float low = 0f, band = 0f, smooth = 0f;
        float aLow = Pole(2600f), aBand = Pole(600f), aOut = Pole(5000f);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            // The knock: a low thud that is over in a tenth of a second.
            float knock = MathF.Sin(MathF.Tau * 72f * t) * MathF.Exp(-t / 0.03f) * 1.4f;
            // The rubbing: noise between about 600 Hz and 2.6 kHz, catching about 14 times a second.
            float n = random.Value * 2f - 1f;
            low += aLow * (n - low);
            band += aBand * (low - band);
            float grit = low - band;
            float catches = 0.55f + 0.45f * MathF.Sin(MathF.Tau * 14f * t + 2f * MathF.Sin(MathF.Tau * 3f * t));
            float attack = MathF.Min(1f, t / 0.01f);
            float fade = MathF.Max(0f, 1f - t / length);
            float v = knock + 2.6f * grit * catches * attack * fade * fade;
            smooth += aOut * (v - smooth);
            x[i] = smooth;
        }
        float max = 1e-6f;
        foreach (var v in x) max = MathF.Max(max, MathF.Abs(v));
        for (int i = 0; i < x.Length; i++) x[i] = x[i] / max * 0.55f;
        return AudioClip.Create("kerb_scrape", x);
    }

    // The coefficient of a one-pole low-pass at cut-off frequency f.
    private static float Pole(float f) => 1f - MathF.Exp(-MathF.Tau * f / Rate);
}
