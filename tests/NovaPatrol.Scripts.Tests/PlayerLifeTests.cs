/*
 * Checks the ship's life cycle by calling resetShip, weAreDead and addLife directly on a
 * PlayerFixture and then stepping its world in frames of 0.02 s. A reset starts about 2.5 s of
 * protection in menu.gameState 4, which ends in state 1, while a death moves to state 2 and must
 * cancel whatever the reset left running. Lives, game state and weapon are static fields of menu
 * and playerCon, so each test builds its fixture before it sets or reads them. Timed checks stop a
 * frame or so on either side of a deadline.
 */
using System.Numerics;
using NovaPatrol.Engine;

namespace NovaPatrol.Scripts.Tests;

public class PlayerLifeTests
{
    /// <summary>
    /// The weapon number and its shot template are checked separately because weapons 1 and 3 share
    /// myShot1, so the template alone could not tell them apart.
    /// </summary>
    [Theory]
    [InlineData(3, 1, "myShot1")]
    [InlineData(4, 1, "myShot1")]
    [InlineData(2, 3, "myShot1")]
    [InlineData(1, 14, "myShot5")]
    public void Starting_weapon_by_lives(int lives, int weapon, string template)
    {
        var f = new PlayerFixture(lives: lives);
        f.Player.resetShip();
        Assert.Equal(weapon, playerCon.shotType);
        Assert.Equal(template, f.Player.shotTypeObj!.Name);
        f.AssertClean();
    }

    [Fact]
    public void Reset_puts_the_ship_back_clears_bombs_and_shields_and_leaves_the_state()
    {
        // The fixture supplies state 4 and the last assertion expects it again, so resetShip must
        // not change the state by itself.
        var f = new PlayerFixture(gameState: 4);
        f.Player.bombsAvail = 2;
        menu.bombImage.Visible = true;
        foreach (var b in f.Balls) { b.SetActive(true); b.GetComponent<shielddBall>()!.shieldPower = 1; }
        playerCon.shieldBallsActive = 4;
        f.Ship.Position = new Vector3(3, 2, 0);
        f.Ship.Body!.Velocity = new Vector2(5, 5);

        f.Player.resetShip();

        Assert.Equal(0, f.Player.bombsAvail);
        Assert.False(menu.bombImage.Visible);
        Assert.Equal(new Vector3(0, -6, 0), f.Ship.Position);
        Assert.Equal(Vector2.Zero, f.Ship.Body.Velocity);
        Assert.Equal(0, playerCon.shieldBallsActive);
        foreach (var b in f.Balls)
        {
            Assert.False(b.ActiveSelf);
            Assert.Equal(3, b.GetComponent<shielddBall>()!.shieldPower);
        }
        Assert.Equal(4, menu.gameState);
    }

    [Fact]
    public void A_life_flashes_every_fifth_of_a_second_then_becomes_vulnerable_at_two_and_a_half()
    {
        var f = new PlayerFixture(gameState: 4);
        f.Player.resetShip();
        var sprite = f.Ship.Sprite!;
        var seen = new List<bool>();
        // Protection ends at 2.5 s, which is frame 125 at 0.02 s a frame, so the loop stops at the
        // last frame that must still be in state 4.
        for (int frame = 1; frame <= 124; frame++)
        {
            f.Frames(1);
            if (frame % 10 == 0) seen.Add(sprite.Visible);   // between flashes, which come at 0.1 s, 0.3 s, ...
            Assert.Equal(4, menu.gameState);
            if (frame >= 10) Assert.False(f.Engines.ActiveSelf);   // the first flash puts the flames out
        }
        // The samples fall at 0.2, 0.4, 0.6 and 0.8 s, each after one more toggle: off at 0.1 s,
        // on at 0.3 s, and so on.
        Assert.Equal(new[] { false, true, false, true }, seen.GetRange(0, 4));
        f.Frames(2);
        Assert.Equal(1, menu.gameState);
        Assert.True(sprite.Visible);
        Assert.True(f.Engines.ActiveSelf);
        // These 0.6 s span three flash intervals, an odd number, so a flash still running would
        // leave the sprite hidden.
        f.Frames(30);
        Assert.True(sprite.Visible);   // the flashing is over
        f.AssertClean();
    }

