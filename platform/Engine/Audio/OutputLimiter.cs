namespace NovaPatrol.Engine;

/// <summary>
/// The last stage of the mix: a peak limiter on the interleaved samples the sound card gets. Music,
/// a bomb and a kill can sound at one moment, and at full volumes their sum would go past full scale
/// and clip; here the whole mix is turned down at once by just enough to stay under the ceiling, then
/// let back up smoothly. Quiet passages go through untouched. Runs on the audio thread, allocates nothing.
/// </summary>
public sealed class OutputLimiter
{
    /// <summary>
    /// The highest sample the output reaches: -2 dBFS. The sound server resamples what it gets, and a
    /// limited peak can come out of a resampler up to a decibel or so higher; this keeps it under full scale.
    /// </summary>
    public const float Ceiling = 0.794f;

    readonly int channels;
    readonly float release;
    float gain = 1f;

    /// <param name="channels">Samples per frame (interleaved).</param>
    /// <param name="sampleRate">Frames per second.</param>
    /// <param name="releaseSeconds">How long the gain takes to come most of the way back after a peak.</param>
    public OutputLimiter(int channels, int sampleRate, float releaseSeconds = 0.25f)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        this.channels = channels;
        release = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
    }

    /// <summary>The gain applied to the last frame: 1 when nothing needed limiting lately.</summary>
    public float Gain => gain;

    /// <summary>Limits the frames in place.</summary>
    public void Process(Span<float> samples)
    {
        int frames = samples.Length / channels;
        for (int f = 0; f < frames; f++)
        {
            var frame = samples.Slice(f * channels, channels);
            float peak = 0f;
            for (int c = 0; c < frame.Length; c++) peak = MathF.Max(peak, MathF.Abs(frame[c]));
            // NaN from a broken voice would poison the gain for good: such a frame is silenced alone.
            if (float.IsNaN(peak) || float.IsInfinity(peak))
            {
                frame.Clear();
                continue;
            }
            gain += (1f - gain) * release;
            if (peak * gain > Ceiling) gain = Ceiling / peak;
            for (int c = 0; c < frame.Length; c++) frame[c] *= gain;
        }
    }
}
