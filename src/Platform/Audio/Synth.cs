/*
 * Computes the game's sounds sample by sample and registers them by name with the asset registry.
 * Each generator sizes a buffer with Frames, adds up tones, filtered noise and envelopes, and
 * hands it to Clip, which centres and scales it into an AudioClip. Engine, alarm and city sounds
 * render a little past their length so that Loop can blend the surplus into the start. Nothing
 * mutable is shared between calls: each noise generator is a local with a fixed seed, so repeated
 * calls give equal samples.
 */
using Terminus.Platform.Content;

namespace Terminus.Platform.Audio;

/// <summary>
/// The game's sounds, made in code: the same clip every time (fixed noise seeds), 44.1 kHz mono. Soft
/// waveforms (few harmonics), filtered noise and envelopes without clicks keep them pleasant; loops are
/// cross-faded at the seam so they repeat without a tick.
/// </summary>
public static class Synth
{
    /// <summary>
    /// Time steps, buffer lengths and filter coefficients all derive from this rate, so they move
    /// together if it changes.
    /// </summary>
    public const int Rate = 44100;

    /// <summary>Number of distinct horns (<see cref="Horn"/> 0 … HornCount − 1).</summary>
    public const int HornCount = 5;

    /// <summary>Registers every clip as a lazily made asset: clip:engine_loop, clip:horn_0 … horn_4, clip:air_brake, …</summary>
    public static void Register(AssetRegistry assets)
    {
        // The methods are passed as factories, not called, so registering synthesizes nothing.
        assets.RegisterFactory("clip", "engine_loop", EngineLoop);
        for (int i = 0; i < HornCount; i++)
        {
            // The lambda needs its own copy: the loop variable is shared by all the lambdas, and
            // after the loop each would see 5, which Horn folds back to 0.
            int variant = i;
            assets.RegisterFactory("clip", $"horn_{i}", () => Horn(variant));
        }
        assets.RegisterFactory("clip", "air_brake", AirBrake);
        assets.RegisterFactory("clip", "alarm", Alarm);
        assets.RegisterFactory("clip", "chime", Chime);
        assets.RegisterFactory("clip", "crash", Crash);
        assets.RegisterFactory("clip", "gear_shift", GearShift);
        assets.RegisterFactory("clip", "backing_up", BackingUpBeeper);
        assets.RegisterFactory("clip", "city_ambience", CityAmbience);
        assets.RegisterFactory("clip", "button_click", ButtonClick);
        assets.RegisterFactory("clip", "coin", Coin);
    }

