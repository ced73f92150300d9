/*
 * Starts levels on the real scene and compares what they create with the designed figures: banner,
 * waves, background tint and bonuses. Most tests start a game, set menu.level to one below the
 * level they want and call nextLevel, which raises it by one and builds that level. The wave and
 * bonus objects are then read straight from the world's object list. Where a level draws random
 * values, a second generator with the same seed repeats the draws, so the order of those draws is
 * part of what is tested.
 */
using NovaPatrol.Engine;
using NovaPatrol.Scripts;
using static NovaPatrol.Scripts.Tests.FlowWorld;

namespace NovaPatrol.Scripts.Tests;

/// <summary>Starting levels: the pass counter, the banner, the clean-up, and what the wave table creates.</summary>
public class LevelTests
{
    [Theory]
    // levels started after the game's first, level, passes, banner
    [InlineData(0, 1, 0, "Level 1")]
    [InlineData(4, 5, 0, "Level 5")]
    [InlineData(5, 1, 1, "Level 6")]
    [InlineData(9, 5, 1, "Level 10")]
    [InlineData(14, 5, 2, "Level 15")]
    [InlineData(15, 1, 3, "Level 16")]
    public void Five_levels_make_a_pass_and_the_banner_keeps_counting(int further, int level, int passes, string banner)
    {
        var world = Load();
        var m = Menu(world);
        m.startGame();
        // With n further levels the level is n % 5 + 1, the pass is n / 5 and the banner shows n +
        // 1. For n = 14 that is level 5, pass 2 and "Level 15".
        for (int i = 0; i < further; i++) m.nextLevel();
        Assert.Equal(level, menu.level);
        Assert.Equal(passes, menu.levelMult);
        Assert.Equal(banner, menu.levelText.Text);
        Assert.True(menu.levelText.Visible);
        Run(world, 2.05);
        Assert.False(menu.levelText.Visible);
    }

    [Fact]
    public void A_game_started_soon_after_launch_shows_its_first_banner_for_the_full_two_seconds()
    {
        // The title screen's own level start left its banner's hiding pending.
        var world = Load();
        // The title's banner is due to hide two seconds after launch. Left pending, that would
        // hide the game's own banner one second into the game, well before the check at 1.9 s.
        Run(world, 1);
        Menu(world).startGame();
        Run(world, 1.9);
        Assert.True(menu.levelText.Visible);
        Run(world, 0.2);
        Assert.False(menu.levelText.Visible);
    }

    [Theory]
    // level, waves, aliens, first release, last release, minimum ticks
    [InlineData(1, 17, 60, 1.1, 43, 40)]
    [InlineData(2, 31, 87, 1.1, 40, 34)]
    [InlineData(3, 26, 144, 1.1, 35, 34)]
    [InlineData(4, 22, 88, 1, 38, 34)]
    [InlineData(5, 37, 171, 1, 61, 42)]
    public void Each_level_creates_the_waves_of_its_table(int level, int waves, int aliens, double first, double last, int minimumTicks)
    {
        var world = Load();
        var m = Menu(world);
        m.startGame();
        // nextLevel adds one before it picks the table, so level 1 is reached from 0.
        menu.level = level - 1;
        m.nextLevel();
        world.Step(0); // the clean-up's removals go at the end of a frame

        var found = new List<waveScript>();
        // Waves of the level that startGame built share this name, so destroyed ones must not be
        // counted.
        foreach (var go in world.Objects)
            if (!go.IsDestroyed && go.Name == "wave(Clone)") found.Add(go.GetComponent<waveScript>()!);
        Assert.Equal(waves, found.Count);
        int total = 0;
        double firstRelease = double.MaxValue, lastRelease = 0;
        foreach (var w in found)
        {
            total += w.numAliens;
            // A wave releases one alien a second, the first a second after its delay. A delay of 2
            // with 5 aliens would run from 3 s to 7 s.
            firstRelease = Math.Min(firstRelease, w.waveDelay + 1);
            lastRelease = Math.Max(lastRelease, w.waveDelay + w.numAliens);
            Assert.NotNull(w.pattern);
            // The alien number becomes part of a template name, so a number without a template
            // could not be released.
            Assert.True(world.Templates.ContainsKey("alien" + w.whichAlien), $"no template alien{w.whichAlien}");
            Assert.Equal(1f, w.startPos.Z);
        }
        Assert.Equal(aliens, total);
        Assert.Equal(first, firstRelease, 4);
        Assert.Equal(last, lastRelease, 4);
        // nextLevelTime holds the level's minimum number of ticks, and gameTimer must start again
        // from zero for it to be measured properly.
        Assert.Equal(minimumTicks, m.nextLevelTime);
        Assert.Equal(0, m.gameTimer);
    }

