using NovaPatrol.Engine;
using NovaPatrol.Game;
using NovaPatrol.Scripts;
using Xunit.Abstractions;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>Whole headless runs through the game's own host: the title screen's demonstration, and a game started from a replay.</summary>
public sealed class FlowRunTests : IDisposable
{
    const float Frame = 1f / 60f;
    readonly string dir = Path.Combine(Path.GetTempPath(), "novapatrol-flow-" + Guid.NewGuid().ToString("N"));

    readonly ITestOutputHelper output;

    public FlowRunTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    GameSession Session(GameOptions options)
    {
        options.Headless = true;
        options.PrefsPath = Path.Combine(dir, "prefs.json");
        return new GameSession(options, DeviceProfile.Headless(touch: false), new PlatformParts { Log = new MemoryErrorLog() });
    }

    [Fact]
    public void Two_minutes_of_the_title_screen_fly_the_demonstration_level_through_and_leave_the_field_empty()
    {
        using var session = Session(new GameOptions { Seed = 1, SeedGiven = true, Seconds = 120 });
        var world = session.World;
        int maxAliens = 0;
        while (!session.Finished)
        {
            session.Step(Frame);
            maxAliens = Math.Max(maxAliens, world.CountWithTag("alien"));
        }
        output.WriteLine($"{world.SpawnCount} spawns, at most {maxAliens} aliens and {world.MaxLiveObjects} objects at once");
        Assert.Equal(0, world.ExceptionCount);
        Assert.Equal((0, 1, 0), (menu.gameState, menu.level, GameStats.GamesStarted));
        Assert.True(maxAliens > 17, $"at most {maxAliens} aliens at once");
        Assert.Equal(0, world.CountWithTag("alien"));
        Assert.True(world.MaxLiveObjects < 400, $"{world.MaxLiveObjects} objects at once");
        Assert.True(menu.startGameText.Visible);
    }

    /// <summary>A recording in the host's format: nothing held but Enter, for one frame at 1 s.</summary>
    string EnterAtOneSecond(int seconds)
    {
        var lines = new List<string> { "{\"seed\":1,\"version\":1,\"game\":\"NovaPatrol\",\"desktop\":1,\"accel\":0,\"dpi\":96,\"sw\":480,\"sh\":686}" };
        ulong enter = 1UL << (int)Key.Enter;
        for (int f = 0; f < seconds * 60; f++)
            lines.Add(f switch
            {
                0 => "{\"f\":0,\"dt\":0.016666668,\"k\":0,\"px\":0,\"py\":0,\"pd\":0}",
                60 => $"{{\"f\":60,\"dt\":0.016666668,\"k\":{enter}}}",
                61 => "{\"f\":61,\"dt\":0.016666668,\"k\":0}",
                _ => $"{{\"f\":{f},\"dt\":0.016666668}}",
            });
        string path = Path.Combine(dir, "enter.replay");
        File.WriteAllLines(path, lines);
        return path;
    }

    [Fact]
    public void Enter_at_one_second_starts_a_game_that_clears_level_one_within_105_seconds()
    {
        // A returning player: the privacy notice was read on an earlier run, so Enter goes to the title screen.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"consentAnswered\": 1}");
        using var session = Session(new GameOptions { ReplayPath = EnterAtOneSecond(110) });
        var world = session.World;
        double started = -1, levelTwo = -1;
        while (!session.Finished && levelTwo < 0)
        {
            // Stand-in for an unbeatable ship: the hull never runs out, so the level is the only clock.
            if (menu.shipDamage != null) menu.shipDamage.Value = menu.shipDamage.MaxValue;
            session.Step(Frame);
            if (started < 0 && GameStats.GamesStarted == 1) started = world.Time.Time;
            if (started >= 0 && menu.level == 2) levelTwo = world.Time.Time;
        }
        output.WriteLine($"started at {started:0.000} s, level 2 at {levelTwo:0.000} s, score {menu.score}");
        Assert.InRange(started, 1.0, 1.1);
        Assert.True(levelTwo > 0, "level 2 never came");
        Assert.InRange(levelTwo - started, 41, 105);
        Assert.Equal((1, 0, 0), (menu.gameState, menu.levelMult, GameStats.ShipsLost));
        Assert.Equal("Level 2", menu.levelText.Text);
        Assert.True(menu.levelText.Visible);
        // Only level 2's own waves are left: 31 of them, none of level 1's.
        int waves = 0;
        foreach (var go in world.Objects) if (!go.IsDestroyed && go.Name == "wave(Clone)") waves++;
        Assert.Equal(31, waves);
        Assert.Equal(0, world.ExceptionCount);
    }
}
