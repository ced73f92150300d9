/*
 * Checks what the player's shots and bombs do: damage, score, turning, leaving the field and the
 * timed blast. A test makes a PlayerFixture, gets its projectile from Shot or Bomb, then either
 * calls OnTriggerEnter or blowBomb directly to examine one rule without movement, or advances the
 * world by frames so that physics, timers and edges bring the event about. Weapon values, score
 * and game state are statics of playerCon and menu, so they must be set after the fixture is made
 * and before the step or call that reads them.
 */
using System.Numerics;
using NovaPatrol.Engine;

namespace NovaPatrol.Scripts.Tests;

public class ShotTests
{
    /// <summary>A shot set up with the given weapon values, as the auto-fire would leave them.</summary>
    static myShot Shot(PlayerFixture f, int type, int power, bool remain, float x = 0, float y = 0, float rotation = 270, int rotSpeed = 0, int speed = 15)
    {
        // These statics are what the set-up reads, so they have to be in place before the
        // zero-length step below. That step moves nothing, so the shot is still at x, y when the
        // caller gets it.
        playerCon.shotType = type;
        playerCon.shotPower = power;
        playerCon.shotRemain = remain;
        playerCon.shotRotSpeed = rotSpeed;
        playerCon.shotSpeed = speed;
        var go = f.Spawn("myShot1", x, y, rotation);
        f.World.Step(0);   // its set-up
        return go.GetComponent<myShot>()!;
    }

    /// <summary>
    /// The bomb flag must be set between the spawn and the step, because the set-up gives a bomb
    /// its own values (power 15, piercing, type 19, speed 6) in place of the playerCon ones.
    /// </summary>
    static myShot Bomb(PlayerFixture f, float x, float y)
    {
        var go = f.Spawn("myShot8", x, y, 270);
        var shot = go.GetComponent<myShot>()!;
        shot.bomb = true;
        f.World.Step(0);
        return shot;
    }

    [Fact]
    public void Set_up_copies_the_shot_parameters_once()
    {
        var f = new PlayerFixture();
        var shot = Shot(f, 12, 7, true, speed: 10);
        // Changing the weapon now must not reach a shot already in flight: it keeps power 7 and
        // speed 10.
        playerCon.shotPower = 1;
        playerCon.shotSpeed = 20;
        Assert.Equal((7, true, 12, 10f), (shot.power, shot.shotRemains, shot.shotType, shot.speed));
        Assert.Equal(0f, shot.GameObject.Body!.Velocity.X, 5);
        Assert.Equal(10f, shot.GameObject.Body.Velocity.Y, 5);   // rotation 270 flies straight up
    }

    // Contacts: the shot's power and piercing against an alien's shields, the score and the effect.
    [Theory]
    [InlineData(1, false, 3, 2, 15, false, "smallHitpart")]
    [InlineData(1, false, 1, 0, 100, false, "hitpart")]
    [InlineData(2, false, 2, 0, 100, false, "hitpart")]
    [InlineData(7, true, 10, 3, 15, true, "smallHitpart")]
    [InlineData(3, true, 3, 0, 100, true, "hitpart")]
    public void Hits_on_aliens(int power, bool remain, int shields, int left, int score, bool flies, string effect)
    {
        var f = new PlayerFixture();
        var shot = Shot(f, 1, power, remain);
        var alien = f.Alien(3, 3, shields);
        // The contact is called directly, so it does not matter that the alien stands at (3, 3),
        // away from the shot. Power 7 on 10 shields leaves 3 and scores 15; a hit that brings the
        // shields to 0 scores 100 instead.
        shot.OnTriggerEnter(alien);
        Assert.Equal(left, alien.GetComponent<alienShip>()!.shields);
        Assert.Equal(left <= 0, alien.IsDestroyed);
        Assert.Equal(score, menu.score);
        Assert.Equal(!flies, shot.GameObject.IsDestroyed);
        Assert.Equal(1, f.Live(effect + "(Clone)"));
        if (flies) Assert.Equal(1, shot.power);   // full power at the first contact only
        f.AssertClean();
    }

