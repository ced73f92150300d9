/*
 * Checks the player's weapons: what changeFire sets for each weapon number, which shots a volley
 * makes, when volleys come, which sound plays and when a bomb may go off. A weapon is chosen by
 * writing the static playerCon.shotType and then calling changeFire, which takes over the values
 * and restarts the firing. Tests then either call fire directly, for one volley with no time
 * passing, or advance frames and let the timed firing run. Since the weapon values are static
 * while the shot count, delay and clip sit on the player, the tests read both places. Bomb tests
 * use fireBomb directly or go through keys and the icon.
 */
using System.Numerics;
using NovaPatrol.Engine;

namespace NovaPatrol.Scripts.Tests;

public class WeaponTests
{
    /// <summary>
    /// Setting shotType is not enough by itself; changeFire has to follow. No frame has run on
    /// return, so no timed volley has come yet and a test can count the shots of its own fire
    /// calls.
    /// </summary>
    static PlayerFixture Armed(int weapon, ulong seed = 1)
    {
        var f = new PlayerFixture(seed);
        playerCon.shotType = weapon;
        f.Player.changeFire();
        return f;
    }

    /// <summary>
    /// Angles keep the order of the shots and are not reduced to 0 to 360, so 450 stays distinct
    /// from 90.
    /// </summary>
    static List<float> Rotations(List<GameObject> shots)
    {
        var list = new List<float>();
        foreach (var s in shots) list.Add(s.Rotation);
        return list;
    }

    // Shots of one volley of the ring form, for every count of the table: the step is 360 div n.
    [Theory]
    [InlineData(1, new[] { 270f })]
    [InlineData(2, new[] { 270f, 450f })]
    [InlineData(3, new[] { 270f, 390f, 510f })]
    [InlineData(4, new[] { 270f, 360f, 450f, 540f })]
    [InlineData(5, new[] { 270f, 342f, 414f, 486f, 558f })]
    [InlineData(6, new[] { 270f, 330f, 390f, 450f, 510f, 570f })]
    [InlineData(7, new[] { 270f, 321f, 372f, 423f, 474f, 525f, 576f, 627f })]
    [InlineData(8, new[] { 270f, 315f, 360f, 405f, 450f, 495f, 540f, 585f })]
    [InlineData(9, new[] { 270f, 310f, 350f, 390f, 430f, 470f, 510f, 550f, 590f })]
    public void Ring_volley_angles(int numShots, float[] rotations)
    {
        var f = new PlayerFixture();
        playerCon.shotType = 1;
        f.Player.changeFire();
        // The count is set after changeFire, which would otherwise overwrite it with the 1 of
        // weapon 1. For 7 the whole-number step is 51, and 7 * 51 = 357 is still below 360, so an
        // eighth shot goes out at 627. The other counts divide 360 evenly and give exactly that
        // many shots.
        f.Player.numShots = numShots;
        f.Player.fire();
        Assert.Equal(rotations, Rotations(f.LiveShots()));
        Assert.All(f.LiveShots(), s => Assert.Equal(new Vector3(0, -6, 1), s.Position));
        f.AssertClean();
    }

    [Fact]
    public void Weapon_2_fires_up_and_down_left_and_down_right()
    {
        var f = Armed(2);
        f.Player.fire();
        f.Frames(1);   // the shots' set-up gives their velocity
        var headings = new List<int>();
        foreach (var s in f.LiveShots())
        {
            var v = s.Body!.Velocity;
            Assert.Equal(15f, v.Length(), 3);
            // Atan2 gives -180 to 180, so 360 is added before the remainder: -150 becomes 210. A
            // heading is the shot's rotation less 180, so the rotations 270, 390 and 510 fly at
            // 90, 210 and 330.
            headings.Add((int)MathF.Round((MathF.Atan2(v.Y, v.X) * 180 / MathF.PI + 360) % 360));
        }
        Assert.Equal(new[] { 90, 210, 330 }, headings);
    }

    [Theory]
    [InlineData(10, "myShot2")]
    [InlineData(11, "myShot6")]
    [InlineData(18, "myShot7")]
    public void Twin_form_fires_two_straight_up_beside_the_wings(int weapon, string template)
    {
        var f = Armed(weapon);
        f.Ship.Position = new Vector3(2, -4, 0);
        f.Player.fire();
        var shots = f.LiveShots();
        Assert.Equal(2, shots.Count);
        // The shots start 1 to either side of the ship and 0.6 above it, at depth 1 although the
        // ship is at 0: from (2, -4) that is x 1 and 3 at y -3.4.
        Assert.Equal(new Vector3(1, -3.4f, 1), shots[0].Position);
        Assert.Equal(new Vector3(3, -3.4f, 1), shots[1].Position);
        Assert.All(shots, s => Assert.Equal(270f, s.Rotation));
        Assert.All(shots, s => Assert.Equal(template + "(Clone)", s.Name));
        // The left shot is made first, so tempShot is left holding the right one.
        Assert.Same(shots[1], f.Player.tempShot);
    }

