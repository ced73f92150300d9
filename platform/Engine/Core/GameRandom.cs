using System.Numerics;

namespace NovaPatrol.Engine;

/// <summary>
/// Seedable generator (xoshiro128**) with the game's inclusive ranges: both ends of a whole-number
/// range and of a real range can be drawn. Same seed, same sequence, on every machine.
/// </summary>
public sealed class GameRandom
{
    uint s0, s1, s2, s3;

    public GameRandom(ulong seed) => Reseed(seed);

    public void Reseed(ulong seed)
    {
        // splitmix64 spreads any seed (0 included) over the four words of state.
        ulong x = seed;
        s0 = (uint)Next64(ref x); s1 = (uint)Next64(ref x); s2 = (uint)Next64(ref x); s3 = (uint)Next64(ref x);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    /// <summary>A digest of where the sequence stands: two generators that agree here draw the same from now on.</summary>
    public ulong StateDigest => ((ulong)s0 << 32 | s1) ^ ((ulong)s2 << 32 | s3) * 0x9E3779B97F4A7C15UL;

    static ulong Next64(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>A whole number from min to max, both included (uniform, no modulo bias).</summary>
    public int Range(int min, int max)
    {
        if (max < min) (min, max) = (max, min);
        ulong span = (ulong)((long)max - min) + 1;
        if (span > uint.MaxValue) return (int)((long)min + NextUInt());
        ulong limit = (1UL << 32) - ((1UL << 32) % span);
        ulong r;
        do r = NextUInt(); while (r >= limit);
        return (int)((long)min + (long)(r % span));
    }

    /// <summary>A real number from min to max with both ends reachable.</summary>
    public float Range(float min, float max)
    {
        float t = Value;
        // min + (max - min) * 1 can round past max or short of it: the top draw is max itself.
        if (t >= 1f) return max;
        float v = min + (max - min) * t;
        return min <= max ? Math.Clamp(v, min, max) : Math.Clamp(v, max, min);
    }

    /// <summary>A real number from 0 to 1 inclusive: 24 random bits over 2^24 - 1, so 0 and 1 both occur.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;
}
