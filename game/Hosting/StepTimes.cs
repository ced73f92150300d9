namespace NovaPatrol.Game;

/// <summary>
/// A histogram of step times with buckets 1 % apart, from a tenth of a microsecond to minutes: a
/// median good to 1 % whether a step takes 5 microseconds or 20 milliseconds, with nothing kept
/// or sorted per step.
/// </summary>
public sealed class StepTimes
{
    const double Smallest = 0.1; // microseconds
    static readonly double Width = Math.Log(1.01);
    readonly int[] counts = new int[2400];
    long total;

    public void Add(double microseconds)
    {
        int b = microseconds <= Smallest ? 0 : (int)(Math.Log(microseconds / Smallest) / Width);
        counts[Math.Min(b, counts.Length - 1)]++;
        total++;
    }

    public long Count => total;

    /// <summary>The time below which <paramref name="fraction"/> of the steps fall, in microseconds (0 with none).</summary>
    public double Percentile(double fraction)
    {
        if (total == 0) return 0;
        long rank = Math.Max(1, (long)Math.Ceiling(fraction * total));
        long seen = 0;
        for (int i = 0; i < counts.Length; i++)
        {
            seen += counts[i];
            // The middle of the bucket, on the same scale.
            if (seen >= rank) return Smallest * Math.Exp((i + 0.5) * Width);
        }
        return Smallest * Math.Exp(counts.Length * Width);
    }
}