    [Fact]
    public void Spinning_form_fires_one_axe_that_spins_and_pierces()
    {
        var f = Armed(12);
        f.Player.fire();
        var shot = Assert.Single(f.LiveShots());
        Assert.Equal("myShot3(Clone)", shot.Name);
        Assert.Equal(1120f, shot.Body!.AngularVelocity);
        // These values are static on playerCon and are set by the switch, not by the shot.
        Assert.Equal((7, true, 10), (playerCon.shotPower, playerCon.shotRemain, playerCon.shotSpeed));
    }

    // The weapon table as designed: template, shots (0: drawn from 4 to 9), delay, gun clip
    // ("" keeps laserBuller, the clip of weapon 16 before it), speed, turn speed, power, piercing.
    [Theory]
    [InlineData(1, "myShot1", 1, 0.3f, "singBullet", 15, 0, 1, false)]
    [InlineData(2, "myShot1", 3, 0.3f, "singBullet", 15, 0, 1, false)]
    [InlineData(3, "myShot1", 0, 0.3f, "multBullet", 15, 0, 1, false)]
    [InlineData(4, "myShot1", 5, 0.4f, "multBullet", 15, 15, 1, false)]
    [InlineData(5, "myShot1", 9, 0.4f, "multBullet", 15, 15, 1, false)]
    [InlineData(6, "myShot1", 3, 0.3f, "multBullet", 15, 5, 1, false)]
    [InlineData(7, "myShot1", 5, 0.5f, "multBullet", 15, 5, 1, false)]
    [InlineData(8, "myShot1", 9, 0.6f, "", 15, 5, 1, false)]
    [InlineData(9, "myShot2", 1, 0.2f, "flameBullet", 16, 0, 2, false)]
    [InlineData(10, "myShot2", 2, 0.2f, "flameBullet", 16, 0, 2, false)]
    [InlineData(11, "myShot6", 2, 0.25f, "flameBullet", 16, 0, 2, false)]
    [InlineData(12, "myShot3", 1, 0.5f, "axeBullet", 10, 0, 7, true)]
    [InlineData(13, "myShot4", 1, 0.04f, "", 14, 0, 1, false)]
    [InlineData(14, "myShot5", 1, 0.3f, "laserBuller", 12, 0, 3, true)]
    [InlineData(15, "myShot5", 3, 0.3f, "laserBuller", 12, 0, 2, true)]
    [InlineData(16, "myShot5", 3, 0.3f, "laserBuller", 12, 15, 2, true)]
    [InlineData(17, "myShot7", 1, 0.2f, "machineGunSound", 16, 0, 2, false)]
    [InlineData(18, "myShot7", 2, 0.22f, "machineGunSound", 16, 0, 2, false)]
    [InlineData(19, "myShot8", 1, 1f, "", 8, 0, 999, true)]
    public void Each_weapon_sets_its_values_and_a_switch_resets_what_the_one_before_left(
        int weapon, string template, int shots, float delay, string clip, int speed, int turn, int power, bool piercing)
    {
        var f = new PlayerFixture();
        // From a piercing, turning weapon, so the reset of each switch shows.
        playerCon.shotType = 16;
        // Weapon 16 leaves turn speed 15, power 2, piercing on and the laserBuller clip. Weapon 1
        // after it must show 0, 1 and off, while a row with an empty clip must still show
        // laserBuller.
        f.Player.changeFire();
        playerCon.shotType = weapon;
        f.Player.changeFire();
        Assert.Equal(template, f.Player.shotTypeObj!.Name);
        Assert.Equal(delay, f.Player.shotDelay);
        Assert.Equal(clip == "" ? "laserBuller" : clip, f.Player.gunSound!.Name);
        Assert.Equal((speed, turn, power, piercing),
            (playerCon.shotSpeed, playerCon.shotRotSpeed, playerCon.shotPower, playerCon.shotRemain));
        // Weapon 3 draws its count at random, so only its range can be checked here.
        if (shots > 0) Assert.Equal(shots, f.Player.numShots);
        else Assert.InRange(f.Player.numShots, 4, 9);
        f.AssertClean();
    }