    [Fact]
    public void With_reduced_flashing_the_protected_ship_stays_in_view_inside_a_steady_ring_until_vulnerable()
    {
        var f = new PlayerFixture(gameState: 4);
        playerCon.reduceFlashing = true;
        f.Player.resetShip();
        var sprite = f.Ship.Sprite!;
        for (int frame = 10; frame <= 120; frame += 10)
        {
            f.Frames(10);
            Assert.True(sprite.Visible);
            Assert.True(sprite.Outline.A > 0);
        }
        // This goes from frame 120 to 130, across the end of protection at frame 125.
        f.Frames(10);
        Assert.Equal(1, menu.gameState);   // the protection lasts as long as the blinking one
        Assert.Equal(0, sprite.Outline.A);
        // A second life is cut short after 0.4 s, so here the ring has to be removed by the death
        // and not by the end of protection.
        f.Player.resetShip();
        f.Frames(20);
        f.Player.weAreDead();
        Assert.Equal(0, sprite.Outline.A);
        f.AssertClean();
    }

    [Fact]
    public void Dying_while_flashing_stops_the_flash_the_fire_and_the_late_vulnerability()
    {
        var f = new PlayerFixture(gameState: 4);
        f.Player.resetShip();
        f.Frames(20);
        foreach (var b in f.Balls) b.SetActive(true);
        // The count is a static kept apart from the balls' active flags, so the test sets both to
        // imitate a raised shield.
        playerCon.shieldBallsActive = 4;

        f.Player.weAreDead();
        Assert.Equal(2, menu.gameState);
        // Counting the shots at the moment of death proves that the ship was firing, which gives
        // the empty list after 4 s its meaning.
        int shots = f.LiveShots().Count;
        f.Frames(200);

        Assert.Equal(2, menu.gameState);            // no late nowVulnerable
        Assert.False(f.Ship.Sprite!.Visible);       // no flash turns it back on
        Assert.False(f.Engines.ActiveSelf);
        Assert.True(f.Ship.ActiveSelf);             // the ship stays in place, collidable
        Assert.Equal(0, playerCon.shieldBallsActive);
        Assert.All(f.Balls, b => Assert.False(b.ActiveSelf));
        Assert.True(shots > 0);
        Assert.Empty(f.LiveShots());                // no new volleys (the old ones flew off)
        f.AssertClean();
    }

    [Fact]
    public void Death_leaves_an_explosion_for_five_seconds()
    {
        var f = new PlayerFixture();
        f.Ship.Position = new Vector3(2, -3, 0);
        f.Player.weAreDead();
        GameObject? blast = null;
        foreach (var go in f.World.Objects) if (go.Name == "endGamePart(Clone)") blast = go;
        Assert.NotNull(blast);
        Assert.Equal(new Vector3(2, -3, 1), blast!.Position);
        Assert.Equal(270, blast.Rotation);
        // Five seconds are 250 frames: the blast must still exist after 249 and be gone after 251.
        f.Frames(249);
        Assert.Equal(1, f.Live("endGamePart(Clone)"));
        f.Frames(2);
        Assert.Equal(0, f.Live("endGamePart(Clone)"));
    }

    [Theory]
    [InlineData(1, true, "ls1")]
    [InlineData(2, true, "ls2")]
    [InlineData(3, true, "ls3")]
    [InlineData(4, false, null)]
    [InlineData(5, false, null)]
    public void Extra_life(int lives, bool sound, string? icon)
    {
        var f = new PlayerFixture(lives: lives);
        // All icons start hidden, so one that shows was turned on by addLife. From four lives up
        // the expected name is null, which matches no icon, and all three must stay hidden.
        menu.ls1.Visible = menu.ls2.Visible = menu.ls3.Visible = false;
        f.Player.addLife();
        Assert.Equal(lives + 1, menu.lives);
        Assert.Equal(sound, f.Ship.Audio!.IsPlaying);
        if (sound) Assert.Same(f.Clips["bonusLifeSound"], f.Ship.Audio.Clip);
        Assert.Equal(icon == "ls1", menu.ls1.Visible);
        Assert.Equal(icon == "ls2", menu.ls2.Visible);
        Assert.Equal(icon == "ls3", menu.ls3.Visible);
    }
}