    [Fact]
    public void A_piercing_shot_takes_1_from_its_next_alien()
    {
        var f = new PlayerFixture();
        var shot = Shot(f, 12, 7, true);
        var first = f.Alien(2, 2, 10);
        var second = f.Alien(-2, 2, 10);
        shot.OnTriggerEnter(first);
        shot.OnTriggerEnter(second);
        Assert.Equal(3, first.GetComponent<alienShip>()!.shields);
        Assert.Equal(9, second.GetComponent<alienShip>()!.shields);
        // Two wounding hits at 15 points each; the amount of damage, 7 or 1, makes no difference
        // to the score.
        Assert.Equal(30, menu.score);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void An_alien_shot_is_removed_for_1_point(bool piercing, bool bomb, bool shotGoes)
    {
        var f = new PlayerFixture();
        var shot = bomb ? Bomb(f, 0, 0) : Shot(f, 1, 1, piercing);
        var alienShot = f.Spawn("alienShot", 1, 1);
        shot.OnTriggerEnter(alienShot);
        Assert.True(alienShot.IsDestroyed);
        Assert.Equal(1, menu.score);
        Assert.Equal(1, f.Live("bulOnBulpart(Clone)"));
        Assert.Equal(shotGoes, shot.GameObject.IsDestroyed);
        if (bomb) Assert.Equal(15, shot.power);
    }

    /// <summary>
    /// The ways of scoring tried in each game state. ShotWounds and ShotKills differ only in the
    /// alien's shields, 3 against 1.
    /// </summary>
    public enum Hitter { ShotWounds, ShotKills, ShotOnAlienShot, BombBlast, ShieldBall }

    // Only a game in progress scores; a ship lost and waiting for its next life is still in one.
    [Theory]
    [InlineData(Hitter.ShotWounds, GameState.NoGame, 0)]
    [InlineData(Hitter.ShotKills, GameState.NoGame, 0)]
    [InlineData(Hitter.ShotOnAlienShot, GameState.NoGame, 0)]
    [InlineData(Hitter.BombBlast, GameState.NoGame, 0)]
    [InlineData(Hitter.ShieldBall, GameState.NoGame, 0)]
    [InlineData(Hitter.ShotKills, GameState.ShipDestroyed, 100)]
    [InlineData(Hitter.BombBlast, GameState.WaitingForNextLife, 117)]
    [InlineData(Hitter.ShieldBall, GameState.NewLifeProtected, 100)]
    public void Hits_score_only_while_a_game_is_in_progress(Hitter hitter, int state, int points)
    {
        var f = new PlayerFixture();
        // Contact with s1 is what puts a ball in f.Balls, which the ShieldBall case below takes
        // its first entry from.
        if (hitter == Hitter.ShieldBall) f.Player.handleContact(f.Spawn("s1", 0, 0));
        var alien = f.Alien(2, 2, hitter == Hitter.ShotWounds ? 3 : 1);
        var alienShot = f.Spawn("alienShot", 2, 3);
        // Set before the hit, since the state at the moment of contact decides the score. The 117
        // for a blast is 15 for the hit, 100 for the kill and 2 for the alien shot.
        menu.gameState = state;
        switch (hitter)
        {
            case Hitter.ShotWounds or Hitter.ShotKills: Shot(f, 1, 1, false).OnTriggerEnter(alien); break;
            case Hitter.ShotOnAlienShot: Shot(f, 1, 1, false).OnTriggerEnter(alienShot); break;
            case Hitter.BombBlast: Bomb(f, 2, 2).blowBomb(); break;
            case Hitter.ShieldBall: f.Balls[0].GetComponent<shielddBall>()!.OnTriggerEnter(alien); break;
        }
        // Without this the rows expecting 0 points would also pass if the hit had simply missed.
        Assert.True(alien.IsDestroyed || alienShot.IsDestroyed || alien.GetComponent<alienShip>()!.shields < 3, "nothing was hit");
        Assert.Equal(points, menu.score);
        f.AssertClean();
    }

    [Fact]
    public void Contacts_happen_through_the_physics_step()
    {
        var f = new PlayerFixture();
        var shot = Shot(f, 1, 1, false, 0, 0);
        var alien = f.Alien(0, 0.5f, 3);
        // Nothing calls OnTriggerEnter here: the shot and an alien half a unit above it must meet
        // within a single frame of the world.
        f.Frames(1);
        Assert.Equal(2, alien.GetComponent<alienShip>()!.shields);
        Assert.True(shot.GameObject.IsDestroyed);
        f.AssertClean();
    }

    // Turning at 1/60 s with rotSpeed 5: one twelfth of what is left to 270, along the shorter arc.
    [Theory]
    [InlineData(4, 300f, 297.5f)]
    [InlineData(8, 240f, 242.5f)]
    [InlineData(16, 470f, 470f + 160f / 12f)]   // 470 is 110: the short way to 270 is up through 180
    [InlineData(1, 300f, 300f)]
    [InlineData(12, 300f, 300f)]
    [InlineData(17, 300f, 300f)]
    public void Turning_types_bend_back_toward_straight_up(int type, float from, float after)
    {
        var f = new PlayerFixture();
        var shot = Shot(f, type, 1, false, rotation: from, rotSpeed: 5);
        f.World.Step(1f / 60f);
        Assert.Equal(after, shot.GameObject.Rotation, 3);
        // The velocity has to follow the new rotation in the same step, as -speed times (cos,
        // sin): at 270 degrees that is (0, 15), straight up.
        float r = after * MathF.PI / 180f;
        var v = shot.GameObject.Body!.Velocity;
        Assert.Equal(-15f * MathF.Cos(r), v.X, 3);
        Assert.Equal(-15f * MathF.Sin(r), v.Y, 3);
    }

    [Fact]
    public void Nothing_turns_while_paused()
    {
        var f = new PlayerFixture();
        var shot = Shot(f, 5, 1, false, rotation: 300, rotSpeed: 15);
        // Stopped only after the set-up. The world still steps, but scaled time does not advance,
        // so the rotation is compared exactly, with no tolerance.
        f.World.Time.TimeScale = 0;
        f.World.Step(1f / 60f);
        Assert.Equal(300f, shot.GameObject.Rotation);
    }

    [Theory]
    // The field's edges are x ±7.5 and y ±10: a shot on an edge is still in view.
    [InlineData(7.6f, 0f, true)]
    [InlineData(7.5f, 0f, false)]
    [InlineData(-7.6f, 3f, true)]
    [InlineData(-7.5f, 3f, false)]
    [InlineData(0f, 10.1f, true)]
    [InlineData(0f, 10f, false)]
    [InlineData(2f, -10.1f, true)]
    [InlineData(2f, -10f, false)]
    public void A_shot_past_the_edges_vanishes(float x, float y, bool vanishes)
    {
        var f = new PlayerFixture();
        var shot = Shot(f, 1, 1, false, x, y, speed: 0);   // held where it is
        f.Frames(1);
        Assert.Equal(vanishes, shot.GameObject.IsDestroyed);
        // An ordinary shot leaves without a blast, unlike a bomb or a weapon 19 shot.
        Assert.Equal(0, f.Live("bombPart(Clone)"));
    }

    [Fact]
    public void A_weapon_19_shot_blows_at_the_edge_like_a_bomb()
    {
        var f = new PlayerFixture();
        // Only 0.05 below the edge, which speed 8 covers in under a hundredth of a second. The
        // alien, 5 units from where the shot leaves, can be reached only by the blast, and its 50
        // shields fall to the shot's own power of 999; a bomb's 15 would not be enough.
        var shot = Shot(f, 19, 999, true, 0, 9.95f, speed: 8);
        var alien = f.Alien(3, 6, 50);
        f.Frames(2);
        Assert.True(shot.GameObject.IsDestroyed);
        Assert.Equal(1, f.Live("bombPart(Clone)"));
        Assert.True(alien.IsDestroyed);
    }

    [Fact]
    public void A_bomb_dropped_at_y_9_blows_at_the_top_edge_after_a_sixth_of_a_second()
    {
        var f = new PlayerFixture();
        var bomb = Bomb(f, 0, 9);
        Assert.Equal((15, true, 19, 6f), (bomb.power, bomb.shotRemains, bomb.shotType, bomb.speed));
        int frames = 0;
        // The cap of 60 frames ends the loop if the bomb never blows, and the range check below
        // then fails. One unit at speed 6 takes 0.167 s, with the rest of the range left for whole
        // frames.
        while (!bomb.GameObject.IsDestroyed && frames < 60) { f.Frames(1); frames++; }
        Assert.InRange(frames * PlayerFixture.Frame, 0.16f, 0.2f);
        Assert.Equal(1, f.Live("bombPart(Clone)"));
        // The position can still be read after the bomb is destroyed, and may be past the edge by
        // the last frame's movement.
        Assert.InRange(bomb.GameObject.Position.Y, 10f, 10.2f);
        f.AssertClean();
    }

    [Fact]
    public void A_bomb_blows_one_second_after_its_set_up_about_six_units_up()
    {
        var f = new PlayerFixture();
        var bomb = Bomb(f, 0, -6);
        // 49 and 51 frames lie on either side of one second. In that time speed 6 carries the bomb
        // from y -6 to about 0, where the blast is looked for.
        f.Frames(49);
        Assert.False(bomb.GameObject.IsDestroyed);
        f.Frames(2);
        Assert.True(bomb.GameObject.IsDestroyed);
        GameObject? blast = null;
        foreach (var go in f.World.Objects) if (go.Name == "bombPart(Clone)") blast = go;
        Assert.InRange(blast!.Position.Y, -0.2f, 0.2f);
        Assert.Equal(Vector2.Zero, bomb.GameObject.Body!.Velocity);
        f.Frames(149);
        Assert.Equal(1, f.Live("bombPart(Clone)"));
        f.Frames(2);
        Assert.Equal(0, f.Live("bombPart(Clone)"));   // the blast's look lasts 3 s
    }

    // The same field moved about: only the distances from the bomb count, wherever it blows.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2.5f, -1f)]
    [InlineData(-3f, 4f)]
    public void The_blast_scores_140_in_the_worked_example_and_its_distances_are_strict(float dx, float dy)
    {
        var f = new PlayerFixture();
        var bomb = Bomb(f, dx, dy);
        // The aliens and shots are placed around two limits: aliens are hit at less than 8 units
        // and alien shots removed at less than 6, so those at exactly 8 and 6 survive.
        var survivor = f.Alien(dx + 3, dy, 20);
        var falls = f.Alien(dx, dy - 7.9f, 15);
        falls.Position = new Vector3(dx, dy - 7.9f, 5);   // another z: only x and y count
        var atEight = f.Alien(dx + 8, dy, 1);
        var wave = f.Spawn("wave", dx + 1, dy + 1);
        var near1 = f.Spawn("alienShot", dx + 5.9f, dy);
        var near2 = f.Spawn("alienShot", dx, dy + 3);
        var atSix = f.Spawn("alienShot", dx, dy - 6);
        var far1 = f.Spawn("alienShot", dx + 7, dy + 7);
        var far2 = f.Spawn("alienShot", dx - 7, dy + 9);

        bomb.blowBomb();

        // 15 for the survivor, 15 + 100 for the alien that falls, and 2 for each of the five alien
        // shots, including the three out of reach that stay: 15 + 115 + 10 = 140. The wave and the
        // alien at 8 add nothing.
        Assert.Equal(140, menu.score);
        Assert.Equal(5, survivor.GetComponent<alienShip>()!.shields);
        Assert.True(falls.IsDestroyed);
        Assert.False(atEight.IsDestroyed);
        Assert.Equal(1, atEight.GetComponent<alienShip>()!.shields);
        Assert.False(wave.IsDestroyed);              // a pending wave has no shields and keeps releasing
        Assert.True(near1.IsDestroyed && near2.IsDestroyed);
        Assert.False(atSix.IsDestroyed || far1.IsDestroyed || far2.IsDestroyed);
        Assert.True(bomb.GameObject.IsDestroyed);
        // A blast shows no hit effect on the aliens it strikes, where a shot's contact does.
        Assert.Equal(0, f.Live("hitpart(Clone)") + f.Live("smallHitpart(Clone)"));
        f.AssertClean();
    }

    // Worlds step on several threads at once (the tests play whole games side by side): a blast
    // walks its own world's aliens and shots only, whatever another world's blast does meanwhile.
    [Fact]
    public void Blasts_in_two_worlds_at_once_each_reach_only_their_own_aliens_and_shots()
    {
        // An alien loses 3000 * 15 = 45,000 shields out of a million, so none dies and no
        // 100-point kill disturbs the sums.
        const int Blasts = 3000, Shields = 1_000_000;
        var outcome = new (int Score, long Shields)[2];
        var failed = new Exception?[2];
        // Holds each thread until both worlds are built, so that the blasts run at the same time
        // and not one after the other.
        using var together = new Barrier(2);
        var threads = new Thread[2];
        for (int w = 0; w < 2; w++)
        {
            // The lambda needs its own copy: w is shared by the whole loop and will have moved on
            // by the time the thread reads it.
            int world = w;
            threads[w] = new Thread(() =>
            {
                // An exception that escaped a plain thread would end the test process, so it is
                // kept for the assertion after the joins.
                try
                {
                    var f = new PlayerFixture();
                    // Crowds of different sizes, so a blast that walks the other world's shows in the score.
                    var aliens = Enumerable.Range(0, 10 + 20 * world).Select(i => f.Alien(i % 5 - 2, i / 5 * 0.5f, Shields)).ToList();
                    // At (7, 7) the shots are about 9.9 units from the bomb, beyond its reach of
                    // 6, so they survive to score 2 points each at every blast.
                    for (int i = 0; i < 3 + world; i++) f.Spawn("alienShot", 7, 7);
                    var bomb = Bomb(f, 0, 0);
                    together.SignalAndWait();
                    // The first call already removes the bomb from play, yet each further call on
                    // it blasts again from the same place.
                    for (int i = 0; i < Blasts; i++) bomb.blowBomb();
                    outcome[world] = (menu.score, aliens.Sum(a => (long)a.GetComponent<alienShip>()!.shields));
                }
                catch (Exception e) { failed[world] = e; }
            });
            threads[w].Start();
        }
        foreach (var t in threads) t.Join();
        // Checked first, so that a failed thread shows its exception and not just an outcome left
        // at zero.
        Assert.Equal(new Exception?[2], failed);
        // Each blast: 15 from every alien within reach and 15 points for it, 2 points for every alien shot.
        Assert.Equal((Blasts * (10 * 15 + 3 * 2), 10L * (Shields - 15 * Blasts)), outcome[0]);
        // World 1: 3000 * (450 + 8) = 1,374,000 points, and 30 * 955,000 = 28,650,000 shields
        // left.
        Assert.Equal((Blasts * (30 * 15 + 4 * 2), 30L * (Shields - 15 * Blasts)), outcome[1]);
    }

    [Fact]
    public void A_bomb_flies_through_aliens_taking_15_each()
    {
        var f = new PlayerFixture();
        var bomb = Bomb(f, 4, -6);
        var a = f.Alien(4, -5, 40);
        var b = f.Alien(4, -3.5f, 40);
        // Short of the second after which a bomb blows, but long enough to pass both aliens, so
        // the lost shields come from contact alone.
        f.Frames(40);
        Assert.Equal(25, a.GetComponent<alienShip>()!.shields);
        Assert.Equal(25, b.GetComponent<alienShip>()!.shields);
        Assert.False(bomb.GameObject.IsDestroyed);
        // A piercing shot drops to power 1 after its first alien; a bomb keeps 15, which is why
        // the second alien also goes from 40 to 25.
        Assert.Equal(15, bomb.power);
        Assert.Equal(30, menu.score);
    }
}
