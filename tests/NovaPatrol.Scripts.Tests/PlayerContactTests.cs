/*
 * Checks what touching a bonus, an alien shot or an alien does to the ship, its weapon, its shield
 * balls and the hull. Each case builds a PlayerFixture, spawns an object from a template and
 * passes it straight to handleContact; the ramming test instead lets physics steps deliver the
 * contact. Results are read partly from the objects and partly from static members of menu and
 * playerCon, which belong to the latest fixture. The hull is the value of the menu.shipDamage
 * slider, full at 50.
 */
using System.Numerics;
using NovaPatrol.Engine;

namespace NovaPatrol.Scripts.Tests;

public class PlayerContactTests
{
    /// <summary>
    /// Spawned at (4, 4), well away from the ship at (0, -6): the two meet only because the test
    /// calls handleContact itself.
    /// </summary>
    static GameObject Bonus(PlayerFixture f, string template) => f.Spawn(template, 4, 4);

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Bonuses_are_ignored_on_the_title_screen_and_while_the_ship_is_destroyed(int state)
    {
        // b1 adds a bomb in states 1 and 3, so an untouched count here comes from the state, not
        // from the template.
        var f = new PlayerFixture(gameState: state);
        var bonus = Bonus(f, "b1");
        f.Player.handleContact(bonus);
        Assert.False(bonus.IsDestroyed);
        Assert.Equal(0, f.Player.bombsAvail);
    }

    // Each row: bonus template, state, then what it must have done.
    [Theory]
    [InlineData("b1", 1, "bombs 1, icon, sound")]
    [InlineData("b1", 3, "bombs 1, icon, sound")]
    [InlineData("g1", 4, "weapon 17 myShot7, sound")]
    [InlineData("g5", 1, "weapon 12 myShot3, sound")]
    [InlineData("g6", 1, "weapon 14 myShot5, sound")]
    [InlineData("g7", 3, "weapon 16 myShot5, sound")]
    [InlineData("g8", 1, "weapon 15 myShot5, sound")]
    [InlineData("x1", 1, "nothing")]
    public void Pickup_rows(string template, int state, string effect)
    {
        var f = new PlayerFixture(gameState: state);
        var bonus = Bonus(f, template);
        f.Player.handleContact(bonus);
        // The bonus is used up in every row, even x1, which grants nothing.
        Assert.True(bonus.IsDestroyed);
        // The row's text drives the checks: what it leaves out must not have happened, so a silent
        // row fails if a clip starts.
        bool sound = effect.EndsWith("sound");
        Assert.Equal(sound, f.Ship.Audio!.IsPlaying);
        if (sound)
        {
            Assert.Same(f.Clips["bonusSound"], f.Ship.Audio.Clip);
            Assert.InRange(f.Ship.Audio.Pitch, 0.8f, 1.2f);
        }
        if (effect.StartsWith("bombs"))
        {
            Assert.Equal(1, f.Player.bombsAvail);
            Assert.True(menu.bombImage.Visible);
        }
        else Assert.Equal(0, f.Player.bombsAvail);
        if (effect.StartsWith("weapon"))
        {
            // "weapon 17 myShot7, sound" splits into "weapon", "17", "myShot7", "" and "sound", so
            // the number is word 1 and the template name word 2.
            var words = effect.Split(' ', ',');
            Assert.Equal(int.Parse(words[1]), playerCon.shotType);
            Assert.Equal(words[2], f.Player.shotTypeObj!.Name);
            Assert.True(f.Player.IsInvoking(nameof(playerCon.fire)));   // the auto-fire restarted, in any state
        }
        else Assert.Equal(0, playerCon.shotType == 1 ? 0 : playerCon.shotType);
        f.AssertClean();
    }

    [Fact]
    public void Bombs_add_up()
    {
        var f = new PlayerFixture();
        f.Player.handleContact(Bonus(f, "b1"));
        f.Player.handleContact(Bonus(f, "b1"));
        Assert.Equal(2, f.Player.bombsAvail);
    }

    /// <summary>
    /// Going from 3 lives to 4 sounds; going from 4 to 5 still adds the life but must leave the
    /// audio silent, so the common bonusSound may not start either.
    /// </summary>
    [Theory]
    [InlineData(3, 4, true)]
    [InlineData(4, 5, false)]
    public void Life_bonus_plays_only_the_life_sound(int lives, int after, bool sound)
    {
        var f = new PlayerFixture(lives: lives);
        f.Player.handleContact(Bonus(f, "l1"));
        Assert.Equal(after, menu.lives);
        Assert.Equal(sound, f.Ship.Audio!.IsPlaying);
        if (sound) Assert.Same(f.Clips["bonusLifeSound"], f.Ship.Audio.Clip);
    }