    [Theory]
    [InlineData(1, 255, 240, 176, 153)]
    [InlineData(2, 251, 120, 6, 153)]
    [InlineData(3, 178, 0, 216, 160)]
    [InlineData(4, 0, 216, 0, 153)]
    [InlineData(5, 216, 0, 0, 160)]
    public void Each_level_tints_the_background(int level, int r, int g, int b, int a)
    {
        var world = Load();
        var m = Menu(world);
        m.startGame();
        menu.level = level - 1;
        m.nextLevel();
        // No frame runs in between, so nextLevel itself must have set the tint.
        Assert.Equal(Rgba.FromBytes(r, g, b, a), world.Find("background")!.Sprite!.Color);
    }

    /// <summary>
    /// Own bonuses are written as name, least delay and greatest delay, parted by a comma and a
    /// space. An empty string means the level has none.
    /// </summary>
    [Theory]
    // level, its own bonuses with their delay range, random bonus rolls
    [InlineData(1, "g2 3 5", 3)]
    [InlineData(2, "g4 13 15, s1 3 15", 1)]
    [InlineData(3, "", 3)]
    [InlineData(4, "", 4)]
    [InlineData(5, "", 4)]
    public void A_level_drops_its_own_bonuses_x_before_delay_then_rolls_its_random_ones(int level, string own, int rolls)
    {
        var world = Load();
        var m = Menu(world);
        m.startGame();
        menu.level = level - 1;
        menu.lives = 2;
        // Reseeding comes after startGame, whose own draws would otherwise put the replica out of
        // step.
        world.Random.Reseed(77);
        var replica = new GameRandom(77);
        var expected = new List<(string, float, float)>();
        foreach (var b in own.Split(", ", StringSplitOptions.RemoveEmptyEntries))
        {
            var p = b.Split(' ');
            // Both values come from one sequence, so drawing the delay before x would change both
            // of them.
            float x = replica.Range(-4f, 4f);
            expected.Add((p[0], x, replica.Range(float.Parse(p[1]), float.Parse(p[2]))));
        }
        // Each roll takes its draws from the same replica, so these must follow the level's own
        // bonuses.
        for (int i = 0; i < rolls; i++) expected.AddRange(BonusTests.Expected(replica));

        // Remembers what is already there, so that bonuses dropped by startGame are not taken for
        // this level's.
        var before = new HashSet<GameObject>(world.Objects);
        m.nextLevel();
        var dropped = new List<(string, float, float)>();
        foreach (var go in world.Objects)
            if (!before.Contains(go) && go.Tag == "bonus")
                dropped.Add((go.Name.Replace("(Clone)", ""), go.Position.X, go.GetComponent<bonusScript>()!.bonusDelay));
        // Order and exact values both count; one draw too many or too few would shift those after
        // it.
        Assert.Equal(expected, dropped);
    }

    [Fact]
    public void A_new_level_clears_the_old_one_and_keeps_its_own_bonuses()
    {
        var world = Load();
        var m = Menu(world);
        // Five seconds of play behind the title leave waves and shots for the new level to clear.
        Run(world, 5);
        var demo = new List<GameObject>();
        foreach (var tag in new[] { "alien", "alienShot", "bonus" })
        {
            var list = new List<GameObject>();
            world.FindAllWithTag(tag, list);
            demo.AddRange(list);
        }
        Assert.Contains(demo, go => go.Name == "wave(Clone)");
        Assert.Contains(demo, go => go.Tag == "alienShot");

        m.startGame();
        // Objects are marked destroyed at once, though they leave the world at the end of the
        // frame.
        Assert.All(demo, go => Assert.True(go.IsDestroyed, go.Name));
        world.Step(FlowWorld.Frame);
        // Waves carry the "alien" tag themselves. The first alien of level 1 comes at 1.1 s, so
        // after one frame the 17 waves are all there is.
        Assert.Equal(17, world.CountWithTag("alien"));
        Assert.Equal(17, CountNamed(world, "wave(Clone)"));
        Assert.Equal(0, world.CountWithTag("alienShot"));
        // Level 1 drops its weapon bonus after the clean-up, so it survives.
        Assert.True(CountNamed(world, "g2(Clone)") >= 1);
        Assert.True(world.CollectionRequests >= 2);
    }

