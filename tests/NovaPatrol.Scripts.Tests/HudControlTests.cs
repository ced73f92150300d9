using System.Numerics;
using NovaPatrol.Engine;
using NovaPatrol.House;
using static NovaPatrol.Scripts.Tests.FlowWorld;

namespace NovaPatrol.Scripts.Tests;

/// <summary>Pause, quit to the title and the music setting, on the real scene.</summary>
public sealed class HudControlTests
{
    static readonly (Vector2 Min, Vector2 Max) Resting = (new(0.71f, 0.9f), new(0.99f, 0.99f));
    static readonly (Vector2 Min, Vector2 Max) Band = (new(0.2f, 0.4f), new(0.8f, 0.6f));

    readonly MemoryPreferences prefs = new();
    readonly World world;
    readonly menu m;

    public HudControlTests()
    {
        world = Load(prefs: prefs);
        m = Menu(world);
    }

    static (Vector2, Vector2) Anchors(UiText t) => (t.AnchorMin, t.AnchorMax);

    void Press(Key key) => FlowWorld.Press(world, key);

    GameObject? AlienOnField()
    {
        var found = new List<GameObject>();
        world.FindAllWithTag("alien", found);
        return found.Find(go => go.Name != "wave(Clone)");
    }

    void StartGame()
    {
        Run(world, 0.5);
        Press(Key.Enter);
        Assert.Equal(1, menu.gameState);
    }

    [Fact]
    public void Pausing_twice_restores_the_placement_and_time_and_the_tick_goes_on_where_it_stood()
    {
        StartGame();
        Run(world, 3.4);
        int timer = m.gameTimer;
        double gameTime = world.Time.Time;

        m.onPause();
        Assert.Equal(Band, Anchors(menu.pauseText));
        Assert.True(menu.backText.Visible);
        Assert.Equal(0, world.Time.TimeScale);
        Run(world, 0); // nothing moves by game time now
        for (int i = 0; i < 300; i++) world.Step(Frame);
        Assert.Equal(timer, m.gameTimer);
        Assert.Equal(gameTime, world.Time.Time);

        m.onPause();
        Assert.Equal(Resting, Anchors(menu.pauseText));
        Assert.False(menu.backText.Visible);
        Assert.Equal(1, world.Time.TimeScale);
        // The tick keeps its phase: the next one comes when it would have without the pause.
        // The tick runs at 0.1 s past each whole second of game time since set-up.
        double toNextTick = 0.1 + Math.Ceiling(gameTime - 0.1) - gameTime;
        Run(world, toNextTick - 0.05);
        Assert.Equal(timer, m.gameTimer);
        Run(world, 0.1);
        Assert.Equal(timer + 1, m.gameTimer);
        Assert.Equal(1, menu.gameState);
    }

    [Fact]
    public void Quitting_from_pause_keeps_the_high_score_the_music_and_the_abandoned_score()
    {
        StartGame();
        Assert.True(m.myAudio.IsPlaying);
        Run(world, 2);
        menu.score = 99999; // far above the stored 1650
        Run(world, 1.1);    // a tick shows it

        m.onPause();
        m.onBack();

        Assert.Equal(0, menu.gameState);
        Assert.Equal(0, menu.lives);
        Assert.Equal(1, world.Time.TimeScale);
        Assert.False(menu.pauseText.Visible);
        Assert.False(menu.backText.Visible);
        Assert.Equal(Resting, Anchors(menu.pauseText));
        Assert.True(menu.startGameText.Visible); // the title is back at once
        Assert.Equal(1650, menu.highScore);
        Assert.False(prefs.HasKey("high"));
        Assert.Equal("High 1650", menu.highScoreText.Text);
        Assert.True(m.myAudio.IsPlaying);
        Assert.Equal("Score 99999", menu.scoreText.Text);
        // Shots still in flight that hit the title's aliens score nothing: the title goes on showing
        // the abandoned game's score.
        Assert.True(RunUntil(world, () => AlienOnField() != null, 10));
        var target = AlienOnField()!;
        world.Instantiate("myShot1", target.Position, 270);
        Run(world, 5);
        Assert.True(target.IsDestroyed || target.GetComponent<alienShip>()!.shields < 10, "the shot never reached the alien");
        Assert.Equal(99999, menu.score);
        Assert.Equal("Score 99999", menu.scoreText.Text);
        Assert.Equal(0, world.ExceptionCount);
    }

