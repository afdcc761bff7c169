/*
 * Builds four short music loops as sample arrays. Make picks a station's method, which allocates
 * one buffer for the whole loop, lets the voice helpers (Tone, Pad, Kick, Noise, Pluck) mix into
 * it, and passes it to Finish for scaling and wrapping in an AudioClip. The helpers add rather
 * than assign and take positions modulo the buffer length, so voices may overlap and a tail
 * running past the end sounds at the loop's start. Finish has to come last, because it scales by
 * the loudest sample of the complete mix.
 */
using Terminus.Platform.Audio;
using Terminus.Platform.Core;

namespace Terminus.Game.Presentation;

/// <summary>
/// The bus radio's four stations, synthesized: each is a few bars that loop without a seam (every note
/// ends inside the loop). Made once when first asked for.
/// </summary>
public static class RadioStations
{
    public const int Rate = 22050;
    /// <summary>
    /// The order is a contract: the index is the station number Make switches on, and each station
    /// method names its clip from its own slot here.
    /// </summary>
    public static readonly string[] Names = ["radio_pop", "radio_jazz", "radio_ambient", "radio_harp"];

    /// <summary>Labels of the stations, in the order of <see cref="Names"/>.</summary>
    public static readonly string[] Labels = ["CITY POP", "NIGHT JAZZ", "DRIFT", "HARP FM"];

    /// <summary>
    /// Synthesizes a new clip on each call. Any index other than 0, 1 or 2, negatives included,
    /// gives the harp, so a fifth name needs its own case here.
    /// </summary>
    public static AudioClip Make(int station) => station switch
    {
        0 => Pop(),
        1 => Jazz(),
        2 => Ambient(),
        _ => Harp(),
    };

    // Semitones above A 440.
    private static float Hz(int semitone) => 440f * MathF.Pow(2f, semitone / 12f);

    /// <summary>Four bars at 112 beats a minute: kick, hat, a square-ish bass and a chord stab per beat.</summary>
    private static AudioClip Pop()
    {
        const float beat = 60f / 112f;
        // Sixteen beats of 60/112 s are about 8.57 s, or 189000 samples.
        var x = new float[Frames(beat * 16)];
        int[][] chords = [[-9, -5, -2], [-14, -10, -7], [-12, -9, -5], [-7, -3, 0]]; // C, G, A minor, F
        int[] bass = [-33, -38, -36, -31];
        var rnd = new Rng(7);
        for (int b = 0; b < 16; b++)
        {
            float t0 = b * beat;
            int bar = b / 4;
            Kick(x, t0, 0.5f);
            Noise(x, t0 + beat * 0.5f, 0.05f, 0.12f, rnd);
            // Odd b is the second and fourth beat of a bar: a longer, louder burst as a backbeat.
            if (b % 2 == 1) Noise(x, t0, 0.12f, 0.2f, rnd);
            Tone(x, t0, beat * 0.45f, Hz(bass[bar]), 0.28f, Wave.Square, 6f);
            Tone(x, t0 + beat * 0.5f, beat * 0.4f, Hz(bass[bar] + 12), 0.18f, Wave.Square, 8f);
            foreach (int n in chords[bar]) Tone(x, t0 + beat * 0.5f, beat * 0.35f, Hz(n), 0.09f, Wave.Saw, 10f);
            // Once a bar, the chord an octave up; at 3.8 beats it fades out before the next bar's
            // chord enters.
            if (b % 4 == 0)
                foreach (int n in chords[bar]) Tone(x, t0, beat * 3.8f, Hz(n + 12), 0.035f, Wave.Sine, 0.6f);
        }
        return Finish(Names[0], x, 0.7f);
    }

    /// <summary>A walking bass, brushed swing and soft seventh chords, four bars at 84 beats a minute.</summary>
    private static AudioClip Jazz()
    {
        const float beat = 60f / 84f;
        var x = new float[Frames(beat * 16)];
        int[][] chords = [[-7, -3, 0, 4], [-12, -8, -5, -1], [-14, -10, -7, -3], [-9, -5, -2, 2]];
        int[] walk = [-31, -29, -27, -24, -36, -34, -32, -29, -38, -36, -34, -31, -33, -31, -29, -26];
        var rnd = new Rng(11);
        for (int b = 0; b < 16; b++)
        {
            float t0 = b * beat;
            Tone(x, t0, beat * 0.9f, Hz(walk[b]), 0.32f, Wave.Sine, 3f);
            Noise(x, t0, 0.09f, 0.05f, rnd);
            Noise(x, t0 + beat * 0.66f, 0.06f, 0.04f, rnd);
            // The first beat's chord falls on the beat, the third's 0.66 of a beat late, in step
            // with the second brush stroke. The last one starts at beat 14.66 and ends at 15.86,
            // inside the 16.
            if (b % 4 == 0 || b % 4 == 2)
                foreach (int n in chords[b / 4]) Tone(x, t0 + (b % 4 == 2 ? beat * 0.66f : 0f), beat * 1.2f, Hz(n), 0.06f, Wave.Soft, 2.5f);
        }
        return Finish(Names[1], x, 0.6f);
    }

    /// <summary>Slow pads that swell and fade, detuned against each other, with a far bell now and then.</summary>
    private static AudioClip Ambient()
    {
        const float length = 16f;
        var x = new float[Frames(length)];
        int[][] pads = [[-21, -14, -9, -5], [-24, -17, -12, -7]];
        for (int p = 0; p < 2; p++)
            foreach (int n in pads[p])
            {
                Pad(x, p * length / 2f, length / 2f, Hz(n), 0.05f);
                // A second voice 0.4 % sharp beats slowly against the first: at 130.8 Hz (n = -21)
                // about once every two seconds.
                Pad(x, p * length / 2f, length / 2f, Hz(n) * 1.004f, 0.04f);
            }
        int[] bells = [3, 10, 7, 15];
        for (int i = 0; i < bells.Length; i++) Tone(x, 1.5f + i * 3.7f, 2.2f, Hz(bells[i]), 0.05f, Wave.Sine, 2f);
        return Finish(Names[2], x, 0.55f);
    }

