/*
 * Tests menu.gameControl, the tick that counts level time, pays for cleared levels and handles a
 * lost ship. Some tests call it directly, which advances the tick count without moving the world's
 * clock; others run frames, so that the menu's own ticks and delayed calls happen in game time.
 * The states met here are 0 for the title, 1 for play, 2 for a ship just lost, 3 for the wait
 * after it and 4 once the next ship is back. Level, lives, score and state are static, so each
 * test loads a world before setting them.
 */
using System.Numerics;
using NovaPatrol.Engine;
using NovaPatrol.Scripts;
using static NovaPatrol.Scripts.Tests.FlowWorld;

namespace NovaPatrol.Scripts.Tests;

/// <summary>The one-second tick: when a level ends, what it pays, and how a lost ship is counted.</summary>
public class FlowTickTests
{
    /// <summary>A game in level 1 with nothing tagged "alien" left on the field.</summary>
    static (World, menu) EmptyLevelOne()
    {
        // Load comes first because it resets the statics, and cleanUp last because anything tagged
        // "alien" after the start would hold the level open.
        var world = Load();
        var m = Menu(world);
        m.startGame();
        m.cleanUp();
        return (world, m);
    }

    [Theory]
    // state, leave one wave pending, ticks, level after them
    [InlineData(1, false, 40, 1)]
    [InlineData(1, false, 41, 2)]
    [InlineData(1, true, 60, 1)]
    [InlineData(3, false, 60, 1)]
    [InlineData(4, false, 60, 1)]
    public void A_level_ends_after_its_minimum_time_only_while_playing_and_with_no_alien_left(int state, bool pendingWave, int ticks, int levelAfter)
    {
        var (world, m) = EmptyLevelOne();
        // The wave itself is tagged "alien", so it holds the level open before any ship has come
        // from it. No frame is run, so it stays pending through all the ticks.
        if (pendingWave) world.Instantiate("wave", Vector3.Zero, 0);
        menu.gameState = state;
        // Level 1 holds through tick 40 and ends on tick 41. The 60 ticks of the other cases are
        // well past that, so only the wave or the state can be what keeps the level.
        for (int i = 0; i < ticks; i++) m.gameControl();
        Assert.Equal(levelAfter, menu.level);
    }

    [Fact]
    public void A_level_held_open_by_a_lost_ship_ends_at_the_first_tick_back_in_play()
    {
        var (_, m) = EmptyLevelOne();
        menu.gameState = 4;
        // The timer goes on counting in state 4, though the level can't end there. After 50 ticks
        // the minimum is long past, so a single tick in state 1 is enough.
        for (int i = 0; i < 50; i++) m.gameControl();
        Assert.Equal(1, menu.level);
        menu.gameState = 1;
        m.gameControl();
        Assert.Equal(2, menu.level);
    }

    [Fact]
    public void Any_alien_left_keeps_the_level_open()
    {
        var (world, m) = EmptyLevelOne();
        var straggler = world.Instantiate("alien5", new Vector3(0, 5, 1), 0);
        // 45 ticks exceed the 41 that end an empty level 1, so the straggler alone keeps it open.
        // Once destroyed, it is out of the count by the next tick, with no frame in between.
        for (int i = 0; i < 45; i++) m.gameControl();
        Assert.Equal(1, menu.level);
        world.Destroy(straggler);
        m.gameControl();
        Assert.Equal(2, menu.level);
    }

    [Theory]
    // level left, passes done, points
    [InlineData(1, 0, 2000)]
    [InlineData(2, 0, 3000)]
    [InlineData(3, 0, 4000)]
    [InlineData(4, 0, 5000)]
    [InlineData(5, 0, 1000)]
    [InlineData(5, 2, 1000)]
    [InlineData(2, 3, 3000)]
    public void Clearing_a_level_pays_a_thousand_times_the_level_entered_within_its_pass(int from, int passes, int points)
    {
        var (_, m) = EmptyLevelOne();
        menu.level = from;
        menu.levelMult = passes;
        menu.score = 700;
        // Far past the minimum time, so one tick ends the level. Leaving level 2 enters level 3
        // and pays 3000, making 3700; leaving 5 wraps round to level 1 and pays 1000, whatever the
        // number of passes. The starting 700 shows that the points are added to the score.
        m.gameTimer = 99;
        m.gameControl();
        Assert.Equal(700 + points, menu.score);
    }

