using System.Runtime.CompilerServices;
using static NovaPatrol.Assets.Sound.Synth;

namespace NovaPatrol.Assets.Sound;

/// <summary>
/// The game's music: 32 bars at 120 beats a minute (64 s) in A minor, drums, bass, arpeggio, pad
/// and lead. Every note is written modulo the loop length, so tails that ring past the end come in
/// at the start and the loop has no seam.
/// </summary>
internal static class Music
{
    public const int Rate = 44100;
    const int Bpm = 120;
    const int Bars = 32;
    const int StepsPerBar = 16;
    const double StepSeconds = 60.0 / Bpm / 4.0;
    public const double Seconds = Bars * StepsPerBar * StepSeconds;
    static readonly int StepSamples = (int)Math.Round(StepSeconds * Rate);
    public static readonly int Length = (int)Math.Round(Seconds * Rate);

    // Chords by bar: the verse runs Am Am F F C C G E; the bridge F G Am Am F G E E.
    static readonly int[][] Chords = { [57, 60, 64], [53, 57, 60], [60, 64, 67], [55, 59, 62], [52, 56, 59] };
    static readonly int[] Verse = [0, 0, 1, 1, 2, 2, 3, 4];
    static readonly int[] Bridge = [1, 3, 0, 0, 1, 3, 4, 4];
    static readonly int[] BassRoot = [45, 41, 48, 43, 40];

    static int ChordAt(int bar)
    {
        int section = bar / 8, inBar = bar % 8;
        return section == 2 ? Bridge[inBar] : Verse[inBar];
    }

    // Lead lines: (step within the bar, length in steps, note), one array per bar.
    static readonly int[][] TuneA =
    [
        [0, 4, 76, 4, 2, 74, 6, 2, 72, 8, 4, 71, 12, 4, 72],
        [0, 6, 69, 6, 2, 72, 8, 8, 76],
        [0, 4, 77, 4, 2, 76, 6, 2, 74, 8, 4, 72, 12, 4, 74],
        [0, 12, 72, 12, 4, 69],
        [0, 4, 79, 4, 2, 77, 6, 2, 76, 8, 4, 74, 12, 4, 76],
        [0, 6, 72, 6, 2, 74, 8, 8, 76],
        [0, 4, 74, 4, 4, 71, 8, 4, 67, 12, 4, 71],
        [0, 8, 68, 8, 4, 71, 12, 4, 74],
    ];

    static readonly int[][] TuneB =
    [
        [0, 2, 81, 2, 2, 79, 4, 4, 77, 8, 4, 72, 12, 4, 77],
        [0, 2, 79, 2, 2, 77, 4, 4, 74, 8, 4, 71, 12, 4, 74],
        [0, 8, 76, 8, 4, 72, 12, 4, 76],
        [0, 12, 81, 12, 4, 79],
        [0, 4, 77, 4, 4, 81, 8, 4, 84, 12, 4, 81],
        [0, 4, 79, 4, 4, 83, 8, 8, 86],
        [0, 4, 83, 4, 4, 80, 8, 4, 76, 12, 4, 80],
        [0, 12, 83, 12, 4, 80],
    ];

    /// <summary>A stretch of bars rendered on its own, with room for the notes that ring on past it.</summary>
    sealed class Track(int first, int last)
    {
        public readonly int First = first;
        public readonly int Last = last;
        public readonly int Offset = At(first, 0);
        public readonly float[] Data = new float[At(last + 1, 0) - At(first, 0) + Rate];
        public float Gain = 1f;
    }

    const int BarsPerTrack = 2;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Render()
    {
        // Every two bars render on their own, side by side; they are summed afterwards in a fixed
        // order, so the result does not depend on which thread ran first.
        var tracks = new Track[Bars / BarsPerTrack];
        Parallel.For(0, tracks.Length, t =>
        {
            var tr = new Track(t * BarsPerTrack, t * BarsPerTrack + BarsPerTrack - 1);
            tr.Gain = 0.9f; Drums(tr);
            tr.Gain = 0.55f; Bass(tr);
            tr.Gain = 0.16f; Arp(tr);
            tr.Gain = 0.2f; Pad(tr);
            tr.Gain = 0.34f; Lead(tr);
            tracks[t] = tr;
        });
        var mix = new float[Length];
        foreach (var tr in tracks)
        {
            // tails past the end of the loop come in again at its start
            for (int k = 0; k < tr.Data.Length; k++)
            {
                int i = tr.Offset + k;
                if (i >= Length) i -= Length;
                mix[i] += tr.Data[k];
            }
        }
        for (int i = 0; i < Length; i++) mix[i] = MathF.Tanh(mix[i] * 1.1f);
        Normalize(mix, 0.85f);
        return mix;
    }

