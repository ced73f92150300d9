/*
 * Lets the Autopilot play and judges it by what happens to the ship, the aliens and the game's
 * static state. The short tests put one situation into a PlayerFixture and run it through Fly; the
 * later ones load the whole game through FlowWorld and step it themselves. In both, BeforeFrame
 * has to come before the world's step, since the pilot plays by setting input that the coming
 * frame reads.
 */
using System.Numerics;
using NovaPatrol.Engine;

namespace NovaPatrol.Scripts.Tests;

public class AutopilotTests
{
    /// <summary>The small playfield with the pilot at the controls, in play.</summary>
    static (PlayerFixture, Autopilot) Piloted()
    {
        var f = new PlayerFixture();
        // These are static fields, so they must be set for each fixture. A hidden startGameText
        // means play is under way; on the title screen it is visible.
        menu.myShip = f.Ship;
        menu.startGameText = new UiText { Visible = false };
        return (f, new Autopilot());
    }

    static void Fly(PlayerFixture f, Autopilot pilot, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            pilot.BeforeFrame(f.World);
            f.World.Step(PlayerFixture.Frame);
        }
    }

    [Fact]
    public void Sidesteps_a_shot_coming_straight_down()
    {
        var (f, pilot) = Piloted();
        var shot = f.Spawn("alienShot", 0, -2);
        shot.Body!.Velocity = new Vector2(0, -6);
        Fly(f, pilot, 90);
        Assert.False(shot.IsDestroyed);          // it flew past
        // A shipDamage still at 50 means that nothing has hit the ship.
        Assert.Equal(50, menu.shipDamage.Value);
        f.AssertClean();
    }

    [Fact]
    public void On_a_touch_screen_it_steers_by_tilt()
    {
        var (f, pilot) = Piloted();
        f.World.Input.IsDesktop = false;
        f.World.Input.HasAccelerometer = true;
        f.Player.resetShip();
        var alien = f.Alien(-4.5f, 6, 3);
        Fly(f, pilot, 150);
        // Within one unit of the alien's x of -4.5, so the ship must have been steered there by
        // the accelerometer alone, with the desktop flag off.
        Assert.InRange(f.Ship.Position.X, -5.5f, -3.5f);
        Assert.True(alien.IsDestroyed);
        f.AssertClean();
    }

    [Fact]
    public void Gets_out_of_a_diving_alien_s_way()
    {
        var (f, pilot) = Piloted();
        var alien = f.Alien(0.3f, 0, 30);
        // Four headings of 270 make a straight dive, one second each. Starting at x = 0.3, almost
        // in line with the ship, it forces the pilot to move.
        alien.GetComponent<alienShip>()!.pattern = [270, 270, 270, 270];
        alien.GetComponent<alienShip>()!.moveSpeed = 5;
        Fly(f, pilot, 120);
        Assert.Equal(50, menu.shipDamage.Value);
        f.AssertClean();
    }

    [Fact]
    public void Moves_under_the_aliens_to_shoot_them()
    {
        var (f, pilot) = Piloted();
        f.Player.resetShip();
        var alien = f.Alien(4.5f, 6, 3);
        Fly(f, pilot, 150);
        // Within one unit of the alien's x of 4.5, this time with the fixture's own input
        // settings.
        Assert.InRange(f.Ship.Position.X, 3.5f, 5.5f);
        Assert.True(alien.IsDestroyed);
        f.AssertClean();
    }

    [Theory]
    [InlineData(1, "g5", 12)]     // a stronger weapon is worth a detour
    [InlineData(10, "g2", 10)]    // a weaker one is left to fall
    public void Collects_the_bonuses_worth_having(int weapon, string bonus, int after)
    {
        var (f, pilot) = Piloted();
        playerCon.shotType = weapon;
        f.Player.changeFire();
        var b = f.Spawn(bonus, -4, 2);
        b.Body!.Velocity = new Vector2(0, -2);
        Fly(f, pilot, 200);
        // Catching g5 turns weapon 1 into 12. In the other case the weapon staying at 10 shows
        // that g2 was not picked up.
        Assert.Equal(after, playerCon.shotType);
        f.AssertClean();
    }

    [Fact]
    public void Drops_a_bomb_into_a_crowd_only_while_holding_one()
    {
        var (f, pilot) = Piloted();
        for (int i = 0; i < 5; i++) f.Alien(-2 + i, 1, 50);
        Fly(f, pilot, 5);
        // The crowd alone must not trigger a drop; this is the control for the second half, where
        // only the bomb is added.
        Assert.Empty(f.LiveShots());

        f.Player.bombsAvail = 1;
        // The bomb is handed over directly instead of being picked up, so its count and its
        // picture are both set by hand.
        menu.bombImage.Visible = true;
        Fly(f, pilot, 5);
        Assert.Equal(0, f.Player.bombsAvail);
        // Five frames pass with the crowd still there, so a count of zero and a single bomb in
        // flight show one drop, not one per frame.
        Assert.Single(f.LiveShots(), s => s.GetComponent<myShot>()!.bomb);
        f.AssertClean();
    }

    [Fact]
    public void Starts_a_game_from_the_title_and_again_after_losing_it()
    {
        var world = FlowWorld.Load(seed: 3);
        var pilot = new Autopilot();
        // Tests the condition before each frame, so the world stops in the very state that met it,
        // and once more after the last frame. The limit is in game seconds.
        bool Run(Func<bool> done, double seconds)
        {
            double end = world.Time.Time + seconds;
            while (world.Time.Time < end)
            {
                if (done()) return true;
                pilot.BeforeFrame(world);
                world.Step(FlowWorld.Frame);
            }
            return done();
        }
        Assert.True(Run(() => menu.gameState != 0, 1));
        Assert.Equal(1, GameStats.GamesStarted);
        Assert.True(Run(() => menu.gameState == 1, 5));

        // The last ship goes down: the title comes back and the pilot starts the next game.
        menu.lives = 1;
        // With one life left, this loss ends the game instead of bringing the next ship.
        menu.myShip.GetComponent<playerCon>()!.weAreDead();
        Assert.True(Run(() => GameStats.GamesOver == 1, 3));
        Assert.True(Run(() => menu.startGameText.Visible, 5));
        Assert.True(Run(() => GameStats.GamesStarted == 2, 1));
        Assert.Equal(3, menu.lives);
        Assert.Empty(((MemoryErrorLog)world.Log).Errors);
    }

    [Fact]
    public void Answers_a_layer_put_over_the_game_in_play()
    {
        var world = FlowWorld.Load(seed: 3);
        var pilot = new Autopilot();
        for (int i = 0; i < 10 && menu.gameState == 0; i++) { pilot.BeforeFrame(world); world.Step(FlowWorld.Frame); }
        Assert.Equal(1, menu.gameState);

        // A full-screen notice that, like the desktop's, takes the keys and closes on Enter.
        var notice = new GameObject("notice") { Ui = new UiPanel { OnPointerDown = new ControlBinding(menu.myShip.GetComponent<playerCon>()!, nameof(playerCon.changeFire)) } };
        world.Add(notice);
        bool answered = false;
        for (int i = 0; i < 4 && !answered; i++)
        {
            pilot.BeforeFrame(world);
            // Read between the pilot's turn and the step, while the press it has just made is
            // still new.
            answered = world.Input.WasKeyPressed(Key.Enter);
            world.Step(FlowWorld.Frame);
        }
        Assert.True(answered);
        world.Destroy(notice);
        // The step lets the destroyed notice leave the world before the pilot looks again.
        world.Step(FlowWorld.Frame);
        pilot.BeforeFrame(world);
        Assert.Equal(0ul, world.Input.KeyBits);   // all let go first, so the closed layer hands the keys back
        world.Step(FlowWorld.Frame);
        // A shot two units above the ship and falling gives the pilot a reason to press a key
        // within three frames.
        var shot = world.Instantiate("alienShot1", menu.myShip.Position + new Vector3(0, 2, 0), 0);
        shot.Body!.Velocity = new Vector2(0, -5);
        for (int i = 0; i < 3; i++) { pilot.BeforeFrame(world); world.Step(FlowWorld.Frame); }
        Assert.NotEqual(0ul, world.Input.KeyBits);   // then flying again
    }

    [Fact]
    public void With_god_mode_it_clears_a_whole_pass()
    {
        var world = FlowWorld.Load(seed: 3);
        playerCon.godMode = true;
        var pilot = new Autopilot();
        double end = 600;
        // Stops when the first pass is complete or after 600 s of game time; running out of time
        // leaves levelMult at 0 and fails the assertion below.
        while (world.Time.Time < end && menu.levelMult < 1)
        {
            pilot.BeforeFrame(world);
            world.Step(FlowWorld.Frame);
        }
        Assert.Equal(1, menu.levelMult);     // "Level 6" is up
        Assert.Equal(0, GameStats.ShipsLost);
        Assert.Empty(((MemoryErrorLog)world.Log).Errors);
    }
}