    [Theory]
    // lives when the ship is lost, lives after the tick, state after it, icon that nextLife hides
    [InlineData(4, 3, 3, "ls3")]
    [InlineData(3, 2, 3, "ls2")]
    [InlineData(2, 1, 3, "ls1")]
    public void A_lost_ship_with_lives_to_spare_comes_back_two_seconds_after_the_tick(int livesBefore, int livesAfter, int stateAfter, string hidden)
    {
        var world = Load();
        var m = Menu(world);
        m.startGame();
        menu.lives = livesBefore;
        // All three icons are shown first, so that the one nextLife hides stands out. It is the
        // icon numbered like the lives left: going from 3 lives to 2 hides ls2.
        foreach (var icon in new[] { menu.ls1, menu.ls2, menu.ls3 }) icon.Visible = true;
        menu.shipDamage.Value = 0;
        menu.gameState = 2;

        // The tick takes the life and moves state 2 to 3 at once; the rest is left to the delayed
        // nextLife.
        m.gameControl();
        Assert.Equal(livesAfter, menu.lives);
        Assert.Equal(stateAfter, menu.gameState);
        Assert.Equal(1, GameStats.ShipsLost);

        // 1.9 and then 0.2 seconds bracket the two-second delay: still waiting at 1.9, back with
        // full shipDamage of 50 at 2.1.
        Run(world, 1.9);
        Assert.Equal(3, menu.gameState);
        Run(world, 0.2);
        Assert.Equal(4, menu.gameState);
        Assert.Equal(50, menu.shipDamage.Value);
        foreach (var name in new[] { "ls1", "ls2", "ls3" })
            Assert.Equal(name != hidden, ((UiImage)world.Find(name)!.Ui!).Visible);
        Assert.Equal(0, GameStats.GamesOver);
    }

    [Fact]
    public void The_last_ship_ends_the_game_at_the_tick_and_the_game_is_over_two_seconds_later()
    {
        var world = Load();
        var m = Menu(world);
        m.startGame();
        menu.lives = 1;
        menu.gameState = 2;
        m.gameControl();
        Assert.Equal(0, menu.lives);
        // With no life left the state drops to 0 at the tick itself, while GamesOver only rises
        // when the delayed gameOver runs two seconds later.
        Assert.Equal(0, menu.gameState);
        Run(world, 1.9);
        Assert.Equal(0, GameStats.GamesOver);
        Run(world, 0.2);
        Assert.Equal(1, GameStats.GamesOver);
        Assert.False(menu.startGameText.Visible);
        // The title returns about 2.5 seconds after game over, so 2.6 just covers it.
        Run(world, 2.6);
        Assert.True(menu.startGameText.Visible);
        Assert.True(menu.highScoreText.Visible);
        Assert.False(menu.pauseText.Visible);
        Assert.False(world.Find("myJoystickPanel")!.ActiveSelf);
    }

    [Fact]
    public void Game_over_stops_the_music_shows_the_interstitial_2_3_s_later_and_the_title_with_its_banner_0_2_s_after_that()
    {
        var world = Load();
        var ads = new RecordingAds(world);
        world.Services.Ads = ads;   // before set-up, which starts the ads
        var m = Menu(world);
        Run(world, 125);            // the first interstitial is asked for within two minutes of start-up
        Assert.Single(ads.Interstitials);

        m.startGame();
        Run(world, 1);
        Assert.False(ads.Banners[0].IsShown);
        Assert.True(m.myAudio.IsPlaying);
        menu.lives = 1;
        menu.gameState = GameState.ShipDestroyed;
        // Up to one second until the menu's own tick notices the lost ship, two more until
        // gameOver, and a little slack make 3.2.
        Assert.True(RunUntil(world, () => GameStats.GamesOver == 1, 3.2));
        double over = world.Time.Time;
        Assert.False(m.myAudio.IsPlaying);

        Run(world, 3);
        double inter = ads.Of("showInterstitial").Single().Time, title = ads.Of("showBanner").Last().Time;
        // Calls fall on whole frames of about 0.017 seconds, so a tolerance of 0.02 allows an
        // error of one frame and no more.
        Assert.Equal(2.3, inter - over, 0.02);
        Assert.Equal(0.2, title - inter, 0.02);
        Assert.True(ads.Banners[0].IsShown);
        Assert.True(menu.startGameText.Visible);

        m.startGame();
        Assert.False(ads.Banners[0].IsShown);
        Assert.Equal(0, world.ExceptionCount);
    }

    [Fact]
    public void Each_level_is_timed_from_its_own_start()
    {
        var (world, m) = EmptyLevelOne();
        for (int i = 0; i < 41; i++) m.gameControl();
        Assert.Equal(2, menu.level);
        // Level 2 must be emptied as well, or its aliens would keep it open whatever the timer
        // says.
        m.cleanUp();
        // Level 2 lasts at least 34 ticks of its own, however long level 1 took.
        for (int i = 0; i < 34; i++) m.gameControl();
        Assert.Equal(2, menu.level);
        m.gameControl();
        Assert.Equal(3, menu.level);
        Assert.Equal(0, world.ExceptionCount);
    }

