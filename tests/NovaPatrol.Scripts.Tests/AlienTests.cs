/*
 * Checks the attack pattern tables and the run notation as plain data, then flies aliens and their
 * shots in a small world. NewAlien places one alien with chosen settings, Run advances game time,
 * and Shots and HeadingOf turn the live shots into an ordered list and whole-degree headings to
 * compare. Patterns made of -1 park the alien, so that the firing tests see shots leaving from a
 * fixed point.
 */
using System.Numerics;
using NovaPatrol.Engine;
using NovaPatrol.Scripts;
using static NovaPatrol.Scripts.Tests.FlowWorld;

namespace NovaPatrol.Scripts.Tests;

/// <summary>The attack patterns, the alien's walk along one, its three firing modes, and its shots leaving the view.</summary>
public class AlienTests
{
    // P1 to P75 as the level designers list their lengths.
    static readonly int[] Lengths =
    [
        7, 7, 9, 9, 8, 5, 9, 9, 9, 9, 14, 19, 5, 58, 10, 11, 8, 8, 7, 6,
        6, 8, 8, 8, 62, 23, 4, 4, 4, 4, 12, 12, 16, 16, 7, 7, 7, 7, 56, 56,
        4, 4, 4, 4, 6, 6, 6, 5, 8, 8, 9, 8, 5, 5, 5, 6, 5, 6, 26, 26,
        35, 9, 9, 9, 9, 5, 5, 8, 8, 7, 7, 7, 7, 9, 42,
    ];

    /// <summary>
    /// Degrees counted anticlockwise from the positive X axis, so 90 is up and 270 is down; -1 is
    /// no angle but a halt.
    /// </summary>
    static readonly HashSet<int> Headings = [-1, 0, 30, 40, 45, 60, 70, 90, 120, 130, 135, 140, 150, 180, 200, 210, 225, 230, 240, 250, 270, 290, 300, 310, 315, 320, 340];

    [Fact]
    public void Every_pattern_has_its_length_and_only_known_headings()
    {
        // Pattern Pn sits at index n, which makes 76 slots for 75 patterns; the loop starts at 1
        // and Lengths is read at n - 1.
        Assert.Equal(76, AttackPatterns.All.Length);
        for (int n = 1; n <= 75; n++)
        {
            Assert.True(Lengths[n - 1] == AttackPatterns.All[n].Length, $"P{n} has {AttackPatterns.All[n].Length} entries, not {Lengths[n - 1]}");
            foreach (int h in AttackPatterns.All[n]) Assert.True(Headings.Contains(h), $"P{n} holds {h}");
        }
    }

    [Fact]
    public void The_two_long_turning_patterns_expand_their_repeated_blocks()
    {
        // The block has 17 entries, so P14 comes to 3 + 3 x 17 + 4 = 58, and P25 to 2 + 7 x 8 + 4
        // = 62, matching the lengths listed above.
        int[] turn14 = [315, 0, 45, 90, 135, 180, 225, 270, 315, 0, 45, 90, 135, 180, 225, 270, 270];
        int[] turn25 = [315, 270, 225, 180, 135, 90, 45, 0];
        Assert.Equal([270, 270, 270, .. turn14, .. turn14, .. turn14, 315, 315, 315, 315], AttackPatterns.P14);
        Assert.Equal([270, 270, .. turn25, .. turn25, .. turn25, .. turn25, .. turn25, .. turn25, .. turn25, 315, 315, 315, 315], AttackPatterns.P25);
    }

    [Theory]
    [InlineData("0 x4, -1", new[] { 0, 0, 0, 0, -1 })]
    [InlineData("(1, 2) x2, 3", new[] { 1, 2, 1, 2, 3 })]
    [InlineData("5", new[] { 5 })]
    public void The_run_notation_expands(string runs, int[] entries) => Assert.Equal(entries, AttackPatterns.Runs(runs));

