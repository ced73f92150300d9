namespace NovaPatrol.Game;

/// <summary>A histogram of frame times in tenths of a millisecond: percentiles without keeping or sorting every frame.</summary>
public sealed class FrameTimes
{
    const int Buckets = 10_000; // up to a second
    readonly int[] counts = new int[Buckets];
    long total;

    public void Add(double milliseconds)
    {
        int b = (int)(milliseconds * 10);
        counts[Math.Clamp(b, 0, Buckets - 1)]++;
        total++;
    }

    public long Count => total;

    /// <summary>The frame time below which <paramref name="fraction"/> of the frames fall, in milliseconds.</summary>
    public double Percentile(double fraction)
    {
        if (total == 0) return 0;
        long rank = (long)Math.Ceiling(fraction * total);
        long seen = 0;
        for (int i = 0; i < Buckets; i++)
        {
            seen += counts[i];
            if (seen >= rank) return (i + 0.5) / 10.0;
        }
        return Buckets / 10.0;
    }
}