    /// <summary>
    /// Passes everything on to a MemoryPreferences and counts the writes of "high". Tests put
    /// starting values straight into Inner, so these are not counted.
    /// </summary>
    sealed class CountingPrefs : IPreferences
    {
        public readonly MemoryPreferences Inner = new();
        public int HighWrites;
        public int GetInt(string key, int defaultValue) => Inner.GetInt(key, defaultValue);
        public bool HasKey(string key) => Inner.HasKey(key);
        public void SetInt(string key, int value)
        {
            if (key == "high") HighWrites++;
            Inner.SetInt(key, value);
        }
    }

    [Theory]
    // score at game over, stored high score, writes of "high", high score after, its text shown at once
    [InlineData(2500, 1650, 1, 2500, true)]
    [InlineData(1650, 1650, 1, 1650, true)]
    [InlineData(1649, 1650, 0, 1650, false)]
    [InlineData(0, 1650, 0, 1650, false)]
    public void Game_over_stores_a_score_that_reaches_the_high_score_and_leaves_a_lower_one_alone(int score, int stored, int writes, int highAfter, bool shownAtOnce)
    {
        var prefs = new CountingPrefs();
        prefs.Inner.SetInt("high", stored);
        var world = Load(prefs: prefs);
        var m = Menu(world);
        m.startGame();
        menu.score = score;
        m.gameOver();

        Assert.Equal(writes, prefs.HighWrites);
        Assert.Equal(highAfter, prefs.GetInt("high", -1));
        Assert.Equal(highAfter, menu.highScore);
        Assert.Equal("High " + highAfter, menu.highScoreText.Text);
        Assert.Equal(shownAtOnce, menu.highScoreText.Visible);
        Assert.Equal(0, menu.gameState);

        // The title screen shows the high score in the end, so a score below the record only
        // delays the text.
        Run(world, 2.6);
        Assert.True(menu.highScoreText.Visible);
        Assert.Equal("High " + highAfter, menu.highScoreText.Text);
    }

    [Theory]
    [InlineData(2, 0)]    // a next life pending
    [InlineData(1, 0)]    // a game over pending
    [InlineData(1, 2.05)] // the game over done, its title screen and interstitial pending
    public void A_new_game_started_while_the_last_ones_loss_is_pending_is_left_alone(int livesWhenLost, double quitAfter)
    {
        var world = Load();
        var m = Menu(world);
        m.startGame();
        menu.lives = livesWhenLost;
        menu.gameState = 2;
        m.gameControl();
        // 2.05 seconds is just after the delayed gameOver and before the interstitial, due 2.3
        // seconds later, so that case quits with showInter still waiting.
        Run(world, quitAfter);
        // Quit: the title screen returns while the loss is still pending.
        menu.gameState = 0;
        m.showStart();
        // Read after the quit, since the 2.05 case has already counted one game over. What matters
        // is that the number doesn't rise during the new game.
        int gamesOver = GameStats.GamesOver;

        m.startGame();
        // Starting a game must cancel these delayed calls. One left over would take effect in the
        // new game, for instance by ending it or by bringing back the title.
        foreach (var pending in new[] { "nextLife", "gameOver", "showStart", "showInter" })
            Assert.False(m.IsInvoking(pending), pending);
        // Longer than the delays still pending, so a call that escaped cancelling would have run
        // by now.
        Run(world, 3);
        Assert.Equal(1, menu.gameState);
        Assert.Equal(3, menu.lives);
        Assert.Equal(gamesOver, GameStats.GamesOver);
        Assert.True(menu.ls2.Visible);
        Assert.False(menu.startGameText.Visible);
        Assert.True(menu.pauseText.Visible);
    }

    [Fact]
    public void The_score_text_follows_the_score_every_tick_on_the_title_screen_and_in_play()
    {
        var world = Load();
        Assert.Equal("Score 0", menu.scoreText.Text);
        menu.score = 1234;
        // Just over a second, so that at least one tick falls within it.
        Run(world, 1.05);
        Assert.Equal("Score 1234", menu.scoreText.Text);

        Menu(world).startGame();
        // No frame has run since the start, so startGame itself must refresh the text without
        // waiting for a tick.
        Assert.Equal("Score 0", menu.scoreText.Text);
        menu.score = 77;
        Run(world, 1.05);
        Assert.Equal("Score 77", menu.scoreText.Text);
    }

    [Fact]
    public void The_tick_counts_on_the_title_screen_but_never_ends_the_demonstration_level()
    {
        var world = Load();
        var m = Menu(world);
        Run(world, 120);
        Assert.Equal(1, menu.level);
        // Some 119 ticks are far beyond the 41 that end level 1 in play, and no alien is left.
        // Only the title's state 0 keeps the level from ending.
        Assert.True(m.gameTimer >= 119);
        Assert.Equal(0, world.CountWithTag("alien"));
        Assert.Equal(0, world.ExceptionCount);
    }
}
