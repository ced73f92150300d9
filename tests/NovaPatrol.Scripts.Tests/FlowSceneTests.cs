/*
 * Checks the scene and templates that FlowWorld.Load builds from the asset files, first as a
 * running title screen and then as data. The flow tests start a game by key, by click or by
 * calling startGame, and read the result from the static fields of menu, playerCon and GameStats.
 * Load resets those statics, so it has to come before anything a test sets or reads. The last two
 * tests walk the templates and the named objects, so that a missing or misnamed asset shows up
 * here and not in the middle of a game.
 */
using System.Numerics;
using NovaPatrol.Engine;
using NovaPatrol.Scripts;
using static NovaPatrol.Scripts.Tests.FlowWorld;

namespace NovaPatrol.Scripts.Tests;

/// <summary>The real scene: what set-up shows, and how a game is started from the title screen.</summary>
public class FlowSceneTests
{
    [Fact]
    public void The_scene_loads_and_its_title_screen_flies_level_one_as_a_demonstration()
    {
        var world = Load();
        var log = (MemoryErrorLog)world.Services.Log;
        Assert.Equal(0, world.ExceptionCount);
        // Level 1, no pass completed, state 0: the title screen flies a real level, and only the
        // state tells it from a game in play, which is state 1.
        Assert.Equal((1, 0, 0), (menu.level, menu.levelMult, menu.gameState));
        Assert.True(menu.startGameText.Visible);
        Assert.True(menu.titleText.Visible);
        Assert.False(menu.levelText.Visible);
        Assert.False(menu.pauseText.Visible);
        Assert.False(menu.backText.Visible);
        Assert.False(menu.bombImage.Visible);
        Assert.False(menu.ls3.Visible);
        Assert.Equal(50, menu.shipDamage.Value);
        Assert.False(world.Find("myJoystickPanel")!.ActiveSelf);
        Assert.Equal(17, CountNamed(world, "wave(Clone)"));
        Run(world, 3);
        // The wave template carries the tag "alien" as well, so the 17 waves count here. The total
        // must rise above 17 for the demonstration to have put out ships.
        Assert.True(world.CountWithTag("alien") > 17);
        Assert.Equal(0, world.ExceptionCount);
        Assert.Empty(log.Errors);
    }

