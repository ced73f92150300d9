/*
 * Generates each clip the sound library lists and measures its samples: length, loudness and quiet
 * ends. Names supplies one theory case per clip, with an extra length limit for those in GunClips.
 * The music is exempt from the quiet ends because it loops, so its own test compares the wrap with
 * the track's usual steps. The rest cover repeatable generation and unknown names.
 */
namespace NovaPatrol.Assets.Tests;

public class SoundLibraryTests
{
    // The fastest gun with a clip fires every 0.2 s and the gun plays only when the source is free.
    static readonly string[] GunClips = ["singBullet", "multBullet", "flameBullet", "axeBullet", "laserBuller", "machineGunSound"];

    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (string n in SoundLibrary.ClipNames) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_is_audible_unclipped_and_as_long_as_announced(string name)
    {
        var s = SoundLibrary.Generate(name);
        Assert.Equal(name, s.Name);
        Assert.Equal(SoundLibrary.LengthOf(name), s.Samples.Length / (float)s.SampleRate, 6);
        int peak = 0;
        double energy = 0;
        foreach (short v in s.Samples)
        {
            // Widen before Abs: the absolute value of -32768 doesn't fit a short, and Math.Abs
            // would throw.
            peak = Math.Max(peak, Math.Abs((int)v));
            energy += (double)v * v;
        }
        double rms = Math.Sqrt(energy / s.Samples.Length) / 32768.0;
        // The peak must lie between 16384 and about 31129, loud enough to hear yet short of full
        // scale.
        Assert.InRange(peak / 32768.0, 0.5, 0.95);
        Assert.True(rms > 0.03, $"{name} is nearly silent (rms {rms:F3})");
        // no click: the clip starts and ends near silence (the music loops instead, tested below)
        if (name != "myMusic")
        {
            Assert.True(Math.Abs((int)s.Samples[0]) < 500, $"{name} starts at {s.Samples[0]}");
            Assert.True(Math.Abs((int)s.Samples[^1]) < 500, $"{name} ends at {s.Samples[^1]}");
        }
        // A longer gun clip would still hold the source when the next shot comes, and that shot
        // would be silent.
        if (Array.IndexOf(GunClips, name) >= 0) Assert.InRange(SoundLibrary.LengthOf(name), 0.06f, 0.2f);
    }

    [Fact]
    public void Music_is_long_and_loops_without_a_click()
    {
        var m = SoundLibrary.Generate("myMusic");
        Assert.True(m.Samples.Length >= 60 * m.SampleRate, "the music must run at least a minute");
        // the step from the last sample to the first must be an ordinary step of the track
        var steps = new int[m.Samples.Length - 1];
        for (int i = 1; i < m.Samples.Length; i++) steps[i - 1] = Math.Abs(m.Samples[i] - m.Samples[i - 1]);
        Array.Sort(steps);
        // Sorted ascending, so about one step in a hundred is larger: with 1000 steps this reads
        // index 990.
        int p99 = steps[(int)(steps.Length * 0.99)];
        // When the track repeats, the last sample is followed by the first.
        int seam = Math.Abs(m.Samples[0] - m.Samples[^1]);
        Assert.True(seam <= p99, $"seam step {seam} above the 99th percentile step {p99}");
    }

    [Fact]
    public void Clips_are_deterministic()
    {
        // Two separate generations are compared, so state left over from the first would show.
        foreach (string n in SoundLibrary.ClipNames)
            Assert.Equal(SoundLibrary.Generate(n).Samples, SoundLibrary.Generate(n).Samples);
    }

    [Fact]
    public void Unknown_clips_are_rejected()
    {
        // One letter away from the real clip "laserBuller", so this also shows that lookup wants
        // the exact spelling.
        Assert.False(SoundLibrary.Has("laserBullet"));
        Assert.Throws<ArgumentException>(() => SoundLibrary.LengthOf("laserBullet"));
        Assert.Throws<ArgumentException>(() => SoundLibrary.Generate("laserBullet"));
    }
}
