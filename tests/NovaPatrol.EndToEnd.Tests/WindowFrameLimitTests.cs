namespace NovaPatrol.EndToEnd.Tests;

/// <summary>The window's frame limit and report over several runs (a class of its own: it runs for its frames, beside the others).</summary>
[Collection(nameof(WindowFrameLimitTests))]
public sealed class WindowFrameLimitTests(WindowTests.Server server) : WindowCase(server), IClassFixture<WindowTests.Server>
{
    [WindowFact]
    public void The_windows_frame_limit_and_report_span_each_games_own_world_and_the_replays_screen()
    {
        // Each game begins a world of its own.
        using var game = x.Start(dir, "--frames", "900", "--windowed", "--size", "480x686", "--mute", "--prefs", Path.Combine(dir, "prefs.json"), "--report", "-");
        string w = game.Shown();
        x.Tool("windowfocus", w);
        // Focused in the game's eyes before the first key: a game started unfocused pauses at once.
        game.Frames(w);
        // Two games, each quit from its pause screen.
        for (int i = 0; i < 2; i++)
        {
            // Each key is seen by the game before the next is sent, and play is counted in frames,
            // not seconds: a loaded machine draws slowly, and still reaches the replays well before the limit.
            x.Tool("key", "--window", w, "Return");
            game.Frames(w, 90);
            x.Tool("key", "--window", w, "p");
            game.Frames(w);
            x.Tool("key", "--window", w, "q");
            game.Frames(w, 60);
        }
        // Then the replays, and back: the frames there are not the game's.
        x.Tool("mousemove", "--window", w, "240", "507", "click", "1");
        game.Frames(w, 120);
        x.Tool("keydown", "--window", w, "Escape");
        game.Frames(w);
        x.Tool("keyup", "--window", w, "Escape");
        // The window ends by itself at its 900th frame, counted over all three worlds, each game's start once.
        var (code, output, err) = game.End();
        Assert.True(code == 0, err);
        var report = Report(output);
        Assert.True((long)report["frames"]! == 900 && (int)report["gamesStarted"]! == 2, output + err);
        // Fifteen seconds of frames or so (a loaded machine draws fewer a second), not the last run's few.
        Assert.True((double)report["gameSeconds"]! >= 13, $"gameSeconds {report["gameSeconds"]}");
        var kept = Directory.GetFiles(Path.Combine(dir, ".local", "share", "novapatrol", "replays"), "*.npr");
        // Each holds its game alone, from its start.
        var starts = kept.Select(k => NovaPatrol.Game.ReplayFile.Read(k).LastGameStart).ToList();
        Assert.True(starts is [0, 0], $"kept {string.Join(", ", kept.Select(Path.GetFileName))} with their games starting at frames {string.Join(", ", starts)}; {err}");
    }
}