    [Fact]
    public void Level_two_lines_up_its_first_six_waves_at_two_k_minus_4_9_in_single_precision()
    {
        var world = Load();
        var m = Menu(world);
        m.startGame();
        m.nextLevel();
        var xs = new List<float>();
        foreach (var go in world.Objects)
            if (!go.IsDestroyed && go.Name == "wave(Clone)" && xs.Count < 6) xs.Add(go.GetComponent<waveScript>()!.startPos.X);
        // The differences are computed in float on purpose: 6f - 4.9f keeps the rounding of 4.9f
        // and is not the same float as 1.1f. The line after the exact comparison checks the
        // readable values to four places.
        float[] expected = [-4.9f, 2f - 4.9f, 4f - 4.9f, 6f - 4.9f, 8f - 4.9f, 10f - 4.9f];
        Assert.Equal(expected, xs);
        Assert.Equal(new[] { -4.9, -2.9, -0.9, 1.1, 3.1, 5.1 }, xs.ConvertAll(x => Math.Round(x, 4)));
    }

    [Fact]
    public void Level_five_draws_each_of_its_first_ten_waves_anew_and_staggers_them_two_by_two()
    {
        var world = Load();
        var m = Menu(world);
        m.startGame();
        menu.level = 4;
        m.nextLevel();
        var first = new List<waveScript>();
        foreach (var go in world.Objects)
            if (!go.IsDestroyed && go.Name == "wave(Clone)" && first.Count < 10) first.Add(go.GetComponent<waveScript>()!);

        // The delay is the wave's index halved and rounded down, so waves 6 and 7 both wait 3
        // seconds.
        Assert.Equal(new[] { 0f, 0, 1, 1, 2, 2, 3, 3, 4, 4 }, first.ConvertAll(w => w.waveDelay));
        foreach (var w in first)
        {
            Assert.InRange(w.startPos.X, -7f, 7f);
            Assert.InRange(w.startPos.Y, 20f, 25f);
            Assert.InRange(w.moveSpeed, 7f, 10f);
            Assert.InRange(w.whichAlien, 13, 19);
            Assert.InRange(w.rot, 200, 599);
            Assert.InRange(w.scale, 0.5f, 0.7f);
            Assert.Same(AttackPatterns.P58, w.pattern);
        }
        // Ten draws may repeat by chance, so more than five distinct values suffice; one draw
        // shared by all ten waves would give a single value.
        Assert.True(first.ConvertAll(w => w.startPos.X).Distinct().Count() > 5);
        Assert.True(first.ConvertAll(w => w.rot).Distinct().Count() > 5);
    }

    [Fact]
    public void A_wave_draws_its_random_cells_in_column_order()
    {
        // Level 5's first row draws x, y, speed, alien, spin and scale; a replica generator with the
        // same seed gives the values in exactly that order.
        var world = Small(seed: 42);
        // The wave is made without starting a level, so Fill is the first to draw from the seeded
        // generator.
        var wave = world.Instantiate("wave", System.Numerics.Vector3.Zero, 0).GetComponent<waveScript>()!;
        // Both indexes count from zero: level 5, first row. The 3 is the wave's place in that row,
        // which gives the delay of 1 checked below, 3 / 2 rounded down.
        WaveTable.Levels[4][0].Fill(wave, 3, world.Random);

        var replica = new GameRandom(42);
        Assert.Equal(replica.Range(-7f, 7f), wave.startPos.X);
        Assert.Equal(replica.Range(20f, 25f), wave.startPos.Y);
        Assert.Equal(replica.Range(7f, 10f), wave.moveSpeed);
        Assert.Equal(replica.Range(13, 19), wave.whichAlien);
        Assert.Equal(replica.Range(200, 599), wave.rot);
        Assert.Equal(replica.Range(0.5f, 0.7f), wave.scale);
        Assert.Equal(1f, wave.waveDelay);
        Assert.Equal(10f, wave.shotTimer);
    }
}
