using NovaPatrol.Engine;
using static NovaPatrol.Scripts.Tests.FlowWorld;

namespace NovaPatrol.Scripts.Tests;

/// <summary>The card between the game over and the title screen, and the row the game earns in the table.</summary>
public sealed class GameOverCardTests
{
    [Theory]
    // final score, stored high score, rows already in the table (scores 1000, 2000, ...), the card's note
    [InlineData(2500, 1650, 0, "New high score!")]
    [InlineData(1650, 1650, 0, "Top ten: number 1")]       // equal is stored again, but nothing was beaten
    [InlineData(1500, 1650, 10, "Top ten: number 10")]     // better than the last row of a full table
    [InlineData(900, 1650, 10, "")]                        // not into a full table: no note
    [InlineData(0, 1650, 0, "")]                           // nothing scored, no row
    public void The_card_shows_the_final_score_and_what_it_earned_for_the_designed_two_and_a_half_seconds(int final, int high, int rows, string note)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("high", high);
        var world = Load(prefs: prefs);
        var store = new MemoryScoreStore();
        for (int i = 1; i <= rows; i++) store.Entries.Add(new ScoreEntry("ZZZ", 1000 * i, 1, new DateOnly(2026, 1, i)));
        world.Services.Scores = new ScoreTable(store) { Today = () => new DateOnly(2026, 12, 24) };
        var m = Menu(world);
        m.startGame();
        Run(world, 1);
        menu.score = final;
        menu.level = 3;
        menu.levelMult = 1;
        menu.lives = 1;
        menu.gameState = 2;

        // The tick takes the last life, the game over follows 2 s later and the title 2.5 s after that.
        Assert.True(RunUntil(world, () => GameStats.GamesOver == 1, 3.1));
        double over = world.Time.Time;
        Assert.True(Text(world, "overCard").Visible);
        Assert.Equal("Game over", Text(world, "overCard").Text);
        Assert.Equal("Score " + final, Text(world, "overScore").Text);
        Assert.Equal(note, Text(world, "overNote").Text);
        Assert.Equal(note.Length > 0, Text(world, "overNote").Visible);
        Assert.False(menu.startGameText.Visible);

        Assert.True(RunUntil(world, () => menu.startGameText.Visible, 3));
        Assert.InRange(world.Time.Time - over, 2.5 - 1e-3, 2.5 + 2 * Frame);
        foreach (var name in new[] { "overCard", "overScore", "overNote" }) Assert.False(Text(world, name).Visible, name);

        // The row carries the level reached (level 3 of the second pass is level 8) and the day.
        var table = world.Services.Scores;
        int place = ScoreBoard.toSign;
        if (note.Length == 0) Assert.Equal(-1, place);
        else
        {
            Assert.Equal(new ScoreEntry("AAA", final, 8, new DateOnly(2026, 12, 24), Unsigned: true), table.Entries[place]);
            Assert.Equal(Math.Min(rows + 1, ScoreTable.Capacity), table.Entries.Count);
        }
    }

    [Theory]
    // ships left when quitting: a game quit with ships left earns nothing; one quit in the two seconds
    // after its last ship was lost is over, and keeps its row, though no card shows
    [InlineData(2, 0)]
    [InlineData(1, 1)]
    public void A_game_quit_from_the_pause_shows_no_card(int livesWhenQuitting, int rows)
    {
        var world = Load();
        var m = Menu(world);
        m.startGame();
        Run(world, 3); // past the first ship's flashing
        menu.score = 5000;
        menu.lives = livesWhenQuitting;
        menu.gameState = 2;
        m.gameControl();
        m.onPause();
        m.onBack();
        Run(world, 6);
        Assert.False(Text(world, "overCard").Visible);
        Assert.Equal(rows, world.Services.Scores.Entries.Count);
        Assert.Equal(rows == 1, Text(world, "scoresHint").Visible);
        Assert.True(menu.startGameText.Visible);
    }
}