    /// <summary>
    /// A number with no row still clears turn speed and piercing and sets power 1 and speed 10, but
    /// the template and the delay stay those of weapon 12.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    [InlineData(-1)]
    public void A_number_outside_the_table_only_resets_and_restarts(int weapon)
    {
        var f = Armed(12);
        float delay = f.Player.shotDelay;
        playerCon.shotType = weapon;
        f.Player.changeFire();
        Assert.Equal((0, false, 1, 10), (playerCon.shotRotSpeed, playerCon.shotRemain, playerCon.shotPower, playerCon.shotSpeed));
        Assert.Equal("myShot3", f.Player.shotTypeObj!.Name);
        Assert.Equal(delay, f.Player.shotDelay);
        // 60 frames are 1.2 s, more than twice the delay of 0.5 s. Volleys do come due in that
        // time, as the sound shows, but they make no shots.
        f.Frames(60);
        Assert.Empty(f.LiveShots());
        Assert.True(f.Ship.Audio!.IsPlaying);   // the gun still sounds
        f.AssertClean();
    }

    [Fact]
    public void Weapon_3_draws_its_count_at_each_switch_and_keeps_it()
    {
        var seen = new HashSet<int>();
        var f = new PlayerFixture();
        // With 200 draws over six possible counts, all of 4 to 9 are practically certain to turn
        // up, which the set's size of 6 then confirms.
        for (int i = 0; i < 200; i++)
        {
            playerCon.shotType = 3;
            f.Player.changeFire();
            Assert.InRange(f.Player.numShots, 4, 9);
            seen.Add(f.Player.numShots);
        }
        Assert.Equal(6, seen.Count);

        int n = f.Player.numShots;
        // A volley has one shot more than n when the whole-number step leaves a remainder: for 7,
        // 360 % 51 is 3, so 8 shots; for 8, 360 % 45 is 0, so 8 as well.
        int perVolley = 360 % (360 / n) == 0 ? n : n + 1;
        int before = f.World.SpawnCount;
        // At 50 frames a second the first volley takes 5 frames and each later one 15, with 2 to
        // spare. SpawnCount also includes shots that are already gone. Exactly four volleys show
        // too that the 200 switches before left only one firing cycle running.
        f.Frames(5 + 15 * 3 + 2);   // volleys at 0.1, 0.4, 0.7 and 1.0 s
        Assert.Equal(n, f.Player.numShots);
        Assert.Equal(4 * perVolley, f.World.SpawnCount - before);
        f.AssertClean();
    }

    [Fact]
    public void First_volley_comes_a_tenth_after_each_switch()
    {
        var f = Armed(1);
        // A tenth of a second is 5 frames, so 4 frames are just short of the first volley and 6
        // just past it.
        f.Frames(4);
        Assert.Empty(f.LiveShots());
        f.Frames(2);
        Assert.Single(f.LiveShots());
        // Quick pickups keep pushing the fire back.
        for (int i = 0; i < 5; i++)
        {
            // Each switch comes 3 frames after the last and starts the 5-frame wait anew, so these
            // 15 frames add no shot. The next volley falls between 4 and 6 frames after the final
            // switch.
            f.Frames(3);
            playerCon.shotType = 1;
            f.Player.changeFire();
        }
        Assert.Single(f.LiveShots());
        f.Frames(4);
        Assert.Single(f.LiveShots());
        f.Frames(2);
        Assert.Equal(2, f.LiveShots().Count);
    }

    [Fact]
    public void Gun_sound_follows_the_row_and_unchanged_rows_keep_the_clip_before()
    {
        // The order matters: weapons 8, 13 and 19 set no clip, so each must follow a row that
        // does, and the expected clip is the one from that row.
        var f = new PlayerFixture();
        (int weapon, string clip)[] steps =
        {
            (1, "singBullet"), (8, "singBullet"), (4, "multBullet"), (13, "multBullet"), (9, "flameBullet"),
            (19, "flameBullet"), (12, "axeBullet"), (14, "laserBuller"), (17, "machineGunSound"),
        };
        foreach (var (weapon, clip) in steps)
        {
            playerCon.shotType = weapon;
            f.Player.changeFire();
            Assert.Same(f.Clips[clip], f.Player.gunSound);
        }
    }

    [Fact]
    public void A_volley_is_silent_while_another_sound_plays()
    {
        var f = Armed(1);
        f.Player.playBonusSound();
        // The volley shares the ship's one audio source, so it leaves a playing clip alone but
        // still makes its shot. That is why two shots are counted at the end though only the
        // second was heard.
        f.Player.fire();
        Assert.Same(f.Clips["bonusSound"], f.Ship.Audio!.Clip);
        f.Ship.Audio.Stop();
        f.Player.fire();
        Assert.Same(f.Clips["singBullet"], f.Ship.Audio.Clip);
        Assert.Equal(1f, f.Ship.Audio.Pitch);
        Assert.Equal(2, f.LiveShots().Count);
    }

