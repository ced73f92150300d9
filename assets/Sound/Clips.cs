/*
 * Synthesises each sound as n mono samples at 44100 a second, returned in a new array. In the
 * loops, t is the time in seconds and u runs from 0 towards 1 over the clip, so decays written
 * with t keep their length when n changes, while glides written with u stretch with it.
 * Oscillators and filtered noise are shaped by envelopes and summed. Filters and noise generators
 * are made afresh in each call, the noise from a fixed seed, so no state passes between clips.
 * Nothing here limits the peak level.
 */
using static NovaPatrol.Assets.Sound.Synth;

namespace NovaPatrol.Assets.Sound;

/// <summary>
/// The ship's sounds and the effect sounds. Gun clips stay at or under 0.2 s: the gun plays only
/// when the ship's source is free, so short clips keep a steady rhythm at the fastest fire.
/// </summary>
internal static class Clips
{
    public const int Rate = 44100;

    public static float[] SingBullet(int n)
    {
        var b = new float[n];
        var lp = new Lowpass();
        var noise = new NoiseGen(11);
        float ph = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate, u = i / (float)n;
            float f = Glide(1500f, 320f, u * 1.3f);
            // The phase is summed in cycles, sample by sample, because the pitch moves; f * t
            // would give the wrong pitch while f changes.
            ph += f / Rate;
            float v = Square(ph, 0.35f) * 0.6f + MathF.Sin(Tau * ph) * 0.5f;
            // A click at the front: with a 4 ms decay it is below 1% after 20 ms.
            v += noise.Next() * MathF.Exp(-t / 0.004f) * 0.6f;
            b[i] = lp.Run(v, 5000f, Rate) * Perc(t, 0.002f, 0.035f);
        }
        return b;
    }

    public static float[] MultBullet(int n)
    {
        var b = new float[n];
        var lp = new Lowpass();
        float p1 = 0f, p2 = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate, u = i / (float)n;
            // The two saws start and end at a ratio of about 1.34, so they fall together as one
            // interval.
            p1 += Glide(1000f, 260f, u) / Rate;
            p2 += Glide(1340f, 350f, u) / Rate;
            float v = Saw(p1) * 0.5f + Saw(p2) * 0.4f;
            b[i] = lp.Run(v, Glide(6000f, 1500f, u), Rate) * Perc(t, 0.002f, 0.045f);
        }
        return b;
    }

    public static float[] FlameBullet(int n)
    {
        var b = new float[n];
        var lp = new Lowpass();
        var lp2 = new Lowpass();
        var noise = new NoiseGen(23);
        float ph = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate, u = i / (float)n;
            ph += Glide(110f, 60f, u) / Rate;
            // Two low-passes in series cut the highs more steeply than one. Each keeps its own
            // running state, so they can't share an instance.
            float hiss = lp2.Run(lp.Run(noise.Next(), Glide(3200f, 500f, u), Rate), 4000f, Rate);
            // Rises over 12 ms, then falls to almost zero at the last sample, so the clip doesn't
            // end in a click. Halfway through, the falling part is 0.5^1.5, about 0.35.
            float env = MathF.Min(1f, t / 0.012f) * MathF.Pow(1f - u, 1.5f);
            b[i] = (hiss * 1.4f + MathF.Sin(Tau * ph) * 0.35f) * env;
        }
        return b;
    }

    public static float[] AxeBullet(int n)
    {
        var b = new float[n];
        var bp = new Svf();
        var noise = new NoiseGen(37);
        float r1 = 0f, r2 = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate, u = i / (float)n;
            // a swish that rises and falls, with a ring of steel
            float centre = 500f + 2200f * MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.2f));
            float swish = bp.Band(noise.Next(), centre, 3f, Rate) * MathF.Sin(MathF.PI * u);
            // Both partials have a fixed pitch, and neither is a whole multiple of the other,
            // which gives the ring its metallic sound.
            r1 += 1870f / Rate;
            r2 += 2790f / Rate;
            float ring = (MathF.Sin(Tau * r1) + 0.6f * MathF.Sin(Tau * r2)) * MathF.Exp(-t / 0.05f) * 0.25f;
            b[i] = swish * 1.5f + ring;
        }
        return b;
    }

    public static float[] LaserBuller(int n)
    {
        var b = new float[n];
        var lp = new Lowpass();
        float ph = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate, u = i / (float)n;
            // The pitch wobbles by 3% either way, 38 times a second, on top of the fall.
            float f = Glide(2400f, 240f, u) * (1f + 0.03f * MathF.Sin(Tau * 38f * t));
            ph += f / Rate;
            float v = MathF.Sin(Tau * ph) * 0.7f + Saw(ph) * 0.3f;
            b[i] = lp.Run(v, 7000f, Rate) * Perc(t, 0.003f, 0.07f);
        }
        return b;
    }

    public static float[] MachineGun(int n)
    {
        var b = new float[n];
        var bp = new Svf();
        var noise = new NoiseGen(41);
        float ph = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate, u = i / (float)n;
            ph += Glide(160f, 55f, u) / Rate;
            // The noise fades about twice as fast as the thump below, so the shot opens sharp and
            // ends low.
            float crack = bp.Band(noise.Next(), 2400f, 1.2f, Rate) * MathF.Exp(-t / 0.012f);
            float thump = MathF.Sin(Tau * ph) * MathF.Exp(-t / 0.025f);
            b[i] = crack * 1.2f + thump * 0.8f;
        }
        return b;
    }

    /// <summary>Bell-like notes one after another: each a sine with a soft octave and its own decay.</summary>
    static float[] Chime(int n, float[] notes, float step, float tau, float lastHold)
    {
        var b = new float[n];
        for (int k = 0; k < notes.Length; k++)
        {
            // Notes start a fixed step apart and are added into the buffer, so they overlap. One
            // that would start at or after n is skipped, since its loop never runs.
            int start = (int)(k * step * Rate);
            float f = Midi(notes[k]);
            // The last note has its own decay, so it can ring on after the others.
            float kTau = k == notes.Length - 1 ? lastHold : tau;
            for (int i = start; i < n; i++)
            {
                float t = (i - start) / (float)Rate;
                float env = Perc(t, 0.004f, kTau);
                // Stops once the tail is too quiet to matter. The test on t is needed because the
                // envelope is also tiny at the start of its attack, where the note must not stop.
                if (t > 0.01f && env < 1e-4f) break;
                float v = MathF.Sin(Tau * f * t) + 0.35f * MathF.Sin(Tau * 2f * f * t) * MathF.Exp(-t / 0.05f) + 0.2f * Tri(f * t);
                b[i] += v * env * 0.5f;
            }
        }
        return b;
    }

    /// <summary>
    /// The notes are MIDI numbers: 84, 88, 91 and 96 are a rising C major chord, C, E, G and C.
    /// </summary>
    public static float[] Bonus(int n) => Chime(n, [84f, 88f, 91f, 96f], 0.055f, 0.06f, 0.12f);

    public static float[] BonusLife(int n)
    {
        // The fifth note starts at 4 * 0.09 = 0.36 s, the time at which the square below comes in,
        // so a new step needs a new start there too.
        var b = Chime(n, [79f, 84f, 88f, 91f, 96f], 0.09f, 0.07f, 0.25f);
        // a soft square under the last note, for a fanfare feel
        int start = (int)(0.36f * Rate);
        float f = Midi(84f);
        var lp = new Lowpass();
        for (int i = start; i < n; i++)
        {
            float t = (i - start) / (float)Rate;
            b[i] += lp.Run(Square(f * t), 2500f, Rate) * Perc(t, 0.01f, 0.18f) * 0.25f;
        }
        return b;
    }

    public static float[] LilBang(int n)
    {
        var b = new float[n];
        var lp = new Lowpass();
        var noise = new NoiseGen(53);
        float ph = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate, u = i / (float)n;
            ph += Glide(220f, 45f, u) / Rate;
            // The cutoff falls with the pitch, so the noise goes from bright to dull.
            float crunch = lp.Run(noise.Next(), Glide(2500f, 300f, u), Rate);
            b[i] = (crunch * 1.3f + MathF.Sin(Tau * ph) * 0.7f) * Perc(t, 0.002f, 0.07f);
        }
        return b;
    }

    public static float[] KillPop(int n)
    {
        var b = new float[n];
        var lp = new Lowpass();
        var noise = new NoiseGen(67);
        float ph = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate, u = i / (float)n;
            // The fall is squeezed into the first 40% of the clip; after that the cap holds the
            // pitch at 110 Hz.
            ph += Glide(700f, 110f, MathF.Min(1f, u * 2.5f)) / Rate;
            float pop = MathF.Sin(Tau * ph) * Perc(t, 0.001f, 0.04f);
            float burst = lp.Run(noise.Next(), Glide(5000f, 600f, u), Rate) * Perc(t, 0.001f, 0.06f);
            b[i] = pop * 0.8f + burst;
        }
        return b;
    }

    public static float[] BombBoom(int n)
    {
        var b = new float[n];
        var lp = new Lowpass();
        var lp2 = new Lowpass();
        var noise = new NoiseGen(79);
        float ph = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate, u = i / (float)n;
            ph += Glide(75f, 28f, u) / Rate;
            // The square root closes the filter early: a quarter of the way in, the glide is
            // already at its halfway point.
            float rumble = lp2.Run(lp.Run(noise.Next(), Glide(2200f, 120f, MathF.Sqrt(u)), Rate), 1800f, Rate);
            float body = MathF.Sin(Tau * ph) * Perc(t, 0.005f, 0.35f);
            // A second draw from the same generator for each sample, left unfiltered. Adding,
            // removing or reordering draws changes the rumble as well.
            float crack = noise.Next() * MathF.Exp(-t / 0.01f) * 0.3f;
            // The last factor brings the slow decays down to almost zero by the end of the clip,
            // whatever n is: 0.75 at the middle, 0.19 at nine tenths.
            b[i] = (rumble * 2.2f * Perc(t, 0.004f, 0.45f) + body * 0.9f + crack) * (1f - u * u);
        }
        return b;
    }
}
