namespace NovaPatrol.Engine;

/// <summary>
/// A sound: its name and exact length, and its samples loaded on first need, so a headless run
/// knows how long a clip plays without ever synthesising it.
/// </summary>
public sealed class AudioClip
{
    readonly Func<short[]>? loader;
    short[]? samples;
    readonly object gate = new();

    public AudioClip(string name, float length, int sampleRate = 44100, Func<short[]>? loader = null, float level = 1f)
    {
        Name = name;
        Length = length;
        SampleRate = sampleRate;
        this.loader = loader;
        Level = level;
    }

    public string Name { get; }
    /// <summary>Seconds at pitch 1.</summary>
    public float Length { get; }
    public int SampleRate { get; }
    public bool HasSamples => loader != null || samples != null;
    /// <summary>The clip's place in the mix, 0 to 1: what its samples are multiplied by on the way out, before the player's volumes.</summary>
    public float Level { get; }

    /// <summary>Mono 16-bit samples; generated or read on first call, then kept.</summary>
    public short[] Samples
    {
        get
        {
            if (samples != null) return samples;
            lock (gate) return samples ??= loader?.Invoke() ?? [];
        }
    }
}
