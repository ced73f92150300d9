using NovaPatrol.Engine;
using static NovaPatrol.Scripts.Tests.FlowWorld;

namespace NovaPatrol.Scripts.Tests;

/// <summary>
/// The assists on the real scene: each changes only what it says (the game's speed, the ships it
/// starts with), the designed game is what the defaults give, and an assisted game is marked as
/// such and ranked apart from the others.
/// </summary>
public sealed class AssistTests
{
    static (World World, menu Menu) Started(int speed, int extraLives, MemoryPreferences? prefs = null)
    {
        prefs ??= new MemoryPreferences();
        if (speed != 100) prefs.SetInt("assistSpeed", speed);
        if (extraLives != 0) prefs.SetInt("assistLives", extraLives);
        var world = Load(prefs: prefs);
        world.Services.Scores = new ScoreTable(new MemoryScoreStore()) { Today = () => new DateOnly(2026, 12, 24) };
        Run(world, 0.5);
        Assert.Equal(1f, world.Time.Pace);   // the title's demonstration runs as designed
        Press(world, Key.Enter);
        return (world, Menu(world));
    }

    [Theory]
    [InlineData(100, 0, 3, 1.0)]
    [InlineData(90, 0, 3, 0.9)]
    [InlineData(70, 0, 3, 0.7)]
    [InlineData(100, 1, 4, 1.0)]
    [InlineData(80, 2, 5, 0.8)]
    public void A_game_starts_with_the_lives_and_runs_at_the_speed_asked_for_and_nothing_else_changes(int speed, int extraLives, int lives, double pace)
    {
        var (world, _) = Started(speed, extraLives);
        Assert.Equal(lives, menu.lives);
        Assert.Equal(1, playerCon.shotType);                // the weapon of a game's first life
        Assert.Equal(50, menu.shipDamage.Value);
        Assert.Equal((1, 0), (menu.level, menu.score));
        Assert.Equal(lives >= 4, menu.ls3.Visible);
        bool assisted = speed < 100 || extraLives > 0;
        Assert.Equal(assisted, menu.gameAssisted);
        // The HUD says so under the life icons; a designed game's screen has nothing new at all.
        Assert.Equal(assisted, world.Find("assistMark")?.Ui?.IsShown == true);
        if (!assisted) Assert.Null(world.Find("assistMark"));

        // A second of the clock is that much game time, and the physics and scheduled calls follow it.
        double before = world.Time.Time;
        for (int i = 0; i < 60; i++) world.Step(Frame);
        Assert.Equal(pace, world.Time.Time - before, 4);

        // A pause and its end keep the speed; back on the title it is the designed one again.
        Press(world, Key.P);
        Press(world, Key.P);
        Assert.Equal((float)pace, world.Time.Pace, 4);
        Press(world, Key.P);
        Press(world, Key.Q);
        Run(world, 0.1);
        Assert.Equal(1f, world.Time.Pace);
        Assert.False(world.Find("assistMark")?.Ui?.IsShown == true);
    }

    [Fact]
    public void A_slower_speed_chosen_on_the_pause_screen_applies_when_play_goes_on_and_marks_the_game()
    {
        var prefs = new MemoryPreferences();
        var (world, m) = Started(100, 0, prefs);
        var d = new MenuDriver(world);
        Assert.False(menu.gameAssisted);
        Press(world, Key.P);
        m.openOptions();
        d.Click(d.Shown("100 %"));
        Assert.Equal(90, prefs.GetInt("assistSpeed", -1));
        d.Press(Key.Escape);
        Press(world, Key.P);
        Assert.Equal(0.9f, world.Time.Pace, 4);
        Assert.True(menu.gameAssisted);
        Assert.Equal("90 % speed", menu.gameAssistText);
    }

    [Fact]
    public void The_HUD_line_follows_a_speed_changed_on_the_pause_screen()
    {
        var (world, m) = Started(90, 0);
        var d = new MenuDriver(world);
        Assert.Equal("Assisted: 90 % speed", Text(world, "assistMark").Text);
        Press(world, Key.P);
        m.openOptions();
        d.Click(d.Shown("90 %"));
        d.Press(Key.Escape);
        Press(world, Key.P);
        Assert.Equal("Assisted: 80 % speed", Text(world, "assistMark").Text);
    }

    [Theory]
    // speed, step (-1 slower), wrapping (pressing the choice) or not (Left / Right), the speed after
    [InlineData(100, -1, false, 90)]
    [InlineData(80, -1, false, 70)]
    [InlineData(70, -1, false, 70)]     // the slowest stays: Left goes no further
    [InlineData(80, 1, false, 90)]
    [InlineData(100, 1, false, 100)]
    [InlineData(90, -1, true, 80)]
    [InlineData(70, -1, true, 100)]     // pressing goes round
    public void The_speed_choice_steps_through_the_offered_speeds(int speed, int step, bool wrap, int after) =>
        Assert.Equal(after, Assists.StepSpeed(speed, step, wrap));

    [Theory]
    [InlineData(100, 0, "")]
    [InlineData(80, 0, "80 % speed")]
    [InlineData(100, 1, "1 extra life")]
    [InlineData(70, 2, "70 % speed, 2 extra lives")]
    public void The_card_and_the_HUD_name_the_assists_a_game_had(int speed, int extraLives, string text) =>
        Assert.Equal(text, Assists.Describe(speed, extraLives));

    [Fact]
    public void An_assisted_game_over_says_so_keeps_the_designed_high_score_and_is_ranked_apart()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("high", 1650);
        var (world, _) = Started(80, 1, prefs);
        var table = world.Services.Scores;
        menu.score = 5000;
        menu.lives = 1;
        menu.gameState = GameState.ShipDestroyed;
        Assert.True(RunUntil(world, () => GameStats.GamesOver == 1, 4));

        Assert.Equal("Assisted: 80 % speed, 1 extra life; number 1", Text(world, "overNote").Text);
        Assert.Equal(1650, prefs.GetInt("high", -1));
        Assert.Equal(1650, menu.highScore);
        Assert.Empty(table.Entries);
        Assert.Equal(new ScoreEntry("AAA", 5000, 1, new DateOnly(2026, 12, 24), Unsigned: true, Speed: 80, ExtraLives: 1), Assert.Single(table.Assisted));
    }
}