    static int At(int bar, int step) => (int)Math.Round((bar * StepsPerBar + step) * StepSeconds * Rate);

    /// <summary>Adds a voice, starting at a sample of the loop, into its track.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Put(Track tr, int start, int count, Func<int, float> voice)
    {
        float[] d = tr.Data;
        int o = start - tr.Offset;
        count = Math.Min(count, d.Length - o);
        float g = tr.Gain;
        for (int k = 0; k < count; k++) d[o + k] += voice(k) * g;
    }

    /// <summary>Each drum hit gets its own noise, fixed by where it falls in the loop.</summary>
    static uint Seed(int bar, int step, int kind) => (uint)(bar * 97 + step * 7 + kind * 3 + 1);

    static void Kick(Track b, int at, float gain)
    {
        int n = (int)(0.32f * Rate);
        float ph = 0f;
        Put(b, at, n, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (k) =>
        {
            float t = k / (float)Rate;
            ph += (45f + 110f * MathF.Exp(-t / 0.03f)) / Rate;
            return MathF.Sin(Tau * ph) * Perc(t, 0.001f, 0.11f) * gain;
        });
    }

    static void Snare(Track b, int at, float gain, uint seed)
    {
        int n = (int)(0.22f * Rate);
        var noise = new NoiseGen(seed);
        var bp = new Svf();
        Put(b, at, n, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (k) =>
        {
            float t = k / (float)Rate;
            float body = MathF.Sin(Tau * 185f * t) * Perc(t, 0.001f, 0.04f);
            float snap = bp.Band(noise.Next(), 3200f, 0.8f, Rate) * Perc(t, 0.001f, 0.07f);
            return (body * 0.5f + snap * 1.1f) * gain;
        });
    }

    static void Hat(Track b, int at, float gain, float tau, uint seed)
    {
        int n = (int)((tau * 6f) * Rate);
        var noise = new NoiseGen(seed);
        float prev = 0f;
        var soft = new Lowpass();
        Put(b, at, n, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (k) =>
        {
            float t = k / (float)Rate;
            float x = noise.Next();
            float hp = x - prev; // a crude high-pass: the difference of successive samples
            prev = x;
            // take the edge off the very top so the hats shimmer rather than hiss
            return soft.Run(hp, 8000f, Rate) * Perc(t, 0.001f, tau) * gain;
        });
    }

    static void Drums(Track b)
    {
        for (int bar = b.First; bar <= b.Last; bar++)
        {
            int section = bar / 8;
            bool fourOnFloor = section >= 2;
            for (int beat = 0; beat < 4; beat++)
            {
                if (fourOnFloor || beat % 2 == 0) Kick(b, At(bar, beat * 4), 1f);
                if (bar >= 4 && beat % 2 == 1) Snare(b, At(bar, beat * 4), 0.8f, Seed(bar, beat * 4, 1));
            }
            if (section >= 1 && bar % 2 == 1) Kick(b, At(bar, 14), 0.7f);
            int hatEvery = section >= 2 ? 1 : 2;
            for (int s = 0; s < 16; s += hatEvery)
            {
                bool open = section >= 1 && s % 4 == 2;
                Hat(b, At(bar, s), s % 4 == 0 ? 0.3f : 0.2f, open ? 0.06f : 0.018f, Seed(bar, s, 2));
            }
            // a snare roll into each new section, the last one leading back to the top
            if (bar % 8 == 7)
                for (int s = 12; s < 16; s++) Snare(b, At(bar, s), 0.35f + 0.12f * (s - 12), Seed(bar, s, 3));
        }
    }

