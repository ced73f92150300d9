namespace NovaPatrol.EndToEnd.Tests;

/// <summary>The title's run beside the replays screen (a class of its own: it runs for its frames, beside the others).</summary>
[Collection(nameof(WindowTitleRunTests))]
public sealed class WindowTitleRunTests(WindowTests.Server server) : WindowCase(server), IClassFixture<WindowTests.Server>
{
    [WindowFact]
    public void The_title_waits_beside_the_replays_screen_and_goes_on_as_the_same_run()
    {
        string recording = Path.Combine(dir, "window.npr");
        using var game = Start("--frames", "600", "--seed", "5", "--record", recording);
        string w = game.Shown();
        x.Tool("windowfocus", w);
        game.Frames(w);
        x.Tool("mousemove", "--window", w, "240", "507", "click", "1");
        // The replays screen takes the click and runs a while (an Escape in the click's own frame
        // would ask the title whether to quit instead).
        game.Frames(w, 90);
        x.Tool("key", "--window", w, "Escape");
        var (code, output, err) = game.End();
        Assert.True(code == 0, err);
        // One run from the first frame to the last: its recording holds every frame the window
        // reports, and plays back to the same end, so nothing was begun anew or copied on the way.
        Assert.Equal((long)Report(output)["frames"]!, NovaPatrol.Game.ReplayFile.Read(recording).Frames);
        var verify = new StringWriter();
        Assert.Equal(0, NovaPatrol.Game.GameProgram.Run(["--verify-replay", recording], new StringWriter(), verify));
    }
}
