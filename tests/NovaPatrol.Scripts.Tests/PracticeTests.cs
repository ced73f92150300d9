using NovaPatrol.Engine;
using static NovaPatrol.Scripts.Tests.FlowWorld;

namespace NovaPatrol.Scripts.Tests;

/// <summary>Practice games: what they leave behind when they end, and the title's list of levels to practise.</summary>
public sealed class PracticeTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_practice_game_leaves_the_table_the_high_score_and_the_levels_reached_as_they_were(bool practice)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("high", 1650);
        prefs.SetInt(menu.ReachedKey, 2);
        var world = Load(prefs: prefs);
        var store = new MemoryScoreStore();
        world.Services.Scores = new ScoreTable(store) { Today = () => new DateOnly(2026, 12, 24) };
        var m = Menu(world);
        if (practice) m.startPractice(2); else m.startGame();
        Run(world, 1);
        // On to level 4, then the last ship lost with a score past the high score.
        m.nextLevel();
        m.nextLevel();
        if (!practice) m.nextLevel();
        Assert.Equal(4, menu.level);
        menu.score = 9000;
        menu.lives = 1;
        menu.gameState = GameState.ShipDestroyed;
        Assert.True(RunUntil(world, () => GameStats.GamesOver == 1, 3.1));

        Assert.Equal(practice ? "Practice over" : "Game over", Text(world, "overCard").Text);
        Assert.Equal(practice ? 1650 : 9000, prefs.GetInt("high", 0));
        Assert.Equal(practice ? 2 : 4, prefs.GetInt(menu.ReachedKey, 0));
        Assert.Equal(practice ? 0 : 1, store.Entries.Count);
        Assert.Equal(practice ? 1650 : 9000, menu.highScore);
        // The next real game is a real game again.
        Assert.True(RunUntil(world, () => Text(world, "start").Visible, 3));
        m.startGame();
        Assert.False(menu.practice);
    }

    [Fact]
    public void A_practice_games_card_says_where_the_ship_was_hit()
    {
        var world = Load();
        var m = Menu(world);
        m.startPractice(1);
        // The first ship flashes for 2.5 s but can be hit: two knocks half a second apart are one moment, then the ship is lost.
        Run(world, 5);
        menu.shipDamage.Value -= 10;
        Run(world, 0.5);
        menu.shipDamage.Value -= 10;
        Run(world, 1.5);
        menu.lives = 1;
        menu.shipDamage.Value = 0;
        menu.myShip.GetComponent<playerCon>()!.weAreDead();
        Assert.True(RunUntil(world, () => GameStats.GamesOver == 1, 3.1));
        Assert.Equal("Hit 2 times: 0:05, 0:07 lost", Text(world, "overNote").Text);
    }

    [Theory]
    // highest level reached, the buttons the page offers
    [InlineData(1, new[] { 1 })]
    [InlineData(7, new[] { 1, 2, 3, 4, 5, 6, 7 })]
    [InlineData(47, new[] { 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31, 32, 33, 34, 35, 36, 37, 38, 39, 40, 41, 42, 43, 44, 45, 46, 47 })]
    public void The_practice_list_offers_every_level_reached_pass_by_pass_and_starts_the_one_pressed(int reached, int[] offered)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(menu.ReachedKey, reached);
        var world = Load(prefs: prefs);
        world.Step(Frame);
        var m = Menu(world);
        m.openPractice();
        world.Step(Frame);
        var buttons = world.Objects.Where(o => o.Ui is UiText { IsShown: true, Style: "button" } t && t.Text.StartsWith("Level ", StringComparison.Ordinal))
            .Select(o => int.Parse(((UiText)o.Ui!).Text["Level ".Length..], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(offered, buttons);
        // The furthest level has the focus; Enter starts a practice game there.
        Assert.Equal("Level " + reached, (world.Ui.FocusedElement as UiText)?.Text);
        Press(world, Key.Enter);
        Assert.True(menu.practice);
        Assert.Equal(((reached - 1) % 5 + 1, (reached - 1) / 5), (menu.level, menu.levelMult));
        Assert.Equal("Level " + reached, Text(world, "level").Text);
        Assert.False(Text(world, "start").Visible);
    }
}