    /// <summary>A diesel engine at idle-to-cruise, looping (2 s); play it with pitch 0.4 … 1.7 to follow the revs.</summary>
    public static AudioClip EngineLoop()
    {
        // The pitch fits the loop: in 2 s the half-rate tone makes 55 whole cycles and harmonic h
        // makes 110·h, so the tones meet themselves at the seam.
        const float length = 2f, fade = 0.15f, f0 = 55f;
        var x = new float[Frames(length + fade)];
        var rnd = new Noise(11);
        var phases = new float[12];
        // Random phases keep the twelve harmonics from starting in step and piling up into one
        // sharp peak per cycle. They come from the same generator as the noise below, so changing
        // their number also changes the noise.
        for (int h = 0; h < phases.Length; h++) phases[h] = rnd.Next01() * MathF.Tau;
        float lowNoise = 0f, smooth = 0f;
        float aNoise = Pole(700f), aOut = Pole(1800f);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            float v = 0.6f * MathF.Sin(MathF.Tau * f0 * 0.5f * t);
            for (int h = 1; h <= phases.Length; h++)
                v += MathF.Sin(MathF.Tau * f0 * h * t + phases[h - 1]) / MathF.Pow(h, 1.3f);
            // Each firing stroke is a puff of filtered noise that dies away before the next.
            float cycle = t * f0 % 1f;
            // One-pole low-pass: each sample moves lowNoise a fixed share of the way towards the
            // new noise value.
            lowNoise += aNoise * (rnd.Next() - lowNoise);
            // Within one stroke the factor falls from 1 to exp(-5), about 0.007, then jumps back
            // to 1 as cycle wraps, 55 times a second.
            v += 2.2f * lowNoise * MathF.Exp(-cycle * 5f);
            // Loudness sways between 0.7 and 1; 1.5 Hz gives three whole sways in 2 s, so this
            // also closes at the seam.
            v *= 0.85f + 0.15f * MathF.Sin(MathF.Tau * 1.5f * t);
            smooth += aOut * (v - smooth);
            x[i] = smooth;
        }
        return Clip("engine_loop", Loop(x, Frames(length), Frames(fade)), 0.6f);
    }

    /// <summary>Horn <paramref name="variant"/> (0 … <see cref="HornCount"/> − 1): city bus, air horn, compact beep, fanfare, deep horn.</summary>
    public static AudioClip Horn(int variant)
    {
        // C#'s remainder keeps the sign, so the second step lifts negatives: -1 gives -1 + 5 = 4,
        // while 5 gives 0. Any number thus picks an existing horn.
        variant = ((variant % HornCount) + HornCount) % HornCount;
        return variant switch
        {
            0 => HornTones("horn_0", new[] { 370f, 466f }, 1.4f, 10, 1f, 2600f, 0.03f),
            1 => HornTones("horn_1", new[] { 185f, 233f, 277f }, 1.8f, 14, 0.8f, 2200f, 0.05f),
            2 => HornTones("horn_2", new[] { 420f, 500f }, 0.9f, 9, 1f, 3000f, 0.02f, oddOnly: true),
            3 => Fanfare(),
            _ => HornTones("horn_4", new[] { 110f, 165f }, 2f, 16, 0.9f, 1500f, 0.08f),
        };
    }

    /// <summary>The hiss of air brakes letting go.</summary>
    public static AudioClip AirBrake()
    {
        var x = new float[Frames(0.9f)];
        var rnd = new Noise(23);
        float low = 0f, band = 0f, soft = 0f, aLow = Pole(900f), aBand = Pole(3500f);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            float n = rnd.Next();
            low += aLow * (n - low);
            band += aBand * (n - low - band); // noise above 0.9 kHz, rolled off twice above 3.5 kHz: a soft hiss
            soft += aBand * (band - soft);
            // The hiss reaches full level in 12 ms and has decayed to about 2 % when the buffer
            // ends at 0.9 s.
            float env = Attack(t, 0.012f) * MathF.Exp(-t / 0.22f);
            // A 65 Hz thud under the first 50 ms, faded linearly to nothing so that dropping it
            // afterwards makes no step.
            float chunk = t < 0.05f ? MathF.Sin(MathF.Tau * 65f * t) * (1f - t / 0.05f) * 0.6f : 0f;
            x[i] = soft * env + chunk * Attack(t, 0.003f);
        }
        return Clip("air_brake", x, 0.55f);
    }

    /// <summary>A car alarm's rising and falling wail, looping (2 s).</summary>
    public static AudioClip Alarm()
    {
        const float length = 2f, fade = 0.05f;
        var x = new float[Frames(length + fade)];
        double phase = 0;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            float sweep = 0.5f - 0.5f * MathF.Cos(MathF.Tau * 2f * t); // two wails a second
            float f = 700f + 600f * sweep;
            // With a moving pitch the phase must be summed step by step; computing it as f·t would
            // jump about as f changes. The pitch averages 1000 Hz, so 2 s add up to 2000 whole
            // cycles and the loop's end meets its start.
            phase += f / Rate;
            // Wrapped to one cycle while still a double, so the cast to float loses little
            // precision however far the phase has run.
            float p = (float)(phase % 1.0) * MathF.Tau;
            x[i] = MathF.Sin(p) + 0.2f * MathF.Sin(3f * p) + 0.08f * MathF.Sin(5f * p);
        }
        return Clip("alarm", Loop(x, Frames(length), Frames(fade)), 0.45f);
    }

    /// <summary>A two-note bell ("ding-dong") for boarding passengers.</summary>
    public static AudioClip Chime()
    {
        var x = new float[Frames(1.8f)];
        Bell(x, 0f, 659.25f, 0.9f);
        // Added while the first note still rings, since Bell mixes into the buffer rather than
        // overwriting it.
        Bell(x, 0.45f, 523.25f, 1f);
        return Clip("chime", x, 0.6f);
    }

    /// <summary>A crash: a heavy thump, a burst of noise, a metallic clank and falling debris.</summary>
    public static AudioClip Crash()
    {
        var x = new float[Frames(1.3f)];
        var rnd = new Noise(37);
        float low = 0f, aLow = Pole(2800f);
        double thump = 0;
        float[] partials = { 420f, 1130f, 1870f, 2690f };
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            // The thump's pitch drops from 80 Hz towards 40 Hz, so its phase is summed rather than
            // computed from t.
            thump += (40f + 40f * MathF.Exp(-t / 0.08f)) / Rate;
            float v = 1.1f * MathF.Sin((float)(thump % 1.0) * MathF.Tau) * MathF.Exp(-t / 0.16f);
            low += aLow * (rnd.Next() - low);
            v += 1.4f * low * MathF.Exp(-t / 0.18f);
            // Higher partials are quieter and shorter: the first has gain 0.12 and decays over
            // 0.35 s, the fourth 0.03 over 0.17 s.
            for (int k = 0; k < partials.Length; k++)
                v += 0.12f / (k + 1) * MathF.Sin(MathF.Tau * partials[k] * t) * MathF.Exp(-t / (0.35f - 0.06f * k));
            x[i] = v * Attack(t, 0.002f);
        }
        // Debris: a few short ticks at fixed times.
        float[] ticks = { 0.18f, 0.27f, 0.34f, 0.46f, 0.58f, 0.71f };
        // Each tick is weaker than the last: 0.35, 0.25, then about 0.19. The generator goes by
        // reference so that every tick continues the noise; a copied struct would replay the same
        // burst.
        for (int k = 0; k < ticks.Length; k++) Tick(x, ticks[k], 0.025f, 0.35f / (1 + k * 0.4f), ref rnd);
        return Clip("crash", x, 0.85f);
    }

    /// <summary>The clunk of a gear change.</summary>
    public static AudioClip GearShift()
    {
        var x = new float[Frames(0.32f)];
        var rnd = new Noise(41);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            // The 120 Hz body starts 20 ms after the first tick; before that u is not positive and
            // the sample stays zero.
            float u = t - 0.02f;
            if (u > 0f) x[i] += MathF.Sin(MathF.Tau * 120f * u) * MathF.Exp(-u / 0.045f) * Attack(u, 0.002f);
        }
        Tick(x, 0f, 0.012f, 0.5f, ref rnd);
        Tick(x, 0.16f, 0.01f, 0.3f, ref rnd);
        return Clip("gear_shift", x, 0.6f);
    }

    /// <summary>The reversing warning: half a second of beep, half a second of rest, looping.</summary>
    public static AudioClip BackingUpBeeper()
    {
        // No cross-fade is needed here: the beep rises from zero and the second half of the buffer
        // is left at zero, so the ends already match.
        var x = new float[Frames(1f)];
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            if (t >= 0.5f) continue;
            // Ramps of 8 ms at both ends of the beep avoid clicks: at 0.004 s and at 0.496 s the
            // level is one half.
            float env = Math.Min(1f, Math.Min(t, 0.5f - t) / 0.008f);
            x[i] = (MathF.Sin(MathF.Tau * 1000f * t) + 0.15f * MathF.Sin(MathF.Tau * 3000f * t)) * env;
        }
        return Clip("backing_up", x, 0.4f);
    }

    /// <summary>A city in the distance: traffic rumble, a soft wash of air, cars passing far away and a few birds. Loops (8 s).</summary>
    public static AudioClip CityAmbience()
    {
        const float length = 8f, fade = 0.6f;
        var x = new float[Frames(length + fade)];
        var rnd = new Noise(53);
        float brown = 0f, rumble = 0f, wash = 0f, pass = 0f;
        float aRumble = Pole(220f), aWash = Pole(1200f), aPass = Pole(600f);
        float[] passAt = { 0.8f, 3.6f, 6.1f };
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            float n = rnd.Next();
            // Leaky sum of the noise, which favours low frequencies; the factor 0.995 lets old
            // values fade so the sum can't wander off.
            brown = 0.995f * brown + 0.02f * n;
            rumble += aRumble * (brown - rumble);
            wash += aWash * (n - wash);
            pass += aPass * (n - pass);
            float swell = 0f;
            foreach (float p in passAt)
            {
                // Each car is a bell curve that peaks 1 s after its passAt time, so at 1.8, 4.6
                // and 7.1 s, and is down to 37 % at 0.6 s either side.
                float d = (t - p - 1f) / 0.6f;
                swell += MathF.Exp(-d * d);
            }
            float v = 3f * rumble * (0.8f + 0.2f * MathF.Sin(MathF.Tau * 0.25f * t)) + 0.12f * wash + 0.5f * pass * swell;
            x[i] = v;
        }
        // All chirps lie after the first 0.6 s and end before 8 s, clear of the stretch that Loop
        // blends; one placed inside it would be partly faded.
        float[] birds = { 1.9f, 2.05f, 5.2f, 5.32f, 7.1f };
        for (int b = 0; b < birds.Length; b++) Chirp(x, birds[b], 3200f + 250f * b, 0.09f, 0.05f);
        return Clip("city_ambience", Loop(x, Frames(length), Frames(fade)), 0.35f);
    }

    /// <summary>A soft tick for UI buttons.</summary>
    public static AudioClip ButtonClick()
    {
        var x = new float[Frames(0.07f)];
        var rnd = new Noise(61);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            x[i] = MathF.Sin(MathF.Tau * 1500f * t) * MathF.Exp(-t / 0.012f) * Attack(t, 0.001f);
        }
        Tick(x, 0f, 0.003f, 0.3f, ref rnd);
        return Clip("button_click", x, 0.5f);
    }

    /// <summary>Two bright rising notes for coins.</summary>
    public static AudioClip Coin()
    {
        var x = new float[Frames(0.5f)];
        // The first note ends at 0.09 s and the second starts at 0.08 s, so the 10 ms release of
        // one overlaps the attack of the other.
        Note(x, 0f, 0.09f, 987.77f, 0.05f);
        Note(x, 0.08f, 0.42f, 1318.51f, 0.14f);
        return Clip("coin", x, 0.5f);
    }

    // Building blocks.

    private static AudioClip HornTones(string name, float[] tones, float length, int harmonics, float tilt, float cutoff, float attack, bool oddOnly = false)
    {
        var x = new float[Frames(length)];
        float smooth = 0f, a = Pole(cutoff);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            float vibrato = 1f + 0.003f * MathF.Sin(MathF.Tau * 5f * t);
            float v = 0f;
            foreach (float f in tones)
                for (int h = 1; h <= harmonics; h += oddOnly ? 2 : 1)
                {
                    // The product only grows with h, so the tone's remaining harmonics would
                    // exceed the limit too; the break leaves just this inner loop and the next
                    // tone still sounds.
                    if (f * h > 9000f) break;
                    v += MathF.Sin(MathF.Tau * f * h * vibrato * t) / MathF.Pow(h, tilt);
                }
            // Applied after the low-pass, so the filter's lag can't blur the ramps and the horn
            // still fades to zero at its end.
            float env = Attack(t, attack) * Release(t, length, 0.12f);
            smooth += a * (v - smooth);
            x[i] = smooth * env;
        }
        return Clip(name, x, 0.7f);
    }

    /// <summary>
    /// Adds three rising notes into one buffer, the last one held to the end.
    /// </summary>
    private static AudioClip Fanfare()
    {
        var x = new float[Frames(0.95f)];
        float[] notes = { 523.25f, 659.25f, 783.99f };
        for (int n = 0; n < notes.Length; n++)
        {
            // Notes start at 0, 0.22 and 0.44 s; the first two last 0.24 s, so each runs 20 ms
            // into the next and leaves no gap.
            float start = n * 0.22f, end = n == notes.Length - 1 ? 0.95f : start + 0.24f;
            for (int i = Frames(start); i < Math.Min(x.Length, Frames(end)); i++)
            {
                float t = i / (float)Rate - start;
                float v = 0f;
                // Odd harmonics only, falling off steeply: the divisor is 1 for h = 1 and 5.8 for
                // h = 3.
                for (int h = 1; h <= 9; h += 2) v += MathF.Sin(MathF.Tau * notes[n] * h * t) / (h * h * 0.6f + 0.4f);
                x[i] += v * Attack(t, 0.015f) * Release(t, end - start, 0.05f);
            }
        }
        return Clip("horn_3", x, 0.65f);
    }

    /// <summary>
    /// Mixes a struck bell into x from start to the buffer's end. Two partials are not whole
    /// multiples of f, which gives the metallic ring, and higher ones die sooner. A negative start
    /// would index before the array.
    /// </summary>
    private static void Bell(float[] x, float start, float f, float amp)
    {
        float[] ratio = { 1f, 2f, 2.76f, 5.4f };
        float[] gain = { 1f, 0.5f, 0.3f, 0.12f };
        float[] decay = { 1f, 0.6f, 0.4f, 0.2f };
        for (int i = Frames(start); i < x.Length; i++)
        {
            float t = i / (float)Rate - start;
            float v = 0f;
            for (int k = 0; k < ratio.Length; k++) v += gain[k] * MathF.Sin(MathF.Tau * f * ratio[k] * t) * MathF.Exp(-t / decay[k]);
            x[i] += amp * v * Attack(t, 0.004f);
        }
    }

    /// <summary>
    /// Mixes a plucked tone with two overtones into x, cut off at the buffer's end if it would run
    /// past it.
    /// </summary>
    private static void Note(float[] x, float start, float length, float f, float decay)
    {
        for (int i = Frames(start); i < Math.Min(x.Length, Frames(start + length)); i++)
        {
            float t = i / (float)Rate - start;
            float v = MathF.Sin(MathF.Tau * f * t) + 0.3f * MathF.Sin(MathF.Tau * 2f * f * t) + 0.15f * MathF.Sin(MathF.Tau * 3f * f * t);
            x[i] += v * Attack(t, 0.003f) * MathF.Exp(-t / decay) * Release(t, length, 0.01f);
        }
    }

    /// <summary>
    /// Mixes a short burst of high-passed noise into x; the decay time is 30 % of length, so about
    /// 4 % of the level is left at the end. Advances the caller's generator.
    /// </summary>
    private static void Tick(float[] x, float start, float length, float amp, ref Noise rnd)
    {
        float hp = 0f, a = Pole(2500f);
        for (int i = Frames(start); i < Math.Min(x.Length, Frames(start + length)); i++)
        {
            float t = i / (float)Rate - start;
            float n = rnd.Next();
            // hp tracks the noise below about 2.5 kHz; subtracting it in the next line leaves the
            // bright part.
            hp += a * (n - hp);
            x[i] += amp * (n - hp) * MathF.Exp(-t / (length * 0.3f)) * Attack(t, 0.0005f);
        }
    }

    /// <summary>
    /// Mixes in a whistle whose pitch climbs by 35 %, for example from 3200 to 4320 Hz, under a
    /// half-sine envelope that is zero at both ends.
    /// </summary>
    private static void Chirp(float[] x, float start, float f, float length, float amp)
    {
        double phase = 0;
        for (int i = Frames(start); i < Math.Min(x.Length, Frames(start + length)); i++)
        {
            float t = i / (float)Rate - start;
            float u = t / length;
            phase += f * (1f + 0.35f * u) / Rate;
            x[i] += amp * MathF.Sin((float)(phase % 1.0) * MathF.Tau) * MathF.Sin(MathF.PI * u);
        }
    }

    /// <summary>Cross-fades the <paramref name="fade"/> frames after the loop's end into its start, so it repeats without a seam.</summary>
    private static float[] Loop(float[] x, int frames, int fade)
    {
        // Needs x to hold at least frames + fade samples, and fade to be no larger than frames.
        var y = new float[frames];
        Array.Copy(x, y, frames);
        for (int i = 0; i < fade; i++)
        {
            // At i = 0 the weight is 0, so y[0] is x[frames], the very sample that follows the
            // loop's last one. The weight then climbs towards 1, where the untouched part of x
            // takes over.
            float w = (float)i / fade;
            y[i] = x[i] * w + x[frames + i] * (1f - w);
        }
        return y;
    }

    /// <summary>
    /// Turns a raw buffer into a clip, changing x in place. The mean goes first because an offset
    /// would click at the ends and skew the peak; then the loudest sample is scaled to peak. With a
    /// maximum of 4 and a peak of 0.6 the factor is 0.15. Peaks up to 1 stay within the range that
    /// AudioClip.Create clamps to.
    /// </summary>
    private static AudioClip Clip(string name, float[] x, float peak)
    {
        float mean = 0f;
        foreach (float v in x) mean += v;
        mean /= Math.Max(1, x.Length);
        float max = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            x[i] -= mean;
            max = Math.Max(max, MathF.Abs(x[i]));
        }
        // A silent or empty buffer has no peak to divide by and is left as it is.
        if (max > 0f)
            for (int i = 0; i < x.Length; i++) x[i] *= peak / max;
        return AudioClip.Create(name, x, 1, Rate);
    }

    /// <summary>
    /// Rounds instead of truncating, so a product that float arithmetic leaves just below a whole
    /// number doesn't lose a frame.
    /// </summary>
    private static int Frames(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>Coefficient of a one-pole low-pass at <paramref name="cutoff"/> Hz.</summary>
    private static float Pole(float cutoff) => 1f - MathF.Exp(-MathF.Tau * cutoff / Rate);

    /// <summary>
    /// Linear rise from 0 to 1 over time seconds. Zero for t below 0 too, which matters because
    /// Frames may round a start down and make the first t slightly negative.
    /// </summary>
    private static float Attack(float t, float time) => t <= 0f ? 0f : t >= time ? 1f : t / time;

    /// <summary>
    /// Stays at 1 until time seconds before length, then falls to 0: with length 1.4 and time 0.12,
    /// t = 1.34 gives 0.5.
    /// </summary>
    private static float Release(float t, float length, float time) => Math.Clamp((length - t) / time, 0f, 1f);

    /// <summary>White noise in −1 … 1 from a fixed seed (xorshift32).</summary>
    private struct Noise(uint seed)
    {
        /// <summary>
        /// Xorshift never leaves state 0, so seed 0 becomes 1; the odd multiplier spreads small
        /// seeds and can't turn a nonzero one into 0. Create it through the constructor, as a
        /// default value has state 0.
        /// </summary>
        private uint state = seed == 0 ? 1u : seed * 2654435761u;

        /// <summary>
        /// Each call advances the state, so the order of calls decides which value goes where.
        /// </summary>
        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }

        public float Next01() => (Next() + 1f) * 0.5f;
    }
}
