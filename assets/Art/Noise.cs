/*
 * Computes repeatable noise from coordinates and a seed, with no random state, so equal arguments
 * give equal results. Perlin hashes the four corners of a cell to pick gradients from a table
 * filled once by the static constructor, and blends their contributions. Fbm and Ridged sum
 * several Perlin layers. Tiling comes from wrapping the corner coordinates before they are hashed.
 */
using System.Runtime.CompilerServices;

namespace NovaPatrol.Assets.Art;

/// <summary>Hash-based gradient noise that can repeat with a whole-number period, so textures tile.</summary>
internal static class Noise
{
    static readonly float[] GradX = new float[256];
    static readonly float[] GradY = new float[256];

#pragma warning disable CA1810 // the table is tiny and must be ready before any use
    static Noise()
    {
        // Unit vectors at 256 even steps around the circle, indexed by the low byte of a hash.
        for (int i = 0; i < 256; i++)
        {
            float a = i * (MathF.PI * 2f / 256f);
            GradX[i] = MathF.Cos(a);
            GradY[i] = MathF.Sin(a);
        }
    }
#pragma warning restore CA1810

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static uint Hash(int x, int y, int seed)
    {
        // The casts let negative coordinates take part, and the products rely on unsigned overflow
        // wrapping around. Changing any constant changes all noise made from it.
        uint h = (uint)x * 0x8da6b343u ^ (uint)y * 0xd8163841u ^ (uint)seed * 0xcb1ab31fu;
        h ^= h >> 15;
        h *= 0x2c1b3c6du;
        h ^= h >> 12;
        h *= 0x297a2d39u;
        h ^= h >> 15;
        return h;
    }

    /// <summary>A value from 0 to 1 for a lattice point.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Value(int x, int y, int seed) => (Hash(x, y, seed) >> 8) * (1f / 16777216f);

    /// <summary>
    /// The remainder keeps the sign of i, so a negative one is lifted: with p = 4, -1 becomes 3. A
    /// period of 0 or less means no repeat.
    /// </summary>
    static int Wrap(int i, int p)
    {
        if (p <= 0) return i;
        i %= p;
        return i < 0 ? i + p : i;
    }

    /// <summary>Gradient noise, about -0.7..0.7, repeating every px by py cells (0: no repeat).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Perlin(float x, float y, int px, int py, int seed)
    {
        // Floor, not a plain cast, keeps the offsets in 0..1 left of zero: -0.25 lies in cell -1
        // at offset 0.75.
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int ix = (int)fx, iy = (int)fy;
        float dx = x - fx, dy = y - fy;
        // The far corner is wrapped on its own. With px = 4, the right corner of cell 3 is corner
        // 0, which makes the seam match.
        int x0 = Wrap(ix, px), x1 = Wrap(ix + 1, px), y0 = Wrap(iy, py), y1 = Wrap(iy + 1, py);
        float g00 = Dot(x0, y0, seed, dx, dy);
        float g10 = Dot(x1, y0, seed, dx - 1f, dy);
        float g01 = Dot(x0, y1, seed, dx, dy - 1f);
        float g11 = Dot(x1, y1, seed, dx - 1f, dy - 1f);
        float u = Fade(dx), v = Fade(dy);
        float a = g00 + (g10 - g00) * u;
        float b = g01 + (g11 - g01) * u;
        return a + (b - a) * v;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Dot(int x, int y, int seed, float dx, float dy)
    {
        uint h = Hash(x, y, seed) & 255u;
        return GradX[h] * dx + GradY[h] * dy;
    }

    /// <summary>
    /// Has zero slope and curvature at 0 and 1, so cell borders do not show.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    /// <summary>Fractal sum of octaves; each octave doubles the frequency and the period, so it still tiles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fbm(float x, float y, int px, int py, int octaves, int seed, float gain = 0.5f)
    {
        // Needs at least one octave, since the sum is divided by norm. Three octaves at gain 0.5
        // give a norm of 1.75, which keeps the range independent of the count.
        float sum = 0f, amp = 1f, norm = 0f;
        for (int o = 0; o < octaves; o++)
        {
            // Shifting the seed gives each octave its own pattern; otherwise they would share
            // gradients at the same lattice points.
            sum += Perlin(x, y, px, py, seed + o * 101) * amp;
            norm += amp;
            amp *= gain;
            x *= 2f;
            y *= 2f;
            px *= 2;
            py *= 2;
        }
        return sum / norm;
    }

    /// <summary>Ridged octaves: bright thin filaments where the noise crosses zero.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Ridged(float x, float y, int px, int py, int octaves, int seed)
    {
        float sum = 0f, amp = 1f, norm = 0f;
        for (int o = 0; o < octaves; o++)
        {
            // n is 1 where the noise is 0 and reaches 0 at ±0.625. Squaring sharpens the ridge and
            // keeps values beyond that from going negative.
            float n = 1f - MathF.Abs(Perlin(x, y, px, py, seed + o * 131) * 1.6f);
            sum += n * n * amp;
            norm += amp;
            amp *= 0.5f;
            x *= 2f;
            y *= 2f;
            px *= 2;
            py *= 2;
        }
        return sum / norm;
    }
}
