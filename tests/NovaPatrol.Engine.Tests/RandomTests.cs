/*
 * Checks the seeded generator GameRandom in two ways: by the spread of many draws, and by the
 * exact values a given seed must produce. Whole-number and real ranges are both expected to
 * include their two ends. Each test builds its own generators from fixed seeds, so no state passes
 * between tests and a failure repeats on the next run. The exact-value tests tie recorded games to
 * the draw sequence, so a change in how seeds are expanded or draws are mapped shows up there.
 */
namespace NovaPatrol.Engine.Tests;

public class RandomTests
{
    [Theory]
    [InlineData(1, 2)]
    [InlineData(0, 6)]
    [InlineData(-3, 3)]
    [InlineData(270, 280)]
    [InlineData(5, 5)]
    public void Whole_number_ranges_draw_both_ends_and_nothing_outside(int min, int max)
    {
        var random = new GameRandom(3);
        var counts = new int[max - min + 1];
        // Scaling by the number of values gives an expected count of 2000 whatever the range: -3
        // to 3 has 7 slots and takes 14,000 draws. Chance moves a count by about 45 (one standard
        // deviation), so the band of 300 either way below passes an even generator yet catches an
        // end drawn half as often.
        int draws = 2000 * counts.Length;
        for (int i = 0; i < draws; i++)
        {
            int v = random.Range(min, max);
            Assert.InRange(v, min, max);
            counts[v - min]++;
        }
        // Every value turns up about equally often: the ends are no rarer than the middle.
        foreach (int c in counts) Assert.InRange(c, 1700, 2300);
    }

    [Fact]
    public void The_widest_whole_number_range_is_drawn_without_overflow()
    {
        var random = new GameRandom(5);
        bool negative = false, positive = false;
        for (int i = 0; i < 200; i++)
        {
            // The span is 2^32 values, which fits neither int nor uint: max - min + 1 worked out
            // in 32 bits would wrap to 0.
            int v = random.Range(int.MinValue, int.MaxValue);
            negative |= v < 0;
            positive |= v > 0;
        }
        Assert.True(negative && positive);
    }

    // Seeds whose first draw has 24 zero bits, or 24 one bits, found by a search over seeds.
    const ulong FirstDrawIsZero = 9078256, FirstDrawIsOne = 10234613;

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-3.3f, 7.9f)]
    [InlineData(-7.5f, 7.5f)]
    [InlineData(2.5f, 2.5f)]
    [InlineData(2f, -2f)]       // given the wrong way round, still between the two
    public void Real_ranges_reach_both_ends_exactly(float min, float max)
    {
        // Compared without a tolerance, so an end missed by rounding fails. For the reversed pair
        // (2, -2) the lowest draw must give 2, the first argument, not the smaller one.
        Assert.Equal(min, new GameRandom(FirstDrawIsZero).Range(min, max));
        Assert.Equal(max, new GameRandom(FirstDrawIsOne).Range(min, max));
        var random = new GameRandom(11);
        for (int i = 0; i < 100_000; i++) Assert.InRange(random.Range(min, max), MathF.Min(min, max), MathF.Max(min, max));
    }

    [Fact]
    public void Value_covers_zero_to_one_inclusive()
    {
        Assert.Equal(0f, new GameRandom(FirstDrawIsZero).Value);
        Assert.Equal(1f, new GameRandom(FirstDrawIsOne).Value);
        var random = new GameRandom(2);
        // Summed as double because the total nears 50,000, where a float can only move in steps of
        // 1/256.
        double sum = 0;
        for (int i = 0; i < 100_000; i++)
        {
            float v = random.Value;
            Assert.InRange(v, 0f, 1f);
            sum += v;
        }
        Assert.InRange(sum / 100_000, 0.49, 0.51);
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var c = new GameRandom(43);
        bool differs = false;
        for (int i = 0; i < 100; i++)
        {
            int x = a.Range(0, 1000);
            Assert.Equal(x, b.Range(0, 1000));
            differs |= x != c.Range(0, 1000);
        }
        Assert.True(differs);
        a.Reseed(7);
        b.Reseed(7);
        Assert.Equal(a.Value, b.Value);
        Assert.NotEqual(0u, new GameRandom(0).NextUInt() | new GameRandom(0).NextUInt());
    }

    // The first draws of a few seeds, worked out apart from this code from the published splitmix64
    // and xoshiro128** definitions. Recorded games replay only while these stay exactly as they are.
    public static TheoryData<ulong, uint[]> FirstDraws => new()
    {
        { 0, [3413504692, 1230390642, 393209181, 2793473942, 2177640475, 3613692986] },
        { 3, [3848703060, 1578656106, 3924099141, 2606648612, 2761655506, 2746893947] },
        { 7, [1324972402, 1330130067, 3799545776, 235625769, 350005920, 1603154653] },
        { 1234567890123, [552653452, 3361739267, 4270590869, 3343233367, 2357575793, 3094151768] },
    };

    [Theory, MemberData(nameof(FirstDraws))]
    public void A_seed_gives_the_same_first_draws_on_every_machine(ulong seed, uint[] expected)
    {
        var random = new GameRandom(seed);
        var drawn = new uint[expected.Length];
        for (int i = 0; i < drawn.Length; i++) drawn[i] = random.NextUInt();
        Assert.Equal(expected, drawn);
    }

    [Fact]
    public void Whole_number_ranges_map_the_draws_without_bias_in_a_fixed_way()
    {
        // The expected rolls equal the draw modulo 6, plus the minimum. Seed 3 first draws
        // 3848703060, which leaves 0 and gives 1; its third draw, 3924099141, leaves 3 and gives
        // 4.
        var dice = new GameRandom(3);
        var rolls = new int[12];
        for (int i = 0; i < rolls.Length; i++) rolls[i] = dice.Range(1, 6);
        Assert.Equal([1, 1, 4, 3, 5, 6, 6, 1, 4, 1, 1, 3], rolls);

        // The first interstitial's delay, drawn from 60 to 119 seconds.
        var delays = new GameRandom(7);
        var drawn = new int[6];
        for (int i = 0; i < drawn.Length; i++) drawn[i] = delays.Range(60, 119);
        Assert.Equal([82, 87, 116, 69, 60, 73], drawn);
    }
}
