namespace NovaPatrol.Assets.Art;

/// <summary>A small seeded generator (SplitMix64) so every asset comes out the same on every run.</summary>
internal sealed class Rng(ulong seed)
{
    ulong _state = seed;

    public ulong Next()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>0 (included) to 1 (excluded).</summary>
    public float Float() => (Next() >> 40) * (1f / 16777216f);

    public float Range(float a, float b) => a + (b - a) * Float();

    public int Int(int a, int bExclusive) => a + (int)((Next() >> 33) % (ulong)(bExclusive - a));

    /// <summary>A seed from a name, stable across runs and platforms.</summary>
    public static ulong SeedOf(string name)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in name)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        return h;
    }
}