    [Fact]
    public void Shield_bonus_raises_all_four_balls_even_when_some_are_up()
    {
        var f = new PlayerFixture();
        // Ball 2 starts worn down to power 1, which shows that a ball already up is refilled to 3
        // and not skipped.
        f.Balls[2].SetActive(true);
        f.Balls[2].GetComponent<shielddBall>()!.shieldPower = 1;
        // The count is kept apart from the balls' active flags, so it is set to match by hand. The
        // bonus must make it 4; adding four to it would give 5.
        playerCon.shieldBallsActive = 1;
        f.Player.handleContact(Bonus(f, "s1"));
        Assert.Equal(4, playerCon.shieldBallsActive);
        foreach (var b in f.Balls)
        {
            Assert.True(b.ActiveSelf);
            Assert.Equal(3, b.GetComponent<shielddBall>()!.shieldPower);
        }
    }

    [Theory]
    [InlineData(20f, 30f, 49f)]
    [InlineData(45f, 50f, 50f)]
    [InlineData(50f, 50f, 50f)]
    public void Repair_adds_10_to_29_up_to_the_maximum_and_always_sounds(float hull, float least, float most)
    {
        // The repair is drawn, so 40 seeds sample it. A hull of 20 ends between 30 and 49; 45 + 10
        // would already be 55, so it stops at 50.
        for (ulong seed = 1; seed <= 40; seed++)
        {
            var f = new PlayerFixture(seed);
            menu.shipDamage.Value = hull;
            f.Player.handleContact(Bonus(f, "p1"));
            Assert.InRange(menu.shipDamage.Value, least, most);
            Assert.True(f.Ship.Audio!.IsPlaying);
        }
    }