    /// <summary>Plucked strings (a short delay line, damped) playing a rising and falling arpeggio.</summary>
    private static AudioClip Harp()
    {
        const float step = 0.22f;
        int[] notes = [-9, -5, -2, 3, 7, 3, -2, -5, -14, -10, -7, -2, 2, -2, -7, -10, -12, -9, -5, 0, 3, 0, -5, -9, -7, -3, 0, 5, 8, 5, 0, -3];
        var x = new float[Frames(step * notes.Length)];
        var rnd = new Rng(3);
        // Notes start 0.22 s apart but ring 0.77 s, so neighbours overlap. The last three run past
        // the 7.04 s loop and finish over its opening notes.
        for (int i = 0; i < notes.Length; i++) Pluck(x, i * step, step * 3.5f, Hz(notes[i]), 0.3f, rnd);
        return Finish(Names[3], x, 0.6f);
    }

    private enum Wave { Sine, Square, Saw, Soft }

    private static int Frames(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>A note with a short attack and an exponential decay; wraps round the loop's end.</summary>
    private static void Tone(float[] x, float start, float length, float f, float amp, Wave wave, float decay)
    {
        int s0 = Frames(start), n = Frames(length);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // Phase in cycles, 0 to 1, which the wave shapes below read directly.
            float ph = (f * t) % 1f;
            float v = wave switch
            {
                Wave.Square => ph < 0.5f ? 0.6f : -0.6f,
                Wave.Saw => 2f * ph - 1f,
                Wave.Soft => MathF.Sin(MathF.Tau * ph) + 0.3f * MathF.Sin(MathF.Tau * 2f * ph),
                _ => MathF.Sin(MathF.Tau * ph),
            };
            // Three factors: an 8 ms rise, the decay, and a linear fade over the last 20 ms (441
            // samples) that prevents a click where the note is cut off.
            float env = MathF.Min(1f, t / 0.008f) * MathF.Exp(-decay * t) * MathF.Min(1f, (n - i) / (0.02f * Rate));
            x[(s0 + i) % x.Length] += v * amp * env;
        }
    }

    private static void Pad(float[] x, float start, float length, float f, float amp)
    {
        int s0 = Frames(start), n = Frames(length);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float ph = (f * t) % 1f;
            // Half a sine, squared below: silent at both ends and loudest in the middle, so
            // successive pads meet without a step.
            float env = MathF.Sin(MathF.PI * i / n);
            float v = MathF.Sin(MathF.Tau * ph) + 0.25f * MathF.Sin(MathF.Tau * 3f * ph) * (0.5f + 0.5f * MathF.Sin(t * 0.8f));
            x[(s0 + i) % x.Length] += v * amp * env * env;
        }
    }

    private static void Kick(float[] x, float start, float amp)
    {
        int s0 = Frames(start), n = Frames(0.25f);
        float ph = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // The pitch drops from 155 Hz towards 45 Hz, so phase is accumulated sample by sample;
            // frequency times time would be wrong for a moving pitch.
            ph += (45f + 110f * MathF.Exp(-t * 30f)) / Rate;
            x[(s0 + i) % x.Length] += MathF.Sin(MathF.Tau * ph) * amp * MathF.Exp(-t * 14f);
        }
    }

    private static void Noise(float[] x, float start, float length, float amp, Rng rnd)
    {
        int s0 = Frames(start), n = Frames(length);
        float last = 0f;
        for (int i = 0; i < n; i++)
        {
            // Differences of white noise: a bright hiss, like a hat or a brush.
            float w = rnd.Range(-1f, 1f);
            float v = w - last;
            last = w;
            x[(s0 + i) % x.Length] += v * amp * MathF.Exp(-i / (float)n * 5f);
        }
    }

    private static void Pluck(float[] x, float start, float length, float f, float amp, Rng rnd)
    {
        // The delay line's length sets the pitch: 440 Hz gives 22050 / 440 = 50.1, so 50 samples.
        // At least 2 keeps a neighbour to average with.
        int period = Math.Max(2, (int)MathF.Round(Rate / f));
        var line = new float[period];
        for (int i = 0; i < period; i++) line[i] = rnd.Range(-1f, 1f);
        int s0 = Frames(start), n = Frames(length);
        for (int i = 0; i < n; i++)
        {
            int k = i % period;
            float v = line[k];
            // Each pass averages a sample with its neighbour and loses 0.4 %, so the initial noise
            // burst mellows into a fading string tone, high overtones dying first.
            line[k] = 0.996f * 0.5f * (v + line[(k + 1) % period]);
            x[(s0 + i) % x.Length] += v * amp * MathF.Min(1f, (n - i) / (0.03f * Rate));
        }
    }

    private static AudioClip Finish(string name, float[] x, float peak)
    {
        // The tiny floor keeps the division below finite for a silent buffer. Because of this
        // scaling, the amplitudes in a station set only the balance between its voices; peak alone
        // sets its level.
        float max = 1e-6f;
        foreach (var v in x) max = MathF.Max(max, MathF.Abs(v));
        float k = peak / max;
        for (int i = 0; i < x.Length; i++) x[i] *= k;
        return AudioClip.Create(name, x, 1, Rate);
    }
}
