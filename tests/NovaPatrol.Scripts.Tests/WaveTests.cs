/*
 * Tests the wave spawner by placing one wave in a small world, stepping time and looking at the
 * aliens that appear. NewWave fills in the spawner's fields before the first step, and each test
 * varies only the few it is about. Releases turns the growing number of aliens into a list of
 * times, while the other tests run just past a release and read the alien's fields. With no delay
 * the releases fall at 1 s, 2 s and so on, which is where run lengths such as 1.05 and 2.05 come
 * from.
 */
using System.Numerics;
using NovaPatrol.Engine;
using NovaPatrol.Scripts;
using static NovaPatrol.Scripts.Tests.FlowWorld;

namespace NovaPatrol.Scripts.Tests;

/// <summary>Wave spawners on a bare world: when they release, what each alien gets, and when they go.</summary>
public class WaveTests
{
    static waveScript NewWave(World world, int numAliens, float waveDelay, int shieldStren = 1, float scale = 1, int[]? pattern = null)
    {
        var go = world.Instantiate("wave", Vector3.Zero, 0);
        var w = go.GetComponent<waveScript>()!;
        w.pattern = pattern ?? AttackPatterns.Runs("-1 x30");
        w.numAliens = numAliens;
        w.startPos = new Vector3(-3, 4, 1);
        w.moveSpeed = 2;
        w.shotSpeed = 6;
        w.shotTimer = 100;
        w.whichAlien = 1;
        w.whichShot = 270;
        w.rot = 45;
        w.shieldStren = shieldStren;
        w.waveDelay = waveDelay;
        // A scale of 1 is not written, so that case runs on the component's own default.
        if (scale != 1) w.scale = scale;
        return w;
    }

    /// <summary>Game times at which aliens appeared, one entry per alien.</summary>
    static List<double> Releases(World world, double seconds)
    {
        var times = new List<double>();
        int seen = 0;
        double end = world.Time.Time + seconds;
        // The highest count so far is kept in seen, so two aliens in one frame give two entries
        // with the same time. An alien that vanished during the run would hide a later release, so
        // they have to survive the measurement.
        while (world.Time.Time < end)
        {
            world.Step(Frame);
            int now = CountNamed(world, "alien1(Clone)");
            for (; seen < now; seen++) times.Add(world.Time.Time);
        }
        return times;
    }

    [Theory]
    [InlineData(1, 0f, new[] { 1.0 })]
    [InlineData(6, 0.1f, new[] { 1.1, 2.1, 3.1, 4.1, 5.1, 6.1 })]
    [InlineData(3, 2.5f, new[] { 3.5, 4.5, 5.5 })]
    public void A_wave_releases_one_alien_a_second_after_its_delay_and_one_more_second(int numAliens, float waveDelay, double[] expected)
    {
        var world = Small();
        var w = NewWave(world, numAliens, waveDelay);
        // Release k, counted from 0, is due at waveDelay + 1 + k: a delay of 2.5 gives 3.5, 4.5
        // and 5.5. The 3 extra seconds would expose an alien too many.
        var times = Releases(world, expected[^1] + 3);
        Assert.Equal(expected.Length, times.Count);
        // Times are read after a step, so a release may show up to one frame late but not early;
        // 1e-6 absorbs rounding.
        for (int i = 0; i < expected.Length; i++) Assert.InRange(times[i], expected[i] - 1e-6, expected[i] + Frame + 1e-6);
        Assert.True(w.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_wave_is_gone_in_the_frame_of_its_last_release()
    {
        var world = Small();
        var w = NewWave(world, 2, 0);
        // RunUntil stops at the frame in which the second alien appears, so the checks below see
        // the world before any further step.
        Assert.True(RunUntil(world, () => CountNamed(world, "alien1(Clone)") == 2, 3));
        Assert.True(w.GameObject.IsDestroyed);
        Assert.Equal(0, CountNamed(world, "wave(Clone)"));
        Assert.Equal(2, world.CountWithTag("alien"));
    }

    /// <summary>
    /// The factor is levelMult + 1: strength 3 on pass 2 gives 3 * 3 = 9, and 55 on pass 1 gives
    /// 110.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 3)]
    [InlineData(3, 1, 6)]
    [InlineData(3, 2, 9)]
    [InlineData(55, 1, 110)]
    public void Released_aliens_get_the_wave_shields_times_the_pass(int shieldStren, int passes, int shields)
    {
        var world = Small();
        menu.levelMult = passes;
        NewWave(world, 1, 0, shieldStren);
        Run(world, 1.05);
        var alien = world.FindWithTag("alien")!.GetComponent<alienShip>()!;
        Assert.Equal(shields, alien.shields);
    }

    /// <summary>
    /// The unscaled alien measures (2, 2, 1), and the factor applies to all three axes: 1.5 gives
    /// (3, 3, 1.5).
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 2f, 1f)]
    [InlineData(1.5f, 3f, 3f, 1.5f)]
    public void A_wave_scales_its_aliens_from_the_template_size(float scale, float x, float y, float z)
    {
        var world = Small();
        NewWave(world, 1, 0, scale: scale);
        Run(world, 1.05);
        Assert.Equal(new Vector3(x, y, z), world.FindWithTag("alien")!.LocalScale);
    }

    [Fact]
    public void Each_alien_gets_the_wave_flight_plan_and_firing_and_starts_at_the_wave_start()
    {
        var world = Small();
        var pattern = AttackPatterns.Runs("0 x10");
        NewWave(world, 2, 0, pattern: pattern);
        Run(world, 2.05);
        var aliens = new List<GameObject>();
        world.FindAllWithTag("alien", aliens);
        Assert.Equal(2, aliens.Count);
        foreach (var go in aliens)
        {
            var a = go.GetComponent<alienShip>()!;
            // The aliens hold the very array given to the wave, not a copy, so writing to it
            // through one would change the flight of all.
            Assert.Same(pattern, a.pattern);
            Assert.Equal((2f, 6f, 100f, 270, 45), (a.moveSpeed, a.shotSpeed, a.shotTimer, a.whichShot, a.rot));
        }
        // Released a second apart on the same path: the older one is 2 units further on.
        Assert.InRange(aliens[0].Position.X - aliens[1].Position.X, 1.9f, 2.1f);
        // The younger alien has flown for only about 0.05 s, and its height is still the 4 of
        // startPos.
        Assert.Equal(4f, aliens[1].Position.Y, 3);
    }
}