    // Weapon bonuses with draws: how often each weapon comes out shows both the ranges and
    // the order in which later draws override earlier ones.
    [Theory]
    [InlineData("g2", new[] { 2, 3 }, new[] { 0.5, 0.5 })]
    [InlineData("g3", new[] { 4, 5, 6, 7, 8, 18 }, new[] { 8 / 45.0, 8 / 45.0, 8 / 45.0, 8 / 45.0, 8 / 45.0, 1 / 9.0 })]
    [InlineData("g4", new[] { 9, 10, 11 }, new[] { 0.5, 0.25, 0.25 })]
    public void Weapon_draws(string template, int[] weapons, double[] shares)
    {
        // With 4000 bonuses a share of 0.5 has a standard deviation of about 0.008, well inside
        // the 0.03 allowed. The fixture's seed is fixed, so each run sees the same draws. In the
        // g3 row, weapon 18 takes 1/9 and the remaining 8/9 split five ways gives 8/45 each.
        const int Trials = 4000;
        var f = new PlayerFixture();
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < Trials; i++)
        {
            f.Player.handleContact(Bonus(f, template));
            counts[playerCon.shotType] = counts.GetValueOrDefault(playerCon.shotType) + 1;
            // Weapon 3 also carries a number of shots, which must stay within 4 to 9 on every
            // pickup.
            if (playerCon.shotType == 3) Assert.InRange(f.Player.numShots, 4, 9);
        }
        // Comparing the sorted keys rules out both a missing weapon and an unexpected one, and
        // lets the loop below index counts without a missing key.
        Assert.Equal(weapons, counts.Keys.Order().ToArray());
        for (int i = 0; i < weapons.Length; i++)
            Assert.InRange(counts[weapons[i]] / (double)Trials, shares[i] - 0.03, shares[i] + 0.03);
        f.AssertClean();
    }

    // The 1-in-2 upgrade of g2 reads the same in shares either way round; recorded games need the
    // draw of 2 to be the one that upgrades. Weapons of the first g2 bonus for seeds 1 to 12:
    [Fact]
    public void A_g2_bonus_upgrades_on_a_draw_of_2()
    {
        // A fresh fixture for each seed makes every entry a first bonus. With the upgrade on the
        // other draw, each 2 and 3 would trade places and the list would begin 2 2 3 3.
        var weapons = new List<int>();
        for (ulong seed = 1; seed <= 12; seed++)
        {
            var f = new PlayerFixture(seed);
            f.Player.handleContact(Bonus(f, "g2"));
            weapons.Add(playerCon.shotType);
        }
        Assert.Equal("3 3 2 2 2 3 2 2 3 3 2 2", string.Join(" ", weapons));
    }

    // ---- damage ----

    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(4, 0, false)]
    [InlineData(3, 0, false)]
    [InlineData(1, 1, false)]
    public void Damage_only_in_play_with_no_ball_up(int state, int ballsUp, bool hurts)
    {
        var f = new PlayerFixture(gameState: state);
        // Only the count is changed, no ball is activated here: a count of 1 is enough to stop the
        // damage.
        playerCon.shieldBallsActive = ballsUp;
        var shot = f.Spawn("alienShot", 0, 0);
        f.Player.handleContact(shot);
        // A shot that does no harm is not used up either, so it must still exist afterwards.
        Assert.Equal(hurts, shot.IsDestroyed);
        Assert.Equal(hurts, menu.shipDamage.Value < 50);
        Assert.Equal(hurts, f.Ship.Audio!.IsPlaying);
        if (hurts)
        {
            Assert.Same(f.Clips["lilBangSound"], f.Ship.Audio.Clip);
            Assert.InRange(f.Ship.Audio.Pitch, 0.5f, 2.7f);
            Assert.Equal(1, f.Live("bulOnBulpart(Clone)"));
        }
    }

    [Fact]
    public void God_mode_takes_no_damage_and_leaves_the_rest()
    {
        var f = new PlayerFixture();
        playerCon.godMode = true;
        var shot = f.Spawn("alienShot", 0, 0);
        f.Player.handleContact(shot);
        // God mode leaves the shot alive as well as the hull whole, while the g5 bonus below still
        // changes the weapon.
        Assert.False(shot.IsDestroyed);
        Assert.Equal(50, menu.shipDamage.Value);
        f.Player.handleContact(Bonus(f, "g5"));
        Assert.Equal(12, playerCon.shotType);
        // The next world starts from a record of its own.
        _ = new PlayerFixture();
        Assert.False(playerCon.godMode);
    }

    /// <summary>
    /// The most a hit can take is level + 7: 8 at level 1 and 12 at level 5.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 8)]
    [InlineData(5, 3, 12)]
    public void A_hit_takes_3_to_level_plus_7(int level, int least, int most)
    {
        var f = new PlayerFixture();
        menu.level = level;
        var seen = new HashSet<int>();
        for (int i = 0; i < 600; i++)
        {
            // The hull is refilled before each hit. Otherwise it would soon drop below 1, the
            // state would leave play and later hits would no longer count.
            menu.shipDamage.Value = 50;
            f.Player.handleContact(f.Spawn("alienShot", 0, 0));
            seen.Add((int)(50 - menu.shipDamage.Value));
        }
        // Every whole number from least to most must have turned up in the 600 hits, and nothing
        // outside them.
        Assert.Equal(Enumerable.Range(least, most - least + 1), seen.Order());
    }

    [Theory]
    [InlineData(4f, 1f, 1)]    // left at exactly 1: survives
    [InlineData(3.5f, 0.5f, 2)]
    public void The_ship_dies_below_1(float hull, float left, int state)
    {
        var f = new PlayerFixture();
        // The range runs from 3 to level + 7, and -4 + 7 closes it to 3 to 3.
        menu.level = -4;   // so the hit is exactly 3
        menu.shipDamage.Value = hull;
        f.Player.handleContact(f.Spawn("alienShot", 0, 0));
        Assert.Equal(left, menu.shipDamage.Value);
        Assert.Equal(state, menu.gameState);
    }

    [Fact]
    public void Ramming_alien_loses_a_point_every_physics_step_and_the_hull_pays_each_time()
    {
        var f = new PlayerFixture();
        menu.level = -4;
        // Placed right on the ship, so the colliders overlap from the first step and the physics
        // reports the contact.
        var alien = f.Alien(0, -6, 3);
        // Standing still keeps the alien overlapping the ship, so the contact lasts from step to
        // step.
        alien.Body!.Velocity = Vector2.Zero;
        var shields = alien.GetComponent<alienShip>()!;
        f.Frames(1);    // the contact begins
        Assert.Equal(2, shields.shields);
        Assert.Equal(47, menu.shipDamage.Value);
        Assert.Equal(1, f.Live("smallHitpart(Clone)"));
        f.Frames(1);    // it lasts
        Assert.Equal(1, shields.shields);
        Assert.Equal(44, menu.shipDamage.Value);
        f.Frames(1);    // the last point: the alien goes, the hull still pays
        Assert.True(alien.IsDestroyed);
        Assert.Equal(41, menu.shipDamage.Value);
        Assert.Equal(1, f.Live("hitpart(Clone)"));
        // An alien destroyed by ramming earns no points.
        Assert.Equal(0, menu.score);
        // Once the alien is gone the hull must stay at 41, however many steps follow.
        f.Frames(5);
        Assert.Equal(41, menu.shipDamage.Value);
        f.AssertClean();
    }
}