    /// <summary>
    /// The cases are a repeat sign without a count, an unclosed bracket, an empty entry and a count
    /// of zero.
    /// </summary>
    [Theory]
    [InlineData("0 x")]
    [InlineData("(1, 2")]
    [InlineData("1,, 2")]
    [InlineData("1 x0")]
    public void A_mistyped_pattern_is_refused(string runs) => Assert.Throws<FormatException>(() => AttackPatterns.Runs(runs));

    /// <summary>
    /// The fields are filled in before the caller steps the world, so the alien's first frame runs
    /// with the test's values. The default shotTimer leaves 1000 s between shots, for tests that
    /// are about flight.
    /// </summary>
    static alienShip NewAlien(World world, int[] pattern, float moveSpeed = 2, float shotTimer = 1000, int whichShot = 270, float shotSpeed = 5, int rot = 0)
    {
        var go = world.Instantiate("alien7", new Vector3(0, 0, 1), 0);
        var a = go.GetComponent<alienShip>()!;
        a.pattern = pattern;
        a.moveSpeed = moveSpeed;
        a.shotTimer = shotTimer;
        a.whichShot = whichShot;
        a.shotSpeed = shotSpeed;
        a.rot = rot;
        return a;
    }

    [Fact]
    public void An_alien_flies_one_heading_a_second_halts_on_minus_one_and_is_removed_at_the_end()
    {
        var world = Small();
        // One entry lasts a second: up at 2 units/s to y = 2, a halt there, then back down to 0.
        // The stops at 0.5, 1.5 and 2.5 s fall mid-entry, and those at 2.95 and 3.05 s lie on
        // either side of the end.
        var a = NewAlien(world, [90, -1, 270], moveSpeed: 2, rot: 120);
        var body = a.GameObject.Body!;
        Run(world, 0.5);
        // Compared to four decimals because the cosine of 90 degrees does not come out as exactly
        // zero in floating point.
        Assert.Equal(0f, body.Velocity.X, 4);
        Assert.Equal(2f, body.Velocity.Y, 4);
        Assert.Equal(120f, body.AngularVelocity);
        Run(world, 1);
        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.InRange(a.GameObject.Position.Y, 1.9f, 2.1f);
        Run(world, 1);
        Assert.Equal(-2f, body.Velocity.Y, 4);
        Run(world, 0.45);
        Assert.False(a.GameObject.IsDestroyed);
        Run(world, 0.1);
        Assert.True(a.GameObject.IsDestroyed);
        Assert.InRange(a.GameObject.Position.Y, -0.1f, 0.1f);
    }

    static List<GameObject> Shots(World world)
    {
        var list = new List<GameObject>();
        world.FindAllWithTag("alienShot", list);
        // Ordering by Serial gives the order of firing, which the sweep test needs when it
        // compares neighbours.
        list.Sort((p, q) => p.Serial.CompareTo(q.Serial));
        return list;
    }

    /// <summary>The heading a shot was fired at, from its velocity (its picture spins), in 0..359.</summary>
    static int HeadingOf(GameObject shot)
    {
        var v = shot.Body!.Velocity;
        int a = (int)MathF.Round(MathF.Atan2(v.Y, v.X) * 180 / MathF.PI);
        // Atan2 yields -180 to 180, so a shot going straight down rounds to -90 and is folded here
        // to 270.
        return (a % 360 + 360) % 360;
    }

    [Fact]
    public void A_sweeping_alien_turns_each_shot_ten_degrees_on()
    {
        var world = Small();
        // The alien halts for 10 s, longer than the test. One shot per 0.25 s over 3 s makes about
        // 12, and at speed 1 none gets further than 3 units, so no shot has left the view and
        // broken the sequence.
        NewAlien(world, AttackPatterns.Runs("-1 x10"), shotTimer: 0.25f, whichShot: -1, shotSpeed: 1);
        Run(world, 3);
        var shots = Shots(world);
        Assert.InRange(shots.Count, 11, 13);
        // The remainder carries the sweep over the full circle: 350 is followed by 0.
        for (int i = 1; i < shots.Count; i++) Assert.Equal((HeadingOf(shots[i - 1]) + 10) % 360, HeadingOf(shots[i]));
        foreach (var s in shots)
        {
            Assert.Equal(1f, s.Body!.Velocity.Length(), 4);
            Assert.Equal(300f, s.Body.AngularVelocity);
        }
    }

