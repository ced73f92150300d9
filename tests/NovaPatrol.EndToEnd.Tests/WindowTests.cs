using System.Text.Json.Nodes;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>The game in a real window, driven the way a player and a window manager drive it.</summary>
public sealed class WindowTests : IClassFixture<WindowTests.Server>, IDisposable
{
    public sealed class Server : IDisposable
    {
        readonly Lazy<XSession> x = new(() => new XSession());
        public XSession X => x.Value;
        public void Dispose()
        {
            if (x.IsValueCreated) x.Value.Dispose();
        }
    }

    readonly XSession x;
    readonly string dir = Path.Combine(Path.GetTempPath(), "novapatrol-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests(Server server)
    {
        Directory.CreateDirectory(dir);
        // A returning player: the privacy notice was answered, so the title shows bare.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"consentAnswered\": 1, \"music\": 1}");
        x = server.X;
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    XSession.Game Start(params string[] args) =>
        x.Start(dir, [.. args, "--windowed", "--size", "480x686", "--mute", "--prefs", Path.Combine(dir, "prefs.json"), "--report", "-"]);

    static JsonObject Report(string output) => JsonNode.Parse(output)!.AsObject();

    // The pointer rests first on the window's corner, away from any control, or off the window;
    // then it jumps to the button and clicks there at once, as a player's quick flick does.
    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_click_that_comes_and_goes_between_two_frames_still_presses_the_start_button(bool restingOnWindow)
    {
        using var game = Start("--frames", "100000");
        string w = game.Window();
        if (restingOnWindow) x.Tool("mousemove", "--window", w, "8", "8");
        else x.Tool("mousemove", "0", "0");
        Thread.Sleep(1000);
        // "Press Enter to start" spans the middle of the screen, 0.44 to 0.54 of its height from the bottom.
        x.Tool("mousemove", "--window", w, "240", "350", "click", "1");
        Thread.Sleep(1000);
        x.AskToClose(w);
        var (code, output, err) = game.End();
        Assert.True(code == 0, err);
        Assert.Equal(1, (int)Report(output)["gamesStarted"]!);
    }

    [WindowFact]
    public void A_quick_alt_enter_goes_full_screen_and_its_enter_starts_no_game()
    {
        using var game = Start("--frames", "100000");
        string w = game.Window();
        Thread.Sleep(1000);
        x.Tool("key", "--window", w, "alt+Return");   // all four key events between two frames
        Thread.Sleep(1000);
        string geometry = x.Tool("getwindowgeometry", w);
        x.AskToClose(w);
        var (code, output, err) = game.End();
        Assert.True(code == 0, err);
        Assert.Contains("720x1080", geometry);
        Assert.Equal(0, (int)Report(output)["gamesStarted"]!);
    }

    [WindowFact]
    public void Closing_the_window_saves_its_last_frame_and_the_screenshot_key_saves_to_the_pictures_folder()
    {
        string shot = Path.Combine(dir, "last.png");
        using var game = Start("--frames", "100000", "--screenshot", shot);
        string w = game.Window();
        Thread.Sleep(1000);
        // Held a moment, as a player presses it: raylib's own capture would take a press it sees.
        x.Tool("keydown", "--window", w, "F12");
        Thread.Sleep(200);
        x.Tool("keyup", "--window", w, "F12");
        string pictures = Path.Combine(dir, "Pictures", "novapatrol");
        var until = DateTime.UtcNow.AddSeconds(15);
        while (DateTime.UtcNow < until && !(Directory.Exists(pictures) && Directory.GetFiles(pictures, "*.png").Length > 0)) Thread.Sleep(50);
        x.AskToClose(w);
        var (code, _, err) = game.End();
        Assert.True(code == 0, err);

        Assert.Equal((480, 686), PngSize(shot));
        var taken = Directory.GetFiles(pictures);
        Assert.Single(taken);
        Assert.Matches(@"novapatrol-\d{4}-\d\d-\d\d-\d{6}\.png$", taken[0]);
        Assert.Equal((480, 686), PngSize(taken[0]));
        // raylib's own capture would have written screenshot000.png into the working folder.
        Assert.Empty(Directory.GetFiles(dir, "screenshot*"));
    }

    [WindowFact]
    public void A_minimised_window_pauses_a_running_game()
    {
        using var game = Start("--frames", "540");
        string w = game.Window();
        x.Tool("windowfocus", w);
        Thread.Sleep(1000);
        x.Tool("key", "--window", w, "Return");
        Thread.Sleep(1500);
        x.SetWindowState(w, 3);
        Thread.Sleep(1500);
        x.SetWindowState(w, 1);
        var (code, output, err) = game.End();
        Assert.True(code == 0, err);
        var report = Report(output);
        Assert.Equal(1, (int)report["gamesStarted"]!);
        // Paused from the minimising on, only the player resumes: game time stood still from there.
        double real = (double)report["gameSeconds"]!, played = (double)report["scaledSeconds"]!;
        Assert.True(real - played > 3, $"game time {played} s of {real} s");
    }

    [WindowFact]
    public void The_windows_frame_limit_and_report_span_a_new_beginning_at_a_games_start_and_the_replays_screen()
    {
        string shots = Path.Combine(dir, "afresh");
        Directory.CreateDirectory(shots);
        // Every game started after one is kept begins the run anew, and the frames on each side of it are saved.
        using var game = x.Start(dir, [(NovaPatrol.Game.DesktopHost.BeginAfreshVariable, "1"), (NovaPatrol.Game.DesktopHost.AfreshShotsVariable, shots)],
            "--frames", "900", "--windowed", "--size", "480x686", "--mute", "--prefs", Path.Combine(dir, "prefs.json"), "--report", "-");
        string w = game.Window();
        x.Tool("windowfocus", w);
        Thread.Sleep(1000);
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

    [WindowFact]
    public void The_title_waits_beside_the_replays_screen_and_goes_on_as_the_same_run()
    {
        string recording = Path.Combine(dir, "window.npr");
        using var game = Start("--frames", "600", "--seed", "5", "--record", recording);
        string w = game.Window();
        x.Tool("windowfocus", w);
        Thread.Sleep(1000);
        x.Tool("mousemove", "--window", w, "240", "507", "click", "1");
        Thread.Sleep(1500);
        x.Tool("key", "--window", w, "Escape");
        var (code, output, err) = game.End(60);
        Assert.True(code == 0, err);
        // One run from the first frame to the last: its recording holds every frame the window
        // reports, and plays back to the same end, so nothing was begun anew or copied on the way.
        Assert.Equal((long)Report(output)["frames"]!, NovaPatrol.Game.ReplayFile.Read(recording).Frames);
        var verify = new StringWriter();
        Assert.Equal(0, NovaPatrol.Game.GameProgram.Run(["--verify-replay", recording], new StringWriter(), verify));
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Closing_the_window_from_the_replays_list_or_a_watched_replay_saves_its_last_frame(bool watching)
    {
        string kept = Path.Combine(dir, ".local", "share", "novapatrol", "replays");
        Directory.CreateDirectory(kept);
        string recording = Path.Combine(kept, NovaPatrol.Game.KeptReplay.FileName(new DateTime(2026, 12, 20, 10, 0, 0), 900, 1, 20, false));
        Assert.Equal(0, NovaPatrol.Game.GameProgram.Run(["--headless", "--autoplay", "--seed", "3", "--seconds", "20", "--record", recording, "--prefs", Path.Combine(dir, "p.json")],
            new StringWriter(), new StringWriter()));
        string shot = Path.Combine(dir, "last.png");
        using var game = Start("--frames", "100000", "--screenshot", shot);
        string w = game.Window();
        Thread.Sleep(1000);
        x.Tool("mousemove", "--window", w, "240", "507", "click", "1");
        Thread.Sleep(2000);
        if (watching)
        {
            x.Tool("key", "--window", w, "Return");
            Thread.Sleep(3000);
        }
        x.AskToClose(w);
        var (code, output, err) = game.End();
        Assert.True(code == 0, err);
        Assert.Equal((480, 686), PngSize(shot));
        // The report is the player's window, which played no game, not the replay being watched.
        Assert.Equal(0, (int)Report(output)["gamesStarted"]!);
    }

    [WindowTheory]
    [InlineData("--windowed", false)]
    [InlineData("--fullscreen", true)]
    public void The_first_frame_fills_the_window_sized_to_the_monitor(string mode, bool wholeScreen)
    {
        // No --size: the window opens small and hidden, then takes a size that fits the monitor, or the whole of it.
        string shot = Path.Combine(dir, "first.png");
        using var game = x.Start(dir, mode, "--frames", "1", "--mute", "--screenshot", shot, "--prefs", Path.Combine(dir, "prefs.json"));
        var (code, _, err) = game.End();
        Assert.True(code == 0, err);
        var frame = NovaPatrol.Desktop.RaylibImageFile.Read(shot)!;
        Assert.True(frame.Width > 480 && frame.Height > 686, $"{frame.Width}x{frame.Height}");
        if (wholeScreen) Assert.Equal((720, 1080), (frame.Width, frame.Height));
        // Drawn at the size it opened at, the frame would leave all of the window beyond 480x686 black.
        int lit = 0;
        for (int row = frame.Height / 20; row < frame.Height / 5; row++)
            for (int col = frame.Width * 3 / 4; col < frame.Width * 19 / 20; col++)
            {
                int i = (row * frame.Width + col) * 4;
                if (frame.Rgba[i] + frame.Rgba[i + 1] + frame.Rgba[i + 2] > 0) lit++;
            }
        Assert.True(lit > 0, "the top right of the first frame is black");
    }

    [WindowFact]
    public void Without_a_home_folder_the_window_plays_with_its_files_in_memory_and_says_so_once()
    {
        // A daemon's account: its home does not exist. Nothing may land in the folder the game was started in.
        string before = string.Join("\n", Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories).Order());
        using var game = x.Start(dir, [("HOME", "/nonexistent")], "--frames", "60", "--mute", "--autoplay");
        var (code, _, err) = game.End();
        Assert.True(code == 0, err);
        Assert.Equal(before, string.Join("\n", Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories).Order()));
        Assert.Single(err.Split('\n'), line => line.Contains("no usable home folder") && line.Contains("in memory"));
        Assert.False(Directory.Exists("/nonexistent"));
    }

    static (int, int) PngSize(string path)
    {
        byte[] b = File.ReadAllBytes(path);
        Assert.Equal("\x89PNG", System.Text.Encoding.Latin1.GetString(b, 0, 4));
        return ((b[16] << 24) | (b[17] << 16) | (b[18] << 8) | b[19], (b[20] << 24) | (b[21] << 16) | (b[22] << 8) | b[23]);
    }
}