    static void Bass(Track b)
    {
        int[] octave = [0, 0, 12, 0, 0, 12, 7, 12];
        for (int bar = b.First; bar <= b.Last; bar++)
        {
            int root = BassRoot[ChordAt(bar)];
            for (int e = 0; e < 8; e++)
            {
                float f = Midi(root + octave[e]);
                int n = StepSamples * 2 - 200;
                float ph = 0f;
                var lp = new Lowpass();
                var lp2 = new Lowpass();
                Put(b, At(bar, e * 2), n, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (k) =>
                {
                    float t = k / (float)Rate;
                    ph += f / Rate;
                    float env = Perc(t, 0.004f, 0.12f) * (k > n - 300 ? (n - k) / 300f : 1f);
                    float cut = 300f + 1500f * MathF.Exp(-t / 0.06f);
                    return lp2.Run(lp.Run(Saw(ph) * 0.7f + Square(ph) * 0.3f, cut, Rate), cut * 1.5f, Rate) * env * 1.6f;
                });
            }
        }
    }

    static void Arp(Track b)
    {
        int[] order = [0, 1, 2, 3, 2, 1, 0, 1];
        for (int bar = b.First; bar <= b.Last; bar++)
        {
            int[] chord = Chords[ChordAt(bar)];
            float bright = bar < 8 ? 0.7f : 1f;
            for (int s = 0; s < 16; s++)
            {
                int idx = order[s % order.Length];
                int note = (idx == 3 ? chord[0] + 12 : chord[idx]) + 12;
                float f = Midi(note);
                int n = (int)(0.16f * Rate);
                float ph = 0f;
                var lp = new Lowpass();
                Put(b, At(bar, s), n, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (k) =>
                {
                    float t = k / (float)Rate;
                    ph += f / Rate;
                    return lp.Run(Square(ph, 0.25f), 2400f * bright, Rate) * Perc(t, 0.002f, 0.05f) * bright;
                });
            }
        }
    }

    static void Pad(Track b)
    {
        for (int bar = b.First; bar <= b.Last; bar++)
        {
            int[] chord = Chords[ChordAt(bar)];
            int n = StepSamples * 16 + Rate / 2;
            int hold = StepSamples * 16;
            foreach (int note in chord)
            {
                float f = Midi(note);
                float p1 = 0f, p2 = 0f;
                var lp = new Lowpass();
                Put(b, At(bar, 0), n, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (k) =>
                {
                    float t = k / (float)Rate;
                    p1 += f * 1.003f / Rate;
                    p2 += f * 0.997f / Rate;
                    float env = MathF.Min(1f, t / 0.25f) * (k > hold ? MathF.Exp(-(k - hold) / (0.12f * Rate)) : 1f);
                    return lp.Run(Saw(p1) + Saw(p2), 1100f, Rate) * env * 0.35f;
                });
            }
        }
    }

    static void Lead(Track b)
    {
        for (int bar = Math.Max(8, b.First); bar <= b.Last; bar++)
        {
            int section = bar / 8;
            int[] line = (section == 2 ? TuneB : TuneA)[bar % 8];
            for (int k = 0; k < line.Length; k += 3)
            {
                int step = line[k], len = line[k + 1], note = line[k + 2] + (section == 3 && bar >= 28 ? 12 : 0);
                float f = Midi(note);
                int hold = len * StepSamples - 400;
                int n = hold + (int)(0.15f * Rate);
                float ph = 0f;
                var lp = new Lowpass();
                Put(b, At(bar, step), n, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (i) =>
                {
                    float t = i / (float)Rate;
                    float vib = 1f + 0.006f * MathF.Sin(Tau * 5.5f * t) * MathF.Min(1f, t / 0.3f);
                    ph += f * vib / Rate;
                    float env = MathF.Min(1f, t / 0.01f) * (0.75f + 0.25f * MathF.Exp(-t / 0.08f));
                    if (i > hold) env *= MathF.Exp(-(i - hold) / (0.04f * Rate));
                    float v = Square(ph, 0.5f) * 0.45f + Tri(ph) * 0.55f;
                    return lp.Run(v, 3200f, Rate) * env;
                });
            }
        }
    }
}
