namespace NovaPatrol.EndToEnd.Tests;

/// <summary>The window's frame limit and report over several runs (a class of its own: it runs for its frames, beside the others).</summary>
[Collection(nameof(WindowFrameLimitTests))]
public sealed class WindowFrameLimitTests(WindowTests.Server server) : WindowCase(server), IClassFixture<WindowTests.Server>
{
    [WindowFact]
    public void The_windows_frame_limit_and_report_span_a_new_beginning_at_a_games_start_and_the_replays_screen()
    {
        string shots = Path.Combine(dir, "afresh");
        Directory.CreateDirectory(shots);
        // Every game started after one is kept begins the run anew, and the frames on each side of it are saved.
        using var game = x.Start(dir, [(NovaPatrol.Game.DesktopHost.BeginAfreshVariable, "1"), (NovaPatrol.Game.DesktopHost.AfreshShotsVariable, shots)],
            "--frames", "900", "--windowed", "--size", "480x686", "--mute", "--prefs", Path.Combine(dir, "prefs.json"), "--report", "-");
        string w = game.Shown();
        x.Tool("windowfocus", w);
        // Focused in the game's eyes before the first key: a game started unfocused pauses at once.
        game.Frames(w);
        // Two games, each quit from its pause screen: the second one's start begins the run anew.
        for (int i = 0; i < 2; i++)
        {
            x.Tool("key", "--window", w, "Return");
            Thread.Sleep(1500);
            x.Tool("key", "--window", w, "p");
            Thread.Sleep(300);
            x.Tool("key", "--window", w, "q");
            Thread.Sleep(1000);
        }
        // Then the replays, and back: the frames there are not the game's.
        x.Tool("mousemove", "--window", w, "240", "507", "click", "1");
        Thread.Sleep(2000);
        x.Tool("keydown", "--window", w, "Escape");
        Thread.Sleep(200);
        x.Tool("keyup", "--window", w, "Escape");
        // The window ends by itself at its 900th frame, counted over all three runs, each game's start once.
        var (code, output, err) = game.End(60);
        Assert.True(code == 0, err);
        var report = Report(output);
        Assert.Equal(900, (long)report["frames"]!);
        Assert.Equal(2, (int)report["gamesStarted"]!);
        // Fifteen seconds of frames or so (a loaded machine draws fewer a second), not the last run's few.
        Assert.True((double)report["gameSeconds"]! >= 13, $"gameSeconds {report["gameSeconds"]}");
        Assert.True(File.Exists(Path.Combine(shots, "afresh1-before.png")) && File.Exists(Path.Combine(shots, "afresh1-after.png")), "the run did not begin anew");
        Assert.False(File.Exists(Path.Combine(shots, "afresh2-before.png")), "a game's start began the run anew twice");
        Assert.Equal(2, Directory.GetFiles(Path.Combine(dir, ".local", "share", "novapatrol", "replays"), "*.npr").Length);
    }
}