    [Theory]
    // stored high score (none: -1), text after set-up
    [InlineData(-1, "High 1650")]
    [InlineData(8000, "High 8000")]
    public void Set_up_reads_the_stored_high_score_and_keeps_it_hidden_until_a_game_ends(int stored, string text)
    {
        var prefs = new MemoryPreferences();
        // For -1 the key is left out altogether, so that case tests the default of 1650 and not a
        // stored number.
        if (stored >= 0) prefs.SetInt("high", stored);
        Load(prefs: prefs);
        Assert.Equal(text, menu.highScoreText.Text);
        Assert.False(menu.highScoreText.Visible);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void A_start_key_starts_a_game_on_the_title_screen_and_is_ignored_during_one(Key key)
    {
        var world = Load();
        Run(world, 2);
        Press(world, key);
        Assert.Equal(1, GameStats.GamesStarted);
        Assert.Equal((1, 1, 3), (menu.gameState, menu.level, menu.lives));
        Assert.False(menu.startGameText.Visible);
        Assert.True(menu.pauseText.Visible);
        Assert.True(world.Find("myJoystickPanel")!.ActiveSelf);

        Run(world, 3);
        // A marker: starting a game puts the score back to 0, so 500 surviving the key press shows
        // that no restart took place, beside the unchanged count of games.
        menu.score = 500;
        Press(world, key);
        Assert.Equal(1, GameStats.GamesStarted);
        Assert.Equal(500, menu.score);
    }

    [Fact]
    public void A_click_on_the_start_text_starts_a_game()
    {
        var world = Load();
        var rect = world.Ui.RectOf(menu.startGameText);
        // Down in one frame and up in the next, at the centre of the text as it is laid out, makes
        // one click and must start one game.
        world.Input.PointerPosition = rect.Center;
        world.Input.PointerDown = true;
        world.Step(Frame);
        world.Input.PointerDown = false;
        world.Step(Frame);
        Assert.Equal(1, GameStats.GamesStarted);
        Assert.Equal(1, menu.gameState);
    }

    [Fact]
    public void A_second_game_starts_with_the_ship_put_back_as_new()
    {
        var world = Load();
        var m = Menu(world);
        m.startGame();
        var ship = menu.myShip;
        var player = ship.GetComponent<playerCon>()!;
        Vector3 start = ship.Position;
        // The wait also lets the calls that end the flashing run out, so the IsInvoking checks at
        // the end can only be met by the second start.
        Run(world, 3);   // past the first life's flashing

        // The first game leaves the ship moved, armed with the axe, holding bombs and a shield ball.
        ship.Position = new Vector3(4, -2, 0);
        // shotType is static and changeFire is what applies it to the ship, so the number is set
        // first. The second start has to put back both the number and the shot object.
        playerCon.shotType = 12;
        player.changeFire();
        player.bombsAvail = 2;
        menu.bombImage.Visible = true;
        player.shields[1].SetActive(true);
        playerCon.shieldBallsActive = 1;
        m.gameOver();
        // Three seconds outlast the 2.5 or so between game over and the return of the title
        // screen.
        Run(world, 3);
        Assert.True(menu.startGameText.Visible);

        m.startGame();
        Assert.Equal(start, ship.Position);
        Assert.Equal(1, playerCon.shotType);
        Assert.Equal("myShot1", player.shotTypeObj!.Name);
        Assert.Equal(0, player.bombsAvail);
        Assert.False(menu.bombImage.Visible);
        Assert.False(player.shields[1].ActiveSelf);
        Assert.Equal(0, playerCon.shieldBallsActive);
        Assert.True(player.IsInvoking("flashShip"));
        Assert.True(player.IsInvoking("nowVulnerable"));
        Assert.Equal(0, world.ExceptionCount);
    }

    /// <summary>
    /// Taps a key: one frame down, one frame up, so that the same key can be pressed anew later.
    /// This method takes precedence over the one of the same name imported from FlowWorld.
    /// </summary>
    static void Press(World world, Key key)
    {
        world.Input.SetKey(key, true);
        world.Step(Frame);
        world.Input.SetKey(key, false);
        world.Step(Frame);
    }

    [Fact]
    public void Every_alien_of_the_tables_has_a_template_and_every_template_the_parts_its_code_needs()
    {
        var world = Load();
        foreach (var rows in WaveTable.Levels)
            foreach (var row in rows)
            {
                // Fills a fresh wave for each index of the row, as the alien may depend on k. A
                // row that draws its alien at random is tried only with the numbers this seed
                // gives.
                for (int k = 0; k < row.Waves; k++)
                {
                    // Counter rows name their alien through k; random rows draw from a small range.
                    var w = new waveScript();
                    row.Fill(w, k, world.Random);
                    Assert.True(world.Templates.ContainsKey("alien" + w.whichAlien), "alien" + w.whichAlien);
                }
            }
        foreach (var (name, t) in world.Templates)
        {
            var def = t.Def;
            // The longer prefix is tested first, because "alienShot1" also starts with "alien" and
            // would otherwise be checked as a ship. Names that fit no branch, such as "wave" and
            // the particle effects, are checked separately below.
            if (name.StartsWith("alienShot", StringComparison.Ordinal)) Check(def, "alienShot", "alienShot", "alienShot");
            else if (name.StartsWith("alien", StringComparison.Ordinal)) Check(def, "alien", "alien", "alienShip");
            else if (name.StartsWith("myShot", StringComparison.Ordinal)) Check(def, null, "playerShot", "myShot");
            else if (Array.IndexOf(BonusNames, name) >= 0) Check(def, "bonus", "bonus", "bonusScript");
        }
        Assert.Equal("alien", world.GetTemplate("wave").Def.Tag);
        Assert.Null(world.GetTemplate("wave").Def.Collider);
        foreach (var effect in new[] { "hitpart", "smallHitpart", "bulOnBulpart", "bombPart", "endGamePart" })
            Assert.NotNull(world.GetTemplate(effect).Def.Particles);
        // The patterns are anchored at both ends, so "alienShot3" counts as a shot and not as an
        // alien. The totals are exact: adding or removing a numbered template means changing them
        // here.
        int aliens = 0, shots = 0, mine = 0;
        foreach (var name in world.Templates.Keys)
        {
            if (System.Text.RegularExpressions.Regex.IsMatch(name, "^alien[0-9]+$")) aliens++;
            if (System.Text.RegularExpressions.Regex.IsMatch(name, "^alienShot[1-9]$")) shots++;
            if (System.Text.RegularExpressions.Regex.IsMatch(name, "^myShot[1-8]$")) mine++;
        }
        Assert.Equal((32, 9, 8), (aliens, shots, mine));
    }

    /// <summary>
    /// Requires a body, a collider, a picture and the component that runs the object. A null tag
    /// means the template must have no tag, as with the player's shots. The picture must bear the
    /// template's own name; with no picture on the object or its direct children, the comparison
    /// fails against null.
    /// </summary>
    static void Check(ObjectDef def, string? tag, string layer, string component)
    {
        Assert.Equal(tag, def.Tag);
        Assert.Equal(layer, def.Layer);
        Assert.True(def.Body, def.Name + " has no body");
        Assert.NotNull(def.Collider);
        // The picture may sit on a child that turns it.
        var sprite = def.Sprite ?? def.Children.Find(c => c.Sprite != null)?.Sprite;
        Assert.Equal(def.Name, sprite?.Sprite);
        Assert.Contains(def.Components, c => c.Type == component);
    }

    [Fact]
    public void Every_named_scene_object_the_game_binds_is_there()
    {
        var world = Load();
        string[] texts = ["score", "high", "start", "title", "www", "more", "pause", "back", "level", "mOn", "mOff", "music"];
        // A missing object yields null here, which fails the type check as a plain assertion
        // instead of a null reference error.
        foreach (var t in texts) Assert.IsType<UiText>(world.Find(t)?.Ui);
        foreach (var i in new[] { "bombImage", "ls1", "ls2", "ls3", "joystickPic" }) Assert.IsType<UiImage>(world.Find(i)?.Ui);
        Assert.IsType<UiSlider>(world.Find("Slider")?.Ui);
        Assert.IsType<UiPanel>(world.Find("myJoystickPanel")?.Ui);
        foreach (var o in new[] { "myShip", "background", "sb0", "sb1", "sb2", "sb3" }) Assert.NotNull(world.Find(o));
        var ship = world.Find("myShip")!;
        Assert.NotNull(ship.GetComponent<playerCon>());
        Assert.NotNull(ship.Body);
        Assert.NotNull(ship.Collider);
        Assert.NotNull(ship.Audio);
        for (int i = 0; i < 4; i++)
        {
            var ball = world.Find("sb" + i)!;
            Assert.NotNull(ball.GetComponent<shielddBall>());
            // The shield balls sit around the ship at about 1.6 units; the range leaves room for
            // rounding in the scene's positions.
            Assert.InRange(Vector3.Distance(ball.Position, ship.Position), 1.5f, 1.7f);
        }
        var m = Menu(world);
        Assert.Same(world.Find("mOn")!.Ui, m.mOnText);
        Assert.Equal("myMusic", m.myMusic.Name);
        Assert.True(m.myAudio.Loop);
        // Anchors are fractions of the screen: the pause text spans 0.71 to 0.99 across and 0.9 to
        // 0.99 on the other axis.
        Assert.Equal(new Vector2(0.71f, 0.9f), menu.pauseText.AnchorMin);
        Assert.Equal(new Vector2(0.99f, 0.99f), menu.pauseText.AnchorMax);
    }
}
