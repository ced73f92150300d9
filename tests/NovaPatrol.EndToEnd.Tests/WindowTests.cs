namespace NovaPatrol.EndToEnd.Tests;

/// <summary>The game in a real window, driven the way a player and a window manager drive it.</summary>
[Collection(nameof(WindowTests))]
public sealed class WindowTests(WindowTests.Server server) : WindowCase(server), IClassFixture<WindowTests.Server>
{
    /// <summary>The X server of one class of window tests: classes run side by side, each on its own.</summary>
    public sealed class Server : IDisposable
    {
        readonly Lazy<XSession> x = new(() => new XSession());
        public XSession X => x.Value;
        public void Dispose()
        {
            if (x.IsValueCreated) x.Value.Dispose();
        }
    }

    // The pointer rests first on the window's corner, away from any control, or off the window;
    // then it jumps to the button and clicks there at once, as a player's quick flick does.
    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_click_that_comes_and_goes_between_two_frames_still_presses_the_start_button(bool restingOnWindow)
    {
        using var game = Start("--frames", "100000");
        string w = game.Shown();
        if (restingOnWindow) x.Tool("mousemove", "--window", w, "8", "8");
        else x.Tool("mousemove", "0", "0");
        game.Frames(w);
        // "Press Enter to start" spans the middle of the screen, 0.44 to 0.54 of its height from the bottom.
        x.Tool("mousemove", "--window", w, "240", "350", "click", "1");
        game.Frames(w);
        x.AskToClose(w);
        var (code, output, err) = game.End();
        Assert.True(code == 0, err);
        Assert.Equal(1, (int)Report(output)["gamesStarted"]!);
    }

    [WindowFact]
    public void A_quick_alt_enter_goes_full_screen_and_its_enter_starts_no_game()
    {
        using var game = Start("--frames", "100000");
        string w = game.Shown();
        x.Tool("key", "--window", w, "alt+Return");   // all four key events between two frames
        string geometry = "";
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until && !(geometry = x.Tool("getwindowgeometry", w)).Contains("720x1080")) Thread.Sleep(20);
        // Frames drawn after the Enter reached the game: a game it started would be counted.
        game.Frames(w);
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
        string w = game.Shown();
        // Held over frames, as a player presses it: raylib's own capture would take a press it sees.
        x.Tool("keydown", "--window", w, "F12");
        game.Frames(w);
        x.Tool("keyup", "--window", w, "F12");
        string pictures = Path.Combine(dir, "Pictures", "novapatrol");
        var until = DateTime.UtcNow.AddSeconds(60);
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

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Closing_the_window_from_the_replays_list_or_a_watched_replay_saves_its_last_frame(bool watching)
    {
        string kept = Path.Combine(dir, ".local", "share", "novapatrol", "replays");
        Directory.CreateDirectory(kept);
        string recording = Path.Combine(kept, NovaPatrol.Game.KeptReplay.FileName(new DateTime(2026, 12, 20, 10, 0, 0), 900, 1, 20, false));
        // Made by a game process of its own (other classes run games inside the test process
        // meanwhile), outside the replays folder, which the game never writes into by name.
        string made = Path.Combine(dir, "made.npr");
        var (madeCode, _, madeErr) = x.Start(dir, "--headless", "--autoplay", "--seed", "3", "--seconds", "20", "--record", made, "--prefs", Path.Combine(dir, "p.json")).End();
        Assert.True(madeCode == 0, madeErr);
        File.Move(made, recording);
        string shot = Path.Combine(dir, "last.png");
        using var game = Start("--frames", "100000", "--screenshot", shot);
        string w = game.Shown();
        x.Tool("mousemove", "--window", w, "240", "507", "click", "1");
        game.Frames(w);
        if (watching)
        {
            x.Tool("key", "--window", w, "Return");
            // Half a second of the replay playing, however slowly the machine draws it.
            game.Frames(w, 30);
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

    [WindowFact]
    public void A_picture_that_will_not_decode_is_told_once_in_the_games_words()
    {
        string assets = Path.Combine(dir, "assets"), art = Path.Combine(assets, "art");
        Directory.CreateDirectory(art);
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets"), "*.json")) File.Copy(f, Path.Combine(assets, Path.GetFileName(f)));
        // A whole header, then the picture's data cut off: only the decoder finds it out.
        byte[] png = NovaPatrol.Assets.AssetExporter.EncodePng(64, 64, new byte[64 * 64 * 4]);
        File.WriteAllBytes(Path.Combine(art, "title.png"), png[..60]);

        using var game = x.Start(dir, "--frames", "10", "--mute", "--assets", assets, "--prefs", Path.Combine(dir, "prefs.json"));
        var (code, output, err) = game.End();
        Assert.True(code == 0, err);
        Assert.Single(err.Split('\n'), line => line.Contains("title.png"));
        Assert.DoesNotContain("IMAGE:", output + err);
    }
}