    /// <summary>
    /// fireBomb itself does not look at the stock: with 0 held it still launches and goes to -1.
    /// Keeping an empty stock from firing is up to the callers, through the icon, which stays
    /// visible only while more than 0 are left.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(0, -1, false)]
    [InlineData(3, 2, true)]
    public void Fire_bomb(int held, int left, bool iconAfter)
    {
        var f = new PlayerFixture();
        f.Player.bombsAvail = held;
        menu.bombImage.Visible = held > 0;
        f.Ship.Position = new Vector3(1, 2, 0);
        f.Player.fireBomb();
        Assert.Equal(left, f.Player.bombsAvail);
        Assert.Equal(iconAfter, menu.bombImage.Visible);
        var bomb = Assert.Single(f.LiveShots());
        Assert.Equal("myShot8(Clone)", bomb.Name);
        // The bomb starts at the ship's place but at depth 1, like the other shots.
        Assert.Equal(new Vector3(1, 2, 1), bomb.Position);
        Assert.True(bomb.GetComponent<myShot>()!.bomb);
        Assert.False(f.Ship.Audio!.IsPlaying);
    }

    [Fact]
    public void Bomb_keys_and_click_act_only_while_the_icon_shows_in_a_running_game()
    {
        // The gun is never armed here, so every live shot in this test is a bomb.
        var f = new PlayerFixture();
        var input = f.World.Input;
        var keys = new[] { Key.B, Key.GamepadX, Key.GamepadY };
        foreach (var key in keys)
        {
            input.SetKey(key, true);
            f.Frames(1);
            input.SetKey(key, false);
            f.Frames(1);
        }
        Assert.Empty(f.LiveShots());   // no icon, no bomb

        f.Player.bombsAvail = 2;
        menu.bombImage.Visible = true;
        f.World.Time.TimeScale = 0;    // paused: the key waits for the game
        input.SetKey(Key.B, true);
        f.Frames(1);
        input.SetKey(Key.B, false);
        f.Frames(1);
        Assert.Equal(2, f.Player.bombsAvail);
        f.World.Time.TimeScale = 1;
        menu.gameState = 0;            // after a game over the icon may still show: no game, no bomb
        input.SetKey(Key.B, true);
        f.Frames(1);
        input.SetKey(Key.B, false);
        f.Frames(1);
        Assert.Equal(2, f.Player.bombsAvail);
        menu.gameState = 1;
        input.SetKey(Key.B, true);
        f.Frames(3);                   // held: one press, one bomb
        Assert.Equal(1, f.Player.bombsAvail);
        // The key must be seen released for a frame before another press counts as new.
        input.SetKey(Key.B, false);
        f.Frames(1);
        input.SetKey(Key.GamepadY, true);
        f.Frames(1);
        Assert.Equal(0, f.Player.bombsAvail);
        Assert.False(menu.bombImage.Visible);
        input.SetKey(Key.GamepadY, false);
        f.Frames(1);
        input.SetKey(Key.GamepadX, true);
        f.Frames(1);
        // A bomb fired here would have taken the stock to -1, so 0 shows that the key was ignored.
        Assert.Equal(0, f.Player.bombsAvail);   // the icon went with the last bomb

        // The icon's click: the UI only fires on a shown element.
        menu.bombImage.OnClick = new ControlBinding(f.Player, nameof(playerCon.bombControl));
        // The icon is hidden at this point, so the click must not reach bombControl; the second
        // click, with the icon shown again, does.
        Click(f);
        Assert.Equal(0, f.Player.bombsAvail);
        f.Player.bombsAvail = 1;
        menu.bombImage.Visible = true;
        Click(f);
        Assert.Equal(0, f.Player.bombsAvail);
        // Three bombs in all: one from B, one from the gamepad's Y and one from the click on the
        // shown icon.
        Assert.Equal(3, f.LiveShots().Count);
        f.AssertClean();
    }

    /// <summary>
    /// The point (100, 100) has to lie on the bomb icon, so moving or resizing the icon may mean
    /// changing it here. Press and release each get a frame of their own.
    /// </summary>
    static void Click(PlayerFixture f)
    {
        f.World.Input.PointerPosition = new Vector2(100, 100);
        f.World.Input.PointerDown = true;
        f.Frames(1);
        f.World.Input.PointerDown = false;
        f.Frames(1);
    }
}
