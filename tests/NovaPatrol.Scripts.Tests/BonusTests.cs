/*
 * Checks addRandBonus against a prediction and then follows one bonus from its delay to its
 * removal. Expected replays the drop table on a second generator with the world's seed, so the
 * test knows the exact template, position and delay of each drop. This works only while both
 * generators make the same draws in the same order, and one draw more or less shifts everything
 * after it.
 */
using System.Numerics;
using NovaPatrol.Engine;
using NovaPatrol.Scripts;
using static NovaPatrol.Scripts.Tests.FlowWorld;

namespace NovaPatrol.Scripts.Tests;

/// <summary>Random bonus drops and the fall of a bonus.</summary>
public class BonusTests
{
    /// <summary>One chance of the drop table: a test number from 1 to Max, the condition besides it, the template, its delay.</summary>
    sealed record Chance(Func<int> Max, Func<bool> Condition, string? Template, float DelayMin, float DelayMax);

    /// <summary>
    /// The limits and conditions are functions because they read menu's static fields at the time
    /// of the call. Row order is draw order, and a null template stands for a random one of g1 to
    /// g8.
    /// </summary>
    static Chance[] Table() =>
    [
        new(() => 5, () => menu.level <= 7, "b1", 1, 3),
        new(() => 9, () => menu.lives <= 2 && menu.level <= 5, "l1", 1, 30),
        new(() => 9, () => menu.level <= 6, "s1", 1, 30),
        new(() => menu.levelMult + 6, () => true, "p1", 1, 30),
        new(() => menu.levelMult + 4, () => true, null, 1, 30),
        new(() => menu.levelMult + 4, () => true, null, 1, 30),
    ];

    /// <summary>What a call must drop, worked out on a replica of the world's generator.</summary>
    internal static List<(string, float, float)> Expected(GameRandom replica)
    {
        var drops = new List<(string, float, float)>();
        foreach (var c in Table())
        {
            // The number is drawn before the condition is looked at, so a barred chance still uses
            // up one draw. With a limit of 5 a chance comes up one time in five.
            if (replica.Range(1, c.Max()) != 1 || !c.Condition()) continue;
            string template = c.Template ?? "g" + replica.Range(1, 8);
            float x = replica.Range(-4f, 4f);
            // The template number, if any, comes first, then x, then the delay, and they are drawn
            // only for a bonus that really drops.
            drops.Add((template, x, replica.Range(c.DelayMin, c.DelayMax)));
        }
        return drops;
    }

    [Theory]
    // lives, level, passes
    [InlineData(3, 1, 0)]
    [InlineData(2, 3, 0)]
    [InlineData(1, 5, 1)]
    [InlineData(3, 2, 4)]
    public void Each_call_draws_all_six_chances_in_order_and_drops_what_they_allow(int lives, int level, int passes)
    {
        var world = Small(seed: 9);
        var m = BareMenu(world);
        menu.lives = lives;
        menu.level = level;
        menu.levelMult = passes;
        var replica = new GameRandom(9);
        var seen = new HashSet<string>();
        for (int call = 0; call < 300; call++)
        {
            var expected = Expected(replica);
            // A snapshot of the objects from before the call lets the loops below pick out just
            // the new drops.
            var before = new HashSet<GameObject>(world.Objects);
            m.addRandBonus();
            var dropped = new List<(string, float, float)>();
            foreach (var go in world.Objects)
                if (!before.Contains(go)) dropped.Add((go.Name.Replace("(Clone)", ""), go.Position.X, go.GetComponent<bonusScript>()!.bonusDelay));
            // Compares order and exact float values, with no tolerance, as both sides come from
            // the same draws.
            Assert.Equal(expected, dropped);
            foreach (var go in world.Objects)
                if (!before.Contains(go))
                {
                    Assert.Equal(new Vector3(go.Position.X, 12, 1), go.Position);
                    Assert.Equal(0f, go.Rotation);
                    seen.Add(go.Name);
                }
            foreach (var go in world.Objects) world.Destroy(go);
            // A step of zero length clears out the destroyed objects without letting game time
            // pass.
            world.Step(0);
        }
        // The two rows with at most 2 lives also have a level of at most 5, so the lives alone
        // decide whether l1 can appear.
        Assert.Equal(lives <= 2, seen.Contains("l1(Clone)"));
        for (int g = 1; g <= 8; g++) Assert.Contains($"g{g}(Clone)", seen);
    }

    [Fact]
    public void A_bonus_waits_its_delay_falls_at_three_units_a_second_and_goes_below_the_field()
    {
        var world = Small();
        var go = world.Instantiate("p1", new Vector3(1, 11, 1), 0);
        go.GetComponent<bonusScript>()!.bonusDelay = 1.5f;
        // This stop and the next lie 0.05 s on either side of the 1.5 s delay: at rest at y = 11,
        // then falling.
        Run(world, 1.45);
        Assert.Equal(Vector2.Zero, go.Body!.Velocity);
        Assert.Equal(11f, go.Position.Y);
        Run(world, 0.1);
        Assert.Equal(new Vector2(0, -3), go.Body.Velocity);
        // Below -12 from 9.17 s on; the checks run at 4.5 s, 5.5 s ... so the one at 9.5 s removes it.
        Run(world, 9.45 - 1.55);
        Assert.False(go.IsDestroyed);
        // Already below -12 yet still there: crossing the limit does not remove the bonus, only
        // the next check does.
        Assert.True(go.Position.Y < -12);
        Run(world, 0.1);
        Assert.True(go.IsDestroyed);
    }
}
