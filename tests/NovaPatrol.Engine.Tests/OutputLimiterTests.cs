/*
 * Feeds generated stereo tones to OutputLimiter, which changes the buffer in place, and then
 * measures the buffer and the limiter's Gain. The gain carries over from one Process call to the
 * next, so the order of calls within a test matters.
 */
namespace NovaPatrol.Engine.Tests;

public class OutputLimiterTests
{
    const int Rate = 48000;

    /// <summary>
    /// Interleaved stereo with the same sample left and right: 0.5 s gives 24000 frames, or 48000
    /// floats.
    /// </summary>
    static float[] Tone(float amplitude, float seconds, float hz = 440f)
    {
        var s = new float[(int)(seconds * Rate) * 2];
        for (int f = 0; f < s.Length / 2; f++) s[2 * f] = s[2 * f + 1] = amplitude * MathF.Sin(2 * MathF.PI * hz * f / Rate);
        return s;
    }

    static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0;
        foreach (float v in s) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(1.7f)]
    [InlineData(4.0f)]
    public void A_mix_past_full_scale_never_goes_over_the_ceiling(float amplitude)
    {
        var limiter = new OutputLimiter(2, Rate);
        var s = Tone(amplitude, 0.5f);
        // fed in the sound card's small blocks, as the audio thread does
        for (int at = 0; at < s.Length; at += 960) limiter.Process(s.AsSpan(at, Math.Min(960, s.Length - at)));
        // The lower bound of 0.5 catches a limiter that keeps under the ceiling by silencing the
        // mix.
        Assert.InRange(Peak(s), 0.5f, OutputLimiter.Ceiling + 1e-6f);
    }

    [Fact]
    public void A_quiet_mix_goes_through_untouched_and_the_gain_comes_back_after_a_peak()
    {
        var limiter = new OutputLimiter(2, Rate, releaseSeconds: 0.05f);
        var quiet = Tone(0.5f, 0.2f);
        var copy = (float[])quiet.Clone();
        limiter.Process(quiet);
        Assert.Equal(copy, quiet);

        limiter.Process(Tone(3f, 0.05f));
        // A peak of 3 needs a gain of about a third to fit under full scale.
        Assert.True(limiter.Gain < 0.35f);
        var after = Tone(0.5f, 0.5f);
        limiter.Process(after);
        Assert.True(limiter.Gain > 0.99f, $"gain {limiter.Gain} after half a second");
        // Only the second half is measured, since the gain is still recovering at the start.
        Assert.InRange(Peak(after.AsSpan(after.Length / 2)), 0.49f, 0.5f);
    }

    [Fact]
    public void A_broken_frame_is_silenced_without_muting_what_follows()
    {
        var limiter = new OutputLimiter(2, Rate);
        float[] s = [float.NaN, 0.2f, 0.3f, -0.3f];
        limiter.Process(s);
        // The NaN takes its partner 0.2 with it because a frame is silenced as a whole.
        Assert.Equal([0f, 0f, 0.3f, -0.3f], s);
        Assert.Equal(1f, limiter.Gain, 3);
    }
}