    [Theory]
    // lives when the ship is destroyed, seconds from the tick that takes the life to the pause
    // (below 0: before that tick), whether the game was over and so keeps its score of 5000
    [InlineData(3, 0.1, false)]  // a next life is pending
    [InlineData(3, 1.9, false)]  // ... and just about to run
    [InlineData(1, -1, true)]    // the last ship destroyed, the tick that ends the game still to come
    [InlineData(1, 0.1, true)]   // the game over pending
    [InlineData(1, 1.9, true)]   // ... and just about to run
    [InlineData(1, 3, true)]     // the game over done, the title screen not yet back
    public void A_quit_after_losing_a_ship_never_revives_or_blows_it_up_again_and_keeps_the_score_of_a_game_already_over(int livesBefore, double waitBeforePause, bool over)
    {
        StartGame();
        Run(world, 3);
        menu.lives = livesBefore;
        menu.score = 5000;
        menu.myShip.GetComponent<playerCon>()!.weAreDead();
        if (waitBeforePause >= 0)
        {
            Assert.True(RunUntil(world, () => menu.gameState != 2, 1.1));
            Run(world, waitBeforePause - 0.1);
        }
        Assert.Equal(1, CountNamed(world, "endGamePart(Clone)"));

        m.onPause();
        m.onBack();
        Assert.Equal(1, CountNamed(world, "endGamePart(Clone)"));
        Run(world, 6);

        Assert.Equal(0, menu.gameState);
        Assert.Equal(0, menu.lives);
        Assert.Equal(over, prefs.HasKey("high"));
        if (over) Assert.Equal(5000, prefs.GetInt("high", 0));
        Assert.Equal(over ? 5000 : 1650, menu.highScore);
        Assert.Equal(over ? 1 : 0, GameStats.GamesOver);
        Assert.True(menu.startGameText.Visible);
        Assert.False(menu.myShip.Sprite!.Visible);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_quit_blows_up_a_ship_that_is_alive_once(int state)
    {
        StartGame();
        Run(world, 3);
        menu.gameState = state;
        m.onPause();
        m.onBack();
        Assert.Equal(1, CountNamed(world, "endGamePart(Clone)"));
    }

    [Fact]
    public void Bombs_held_when_a_game_ends_or_is_quit_hide_with_it()
    {
        StartGame();
        var player = menu.myShip.GetComponent<playerCon>()!;
        player.bombsAvail = 2;
        menu.bombImage.Visible = true;
        m.onPause();
        m.onBack();
        Assert.False(menu.bombImage.Visible);

        StartGame();
        player.bombsAvail = 1;
        menu.bombImage.Visible = true;
        menu.lives = 1;
        player.weAreDead();
        Assert.True(RunUntil(world, () => menu.startGameText.Visible, 6));
        Assert.False(menu.bombImage.Visible);
        Assert.Equal(0, world.ExceptionCount);
    }

    [Fact]
    public void The_title_after_a_game_shows_its_score_clear_of_the_banner_and_none_of_the_games_icons()
    {
        var ads = new HouseAds(world, 0, false);
        world.Services.Ads = ads;   // before set-up, which asks for the banner
        StartGame();
        Run(world, 2);
        var player = menu.myShip.GetComponent<playerCon>()!;
        player.bombsAvail = 2;
        menu.bombImage.Visible = true;
        menu.score = 700;           // below the stored 1650
        menu.lives = 1;
        player.weAreDead();
        Assert.True(RunUntil(world, () => menu.startGameText.Visible, 6));
        Run(world, 0.5);

        var banner = ads.Banner!;
        Assert.True(banner.IsShown);
        var strip = world.Ui.RectOf(banner.Element);
        var shown = new List<string>();
        foreach (var e in world.Ui.Elements)
        {
            if (!e.IsShown || e.Owner.Name.StartsWith("houseBanner", StringComparison.Ordinal)) continue;
            shown.Add(e.Owner.Name);
            var r = world.Ui.RectOf(e);
            bool clear = r.Max.Y <= strip.Min.Y || r.Max.X <= strip.Min.X || r.Min.X >= strip.Max.X;
            Assert.True(clear, $"{e.Owner.Name} at {r} is under the banner at {strip}");
        }
        Assert.Contains("score", shown);
        Assert.Equal("Score 700", menu.scoreText.Text);
        foreach (var icon in new[] { "bombImage", "ls1", "ls2", "ls3" }) Assert.DoesNotContain(icon, shown);

        // In the next game the score is back in its corner.
        Press(Key.Enter);
        Assert.Equal(Vector2.Zero, menu.scoreText.OffsetMax);
        Assert.True(menu.ls1.Visible);
    }

    [Fact]
    public void Music_on_and_off_are_stored_and_only_off_touches_the_music()
    {
        Run(world, 0.5);
        Assert.Equal(1, prefs.GetInt("music", -1)); // set-up stores the setting it read
        Assert.Equal(Rgba.White, m.mOnText.Color);

        m.turnMusicOff();
        Assert.Equal((0, 0), (m.playMusic, prefs.GetInt("music", -1)));
        Assert.Equal(Rgba.White, m.mOffText.Color);
        Assert.Equal(100 / 255f, m.mOnText.Color.A, 5);

        m.turnMusicOn();
        Assert.Equal((1, 1), (m.playMusic, prefs.GetInt("music", -1)));
        Assert.False(m.myAudio.IsPlaying); // music plays during a game only
        Assert.Equal(100 / 255f, m.mOffText.Color.A, 5);

        // Quit with the music playing, then music off on the title stops it at once.
        StartGame();
        m.onPause();
        m.onBack();
        Assert.True(m.myAudio.IsPlaying);
        m.turnMusicOff();
        Assert.False(m.myAudio.IsPlaying);
    }

    [Fact]
    public void The_music_setting_of_the_last_run_is_read_back()
    {
        prefs.SetInt("music", 0);
        var again = Load(prefs: prefs);
        var m2 = Menu(again);
        Run(again, 0.5);
        Press2(again, Key.Enter);
        Assert.Equal(1, menu.gameState);
        Assert.Equal(0, m2.playMusic);
        Assert.False(m2.myAudio.IsPlaying);
    }

    static void Press2(World w, Key key)
    {
        w.Input.SetKey(key, true);
        w.Step(Frame);
        w.Input.SetKey(key, false);
        w.Step(Frame);
    }
}
