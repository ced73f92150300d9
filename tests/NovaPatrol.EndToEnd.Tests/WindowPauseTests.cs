namespace NovaPatrol.EndToEnd.Tests;

/// <summary>A game in the window pauses when the window is minimised (a class of its own: it runs for its frames, beside the others).</summary>
[Collection(nameof(WindowPauseTests))]
public sealed class WindowPauseTests(WindowTests.Server server) : WindowCase(server), IClassFixture<WindowTests.Server>
{
    [WindowFact]
    public void A_minimised_window_pauses_a_running_game()
    {
        using var game = Start("--frames", "540");
        string w = game.Shown();
        x.Tool("windowfocus", w);
        // Focused in the game's eyes before the first key: a game started unfocused pauses at once.
        game.Frames(w);
        x.Tool("key", "--window", w, "Return");
        game.Frames(w);
        // The game plays a while before the window goes down.
        Thread.Sleep(1500);
        x.SetWindowState(w, 3);
        // Minimised while the game sees it so, then back: the game still draws a minimised window here.
        game.Frames(w);
        x.SetWindowState(w, 1);
        var (code, output, err) = game.End();
        Assert.True(code == 0, err);
        var report = Report(output);
        Assert.Equal(1, (int)report["gamesStarted"]!);
        // Paused from the minimising on, only the player resumes: game time stood still from there.
        double real = (double)report["gameSeconds"]!, played = (double)report["scaledSeconds"]!;
        Assert.True(real - played > 3, $"game time {played} s of {real} s");
    }
}
