using System.Runtime.CompilerServices;

namespace NovaPatrol.Assets.Sound;

/// <summary>Small synthesis kit: oscillators, noise, filters and envelopes on float buffers.</summary>
internal static class Synth
{
    public const float Tau = MathF.PI * 2f;

    public static int Samples(double seconds, int rate) => (int)Math.Round(seconds * rate);

    /// <summary>Deterministic white noise from -1 to 1 (xorshift).</summary>
    public struct NoiseGen(uint seed)
    {
        uint _s = seed == 0 ? 0x9E3779B9u : seed;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return (_s >> 8) * (2f / 16777216f) - 1f;
        }
    }

    /// <summary>One-pole low-pass.</summary>
    public struct Lowpass
    {
        float _y, _cut, _a;
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Run(float x, float cutoff, int rate)
        {
            // most voices hold their cutoff, so the coefficient is worked out only when it moves
            if (cutoff != _cut)
            {
                _cut = cutoff;
                float w = Tau * cutoff / rate;
                _a = w / (1f + w); // close to 1 - e^-w, and cheap enough for sweeping cutoffs
            }
            _y += _a * (x - _y);
            return _y;
        }
    }

    /// <summary>State-variable filter (Chamberlin), band and low outputs.</summary>
    public struct Svf
    {
        float _low, _band, _cut, _f;
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Band(float x, float cutoff, float q, int rate)
        {
            if (cutoff != _cut)
            {
                _cut = cutoff;
                _f = 2f * MathF.Sin(MathF.PI * MathF.Min(cutoff, rate * 0.2f) / rate);
            }
            float f = _f;
            _low += f * _band;
            float high = x - _low - _band / q;
            _band += f * high;
            return _band;
        }
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Low(float x, float cutoff, float q, int rate)
        {
            Band(x, cutoff, q, rate);
            return _low;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Saw(float phase) => 2f * (phase - MathF.Floor(phase + 0.5f));
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Square(float phase, float duty = 0.5f) => phase - MathF.Floor(phase) < duty ? 1f : -1f;
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Tri(float phase) { float p = phase - MathF.Floor(phase); return 4f * MathF.Abs(p - 0.5f) - 1f; }

    /// <summary>Exponential glide from f0 to f1 over the length, t from 0 to 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Glide(float f0, float f1, float t) => f0 * MathF.Pow(f1 / f0, Math.Clamp(t, 0f, 1f));

    /// <summary>Attack then exponential decay with time constant tau (seconds).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Perc(float t, float attack, float tau) => t < attack ? t / attack : MathF.Exp(-(t - attack) / tau);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Scales to the given peak and softens the very first and last milliseconds so nothing clicks.</summary>
    public static void Finish(float[] b, int rate, float peak = 0.8f)
    {
        int fadeIn = Math.Min(b.Length / 4, rate / 1000), fadeOut = Math.Min(b.Length / 4, rate * 6 / 1000);
        for (int i = 0; i < fadeIn; i++) b[i] *= i / (float)fadeIn;
        for (int i = 0; i < fadeOut; i++) b[b.Length - 1 - i] *= i / (float)fadeOut;
        Normalize(b, peak);
    }

    public static void Normalize(float[] b, float peak)
    {
        float m = 0f;
        foreach (float v in b) m = MathF.Max(m, MathF.Abs(v));
        if (m <= 0f) return;
        float k = peak / m;
        for (int i = 0; i < b.Length; i++) b[i] *= k;
    }

    public static short[] ToPcm(float[] b)
    {
        var s = new short[b.Length];
        for (int i = 0; i < b.Length; i++)
        {
            float v = Math.Clamp(b[i], -1f, 1f) * 32767f;
            s[i] = (short)MathF.Round(v);
        }
        return s;
    }
}