    [Theory]
    // mode, lowest heading, highest heading
    [InlineData(270, 250, 289)]
    [InlineData(0, -20, 19)]
    [InlineData(-2, 0, 359)]
    public void Aimed_and_random_shots_cover_their_whole_range_and_no_more(int whichShot, int lowest, int highest)
    {
        var world = Small();
        // Shots spread round the alien; a long flight keeps them all in view.
        NewAlien(world, AttackPatterns.Runs("-1 x20"), shotTimer: 0.005f, whichShot: whichShot, shotSpeed: 0.01f);
        Run(world, 19);
        var shots = Shots(world);
        // 19 s at 0.005 s per shot is about 3800 shots, roughly ten for each heading even over the
        // full circle, enough for both ends of the range to turn up.
        Assert.True(shots.Count > 3500);
        int min = int.MaxValue, max = int.MinValue;
        var templates = new HashSet<string>();
        foreach (var s in shots)
        {
            int a = HeadingOf(s);
            // For an aim of 0 the range straddles the wrap, so 345 is read as -15; otherwise the
            // minimum and maximum would come out near 0 and 359.
            if (lowest < 0 && a >= 180) a -= 360;
            min = Math.Min(min, a);
            max = Math.Max(max, a);
            templates.Add(s.Name);
        }
        Assert.Equal(lowest, min);
        Assert.Equal(highest, max);
        Assert.Equal(9, templates.Count);
    }

    [Fact]
    public void The_first_shot_falls_within_one_interval_and_the_rest_keep_the_interval()
    {
        var world = Small();
        NewAlien(world, AttackPatterns.Runs("-1 x10"), shotTimer: 0.7f, whichShot: 270);
        var times = new List<double>();
        int seen = 0;
        while (world.Time.Time < 5)
        {
            world.Step(Frame);
            int now = world.CountWithTag("alienShot");
            // A time is noted only when the number of live shots passes its highest so far. Shots
            // that leave the view lower the count without adding an entry.
            for (; seen < now; seen++) times.Add(world.Time.Time);
        }
        Assert.InRange(times[0], 0, 0.7 + Frame);
        // Shots are noticed at the end of a frame, so a gap may look up to one frame shorter or
        // longer than the interval.
        for (int i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 0.7 - Frame - 1e-6, 0.7 + Frame + 1e-6);
    }

    [Theory]
    // start x, start y, velocity x, velocity y, removed after (or -1: stays for 5 s)
    [InlineData(7.3f, 0f, 1f, 0f, 1.0)]     // crosses x = 7.5 at 0.2 s: gone at the first check
    [InlineData(6.0f, 0f, 1f, 0f, 2.0)]     // crosses at 1.5 s: gone at 2 s
    [InlineData(7.5f, 0f, 0f, 0f, -1.0)]    // exactly on the edge: stays
    [InlineData(-7.6f, 3f, 0f, 0f, 1.0)]
    [InlineData(0f, 10.4f, 0f, 0f, -1.0)]   // the top edge of shots is 10.5, not the player's 10
    [InlineData(0f, -10.6f, 0f, 0f, 1.0)]
    public void An_alien_shot_goes_at_the_first_check_that_finds_it_out_of_view(float x, float y, float vx, float vy, double removedAt)
    {
        var world = Small();
        var shot = world.Instantiate("alienShot4", new Vector3(x, y, 1), 0);
        shot.Body!.Velocity = new Vector2(vx, vy);
        if (removedAt < 0)
        {
            Run(world, 5);
            Assert.False(shot.IsDestroyed);
            return;
        }
        // The two runs stop 0.05 s before and after the expected check. The shot from x = 6 is at
        // 7 at the 1 s check, still inside, and at 8 at the 2 s check.
        Run(world, removedAt - 0.05);
        Assert.False(shot.IsDestroyed);
        Run(world, 0.1);
        Assert.True(shot.IsDestroyed);
    }
}
