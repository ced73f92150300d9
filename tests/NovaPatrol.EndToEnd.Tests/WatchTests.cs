/*
 * Drives the replays list, the replay viewer and the title's replays entry without a window, by
 * stepping them with small input drivers in place of keyboard, pad and mouse. Tests of the list
 * fill a temporary folder with files named like kept games; most tests of the viewer first record
 * an autoplay game through GameProgram and open it as a headless session. The viewer has to be
 * stepped until it stops catching up before its speed or position can be measured. A press is one
 * frame with the input down and one with it up, so each tap or click costs two drawn frames.
 */
using NovaPatrol.Engine;
using NovaPatrol.Game;
using NovaPatrol.Scripts;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>The replays list and the replay's controls, driven by keys as a player drives them, without a window.</summary>
public sealed class WatchTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "novapatrol-watch-" + Guid.NewGuid().ToString("N"));

    public WatchTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Holds the keys it is told to, frame after frame, like the keyboard.</summary>
    sealed class Keys : IInputDriver
    {
        public ulong Held;
        public void BeforeFrame(World world) => world.Input.KeyBits = Held;
        /// <summary>
        /// The second, empty frame is what makes the next tap of the same key a new press. It also
        /// lets the screen or viewer run one frame more, which matters wherever a position is
        /// measured after a tap.
        /// </summary>
        public void Tap(Action<Keys> frame, Key key)
        {
            Held = 1UL << (int)key;
            frame(this);
            Held = 0;
            frame(this);
        }
    }

    /// <summary>The least a list can offer to watch: a recording that is all header.</summary>
    const string Playable = "{\"seed\":1,\"version\":1}\n";

    [Fact]
    public void The_titles_replays_entry_asks_the_host_for_the_list()
    {
        string prefs = Path.Combine(dir, "prefs.json");
        File.WriteAllText(prefs, "{\"consentAnswered\": 1}");
        var shelf = new ShelfRequest();
        var keys = new Keys();
        using var session = new GameSession(new GameOptions { Seed = 1, SeedGiven = true, PrefsPath = prefs }, DeviceProfile.Headless(false),
            new PlatformParts { Log = new MemoryErrorLog(), Devices = keys, Replays = shelf });
        void Frame(Keys k) => session.Step(1f / 60f);
        // Half a second of frames passes before the first key, so the title is up and can take it.
        for (int i = 0; i < 30; i++) Frame(keys);
        keys.Tap(Frame, Key.Down);
        keys.Tap(Frame, Key.Down);
        // The focus is checked before Enter, so a change in the title's order of entries shows
        // here and not as a request that never came.
        Assert.Equal("Replays", (session.World.Ui.FocusedElement as UiText)?.Text);
        keys.Tap(Frame, Key.Enter);
        Assert.True(shelf.Requested);
    }

    [Fact]
    public void The_list_goes_newest_first_moves_with_the_arrows_and_ignores_a_key_held_from_before()
    {
        var start = new DateTime(2026, 12, 20, 10, 0, 0);
        // The files score 100, 200 and 300 and lie an hour apart, so the newest-first list reads
        // 300, 200, 100.
        for (int i = 0; i < 3; i++) File.WriteAllText(Path.Combine(dir, KeptReplay.FileName(start.AddHours(i), 100 * (i + 1), 1, 60, false)), Playable);
        var keys = new Keys();
        var screen = new ReplaysScreen(dir);
        void Frame(Keys k) => screen.Step(k, 1f / 60f);

        // Escape still down from the replay just left: not a press meant for the list.
        keys.Held = 1UL << (int)Key.Escape;
        Frame(keys);
        Assert.Equal(ReplaysScreen.Choice.None, screen.Chosen);
        keys.Held = 0;
        Frame(keys);

        // The first row, 300, starts out picked. Two Downs reach 100, the third finds no further
        // row, and Up comes back to 200, the score expected below.
        keys.Tap(Frame, Key.Down);
        keys.Tap(Frame, Key.Down);
        keys.Tap(Frame, Key.Down);
        keys.Tap(Frame, Key.Up);
        keys.Tap(Frame, Key.Enter);
        Assert.Equal(ReplaysScreen.Choice.Watch, screen.Chosen);
        Assert.Equal(200, screen.Picked!.Score);

        // The list is used again after a choice: it is refreshed and given a frame without keys,
        // so the pad's B arrives as a press of its own.
        screen.Refresh();
        Frame(keys);
        keys.Tap(Frame, Key.GamepadB);
        Assert.Equal(ReplaysScreen.Choice.Back, screen.Chosen);
    }

    /// <summary>Presses the mouse on the list's first row for a frame, then lets go.</summary>
    sealed class Click : IInputDriver
    {
        int frame;
        public void BeforeFrame(World world)
        {
            world.Input.PointerPosition = new System.Numerics.Vector2(240, 686 * 0.8f);
            // Only the first call has the button down, so a driver serves for one click and needs
            // two frames to finish it.
            world.Input.PointerDown = frame++ == 0;
        }
    }

    [Theory]
    [InlineData("enter")]
    [InlineData("pad")]
    [InlineData("mouse")]
    public void A_kept_game_that_cannot_be_played_says_so_on_the_list_however_it_was_chosen(string how)
    {
        // The name is a proper one, so the game gets its row on the list; the contents cannot be
        // read as a recording, which comes out only when it is chosen.
        File.WriteAllBytes(Path.Combine(dir, KeptReplay.FileName(new DateTime(2026, 12, 20, 10, 0, 0), 900, 2, 60, false)), [0x1f, 0x8b, 0x08, 0x00, .. "garbage"u8]);
        var keys = new Keys();
        var screen = new ReplaysScreen(dir);
        void Frame(IInputDriver d) => screen.Step(d, 1f / 60f);
        Frame(keys);
        if (how == "mouse") { var click = new Click(); Frame(click); Frame(click); }
        else keys.Tap(k => Frame(k), how == "pad" ? Key.GamepadA : Key.Enter);

        // A refused game must not be reported as Watch, or the host would go on to open it. The
        // screen stays without a choice and shows a fixed heading with the reason below it.
        Assert.Equal(ReplaysScreen.Choice.None, screen.Chosen);
        Assert.Contains("damaged", screen.Refusal);
        Assert.Contains(screen.World.Objects, o => o.Ui is UiText { IsShown: true, Text: "This game cannot be played:" });
        Assert.Contains(screen.World.Objects, o => o.Ui is UiText { IsShown: true } t && t.Text == screen.Refusal);
    }

    [Fact]
    public async Task A_pipe_named_like_a_kept_game_is_not_listed_and_is_never_opened()
    {
        string name = KeptReplay.FileName(new DateTime(2030, 1, 1), 1, 1, 5, false);
        // The link gets a name of its own with another score, so it too would pass for a kept game
        // if names alone decided.
        string fifo = Path.Combine(dir, name), link = Path.Combine(dir, name.Replace("score1", "score2"));
        // This runs the system's mkfifo command, so the test needs a platform that has it.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", [fifo])) mk.WaitForExit();
        File.CreateSymbolicLink(link, fifo);
        File.WriteAllBytes(Path.Combine(dir, KeptReplay.FileName(new DateTime(2026, 12, 20), 900, 2, 60, false)), [0x1f, 0x8b, 0x08, 0x00, .. "garbage"u8]);

        // The damaged file is listed with the 900 from its name, so what keeps the other two out
        // is that they are pipes, not that they cannot be played.
        Assert.Equal([900], KeptReplay.List(dir).Select(k => k.Score));
        foreach (string pipe in new[] { fifo, link })
        {
            // Should it come to be chosen (put there after the list was read), it is refused at once.
            var read = Task.Run(() => ReplayFile.Read(pipe));
            // Opening a pipe that nobody writes to can block for good. The read therefore runs on
            // another thread, and after ten seconds the wait ends in a TimeoutException, which
            // fails the test instead of hanging it.
            var e = await Assert.ThrowsAsync<ReplayFormatException>(() => read.WaitAsync(TimeSpan.FromSeconds(10)));
            Assert.Contains("not a regular file", e.Message);
        }
    }

    /// <summary>A recording of the pilot's mortal play, made once for the tests that watch it.</summary>
    string Record(int seed, int seconds)
    {
        // Seed and length are in the name, so different recordings in one folder do not overwrite
        // each other. The preferences file is kept in the same folder, so the run's settings stay
        // within the test.
        string path = Path.Combine(dir, $"run{seed}-{seconds}.npr");
        int code = GameProgram.Run(["--headless", "--autoplay", "--seed", seed.ToString(), "--seconds", seconds.ToString(), "--record", path, "--prefs", Path.Combine(dir, "p.json")],
            new StringWriter(), new StringWriter());
        Assert.Equal(0, code);
        return path;
    }

    static GameSession Open(string path) =>
        new(new GameOptions { ReplayPath = path, Headless = true }, DeviceProfile.Headless(false), new PlatformParts { Log = new MemoryErrorLog() });

    [Fact]
    public void A_replay_runs_up_to_its_game_then_plays_a_recorded_frame_every_four_drawn_ones_up_to_eight_a_drawn_one_and_steps_one_when_paused()
    {
        // The pilot starts its game at once; a second game's start is what the viewer goes to.
        string path = Record(21, 400);
        var file = ReplayFile.Read(path);
        // Without a late last game the catching up would have next to nothing to skip, and the
        // check of where it stops would prove little.
        Assert.True(file.LastGameStart > 600, $"the last game starts after frame {file.LastGameStart}");

        using var viewer = new ReplayViewer(Open(path));
        var keys = new Keys();
        void Frame(Keys k) => viewer.Step(k, 1f / 60f);
        while (viewer.CatchingUp) Frame(keys);
        Assert.Equal(file.LastGameStart + 1, viewer.Position);

        // Counts how many recorded frames go by while the given number of frames is drawn, with no
        // key held.
        long Advance(int drawn = 1)
        {
            long before = viewer.Position;
            for (int i = 0; i < drawn; i++) Frame(keys);
            return viewer.Position - before;
        }
        Assert.Equal(1, Advance());
        // Down twice: a quarter of the speed, one recorded frame in four drawn; then back up to 8x.
        keys.Tap(Frame, Key.Down);
        keys.Tap(Frame, Key.Down);
        Assert.Equal(0.25f, viewer.Speed);
        // At a quarter speed 8 drawn frames give 8 × 0.25 = 2 recorded ones; after one Up, at half
        // speed, 6 × 0.5 = 3. Whole multiples are used so that a fraction left over from the taps
        // cannot change the count.
        Assert.Equal(2, Advance(8));
        keys.Tap(Frame, Key.Up);
        Assert.Equal(3, Advance(6));
        for (int i = 0; i < 3; i++) keys.Tap(Frame, Key.Up);
        Assert.Equal(4f, viewer.Speed);
        Assert.Equal(4, Advance());
        keys.Tap(Frame, Key.Up);
        keys.Tap(Frame, Key.Up);
        Assert.Equal(8, Advance());
        keys.Tap(Frame, Key.P);
        Assert.True(viewer.Paused);
        Assert.Equal(0, Advance());
        // The bomb key, and the pad's X, step one recorded frame and stay paused.
        long at = viewer.Position;
        keys.Tap(Frame, Key.B);
        keys.Tap(Frame, Key.GamepadX);
        // Two taps are four drawn frames but only two recorded ones: a step happens on the press,
        // and the release moves nothing.
        Assert.Equal(at + 2, viewer.Position);
        Assert.True(viewer.Paused);
        keys.Tap(Frame, Key.Space);
        Assert.Equal(8, Advance());
        // Space paused and went on; Enter and the pad's A take the game over.
        Assert.False(viewer.TakeOverAsked);
        keys.Tap(Frame, Key.GamepadA);
        // The viewer only notes the wish to take over; acting on it is left to its host, so the
        // same viewer can still be sent away with Escape below.
        Assert.True(viewer.TakeOverAsked);
        keys.Tap(Frame, Key.Escape);
        Assert.True(viewer.Done);
        Assert.Null(viewer.Session.Replay!.Mismatch);
    }

    [Fact]
    public void A_jump_lands_on_the_state_that_playing_straight_to_that_frame_reaches_forwards_and_backwards()
    {
        string path = Record(4, 120);
        var timeline = ReplayTimeline.Read(path);
        // Moments in the order they are visited, back and forth; the last frame, its start and one frame into it among them.
        long[] visits = [timeline.PositionAt(30), timeline.PositionAt(12.5), timeline.Frames, timeline.GameStart + 1, timeline.PositionAt(75), timeline.PositionAt(74), timeline.GameStart];

        // The reference states come from a session played once from start to end without a jump.
        // Each is stored under the number of frames played, while the checkpoint takes the index
        // of the last one: position 100 goes with frame 99.
        var straight = new Dictionary<long, Checkpoint>();
        using (var session = Open(path))
        {
            var wanted = visits.ToHashSet();
            while (!session.Finished)
            {
                session.Step(0);
                if (wanted.Contains(session.Frames)) straight[session.Frames] = Checkpoint.Take(session.World, session.Frames - 1);
            }
        }

        using var viewer = new ReplayViewer(Open(path));
        foreach (long position in visits)
        {
            // The visits go to the very end, back to the first frame of the game, on to 75 s and
            // back a second to 74 s, so a jump must also rebuild a state that lies behind the
            // current one.
            viewer.SeekTo(position);
            Assert.Equal(position, viewer.Position);
            var now = Checkpoint.Take(viewer.Session.World, position - 1);
            Assert.True(now == straight[position], $"at frame {position}: {now.Differences(straight[position])}");
        }
        Assert.Null(viewer.Session.Replay!.Mismatch);
    }

    [Fact]
    public void The_recording_marks_every_frame_the_ship_lost_hull_and_the_list_and_the_viewer_go_to_them()
    {
        string path = Record(4, 300);
        var file = ReplayFile.Read(path);
        // The recording must hold both a hit that cost the ship and one it survived, or the
        // comparison of the Lost marks below would cover one case only.
        Assert.Contains(file.Hits, h => h.Lost);
        Assert.Contains(file.Hits, h => !h.Lost);

        // Played straight, the game's hull drops in play in exactly those frames (close ones as one moment), and the lost ones leave the ship destroyed.
        var seen = new List<HitMoment>();
        using (var session = Open(path))
        {
            float hull = 0;
            int state = 0;
            while (!session.Finished)
            {
                session.Step(0);
                float now = Checkpoint.Take(session.World, session.Frames - 1).Hull;
                // A drop counts only after the last game's first frame, where the hull may still
                // be compared with that of the game before. The state tested is that of the
                // previous frame, as it is updated further down: the hit that destroys the ship
                // ends Playing in its own frame and would be missed otherwise.
                if (session.Frames > file.LastGameStart + 1 && now < hull && state == NovaPatrol.Scripts.GameState.Playing)
                    HitMoment.Add(seen, new HitMoment(session.Frames, session.World.Time.UnscaledTime - file.LastGameStartSeconds, NovaPatrol.Scripts.GameRecord.Of(session.World).gameState == NovaPatrol.Scripts.GameState.ShipDestroyed));
                hull = now;
                state = NovaPatrol.Scripts.GameRecord.Of(session.World).gameState;
            }
        }
        Assert.Equal(seen.Select(h => (h.Position, h.Lost)), file.Hits.Select(h => (h.Position, h.Lost)));
        // Positions and Lost marks must match exactly, but the seconds are worked out in floating
        // point on two ways and are compared to four decimals.
        for (int i = 0; i < seen.Count; i++) Assert.Equal(seen[i].Seconds, file.Hits[i].Seconds, 4);

        File.Copy(path, Path.Combine(dir, KeptReplay.FileName(new DateTime(2026, 12, 20, 10, 0, 0), 900, 2, 300, false)));
        var screen = new ReplaysScreen(dir);
        screen.Step(new Keys(), 1f / 60f);
        string line = HitMoment.Line(file.Hits, 60);
        Assert.StartsWith($"Hit {file.Hits.Count} times: {file.Hits[0]}", line);
        Assert.Contains(screen.World.Objects, o => o.Ui is UiText { IsShown: true } t && t.Text == line);

        // Tab and the right shoulder go to a little before each hit in turn, then round to the first; the left shoulder back.
        using var viewer = new ReplayViewer(Open(path));
        var keys = new Keys();
        void Frame(Keys k) => viewer.Step(k, 1f / 60f);
        while (viewer.CatchingUp) Frame(keys);
        // Paused, the replay does not play on during the release frame of a tap, so the position
        // read afterwards is where the jump landed.
        keys.Tap(Frame, Key.P);
        var lastLeadIn = 0L;
        // One round more than there are hits brings the index back to the first: with three hits
        // the targets are 0, 1, 2, 0. The check that each landing is later than the one before
        // skips the first round and that last one.
        for (int i = 0; i < file.Hits.Count + 1; i++)
        {
            keys.Tap(Frame, i % 2 == 0 ? Key.Tab : Key.GamepadRightShoulder);
            var hit = file.Hits[i % file.Hits.Count];
            // The landing lies before the hit by at least 1 and at most 121 frames, about two
            // seconds at 60 frames a second.
            Assert.InRange(viewer.Position, hit.Position - 121, hit.Position - 1);
            Assert.True(viewer.Timeline.TimeAt(viewer.Position) <= hit.Seconds, $"hit {i}");
            if (i > 0 && i < file.Hits.Count) Assert.True(viewer.Position > lastLeadIn, $"hit {i} comes after hit {i - 1}");
            lastLeadIn = viewer.Position;
        }
        // The loop ended at the first hit, so going back one from there must wrap round to the
        // last.
        keys.Tap(Frame, Key.GamepadLeftShoulder);
        Assert.InRange(viewer.Position, file.Hits[^1].Position - 121, file.Hits[^1].Position - 1);
    }

    /// <summary>Presses the mouse at a point of the screen for a frame, then lets go there.</summary>
    sealed class ClickAt(float x, float y) : IInputDriver
    {
        int frame;
        public void BeforeFrame(World world)
        {
            // The point is given in shares of the screen, so 0.5 and 0.5 mean its centre at
            // whatever size the input reports.
            world.Input.PointerPosition = new System.Numerics.Vector2(x * world.Input.ScreenWidth, y * world.Input.ScreenHeight);
            world.Input.PointerDown = frame++ == 0;
        }
    }

    [Fact]
    public void The_time_bar_jumps_by_keys_pad_and_mouse()
    {
        string path = Record(3, 60);
        using var viewer = new ReplayViewer(Open(path));
        var keys = new Keys();
        void Frame(IInputDriver d) => viewer.Step(d, 1f / 60f);
        Frame(keys);
        keys.Tap(Frame, Key.P);
        // Each move starts where the one before ended, so their order matters: Right goes to 10 s,
        // the pad's Right to 20 s, Left back to 10 s. Digit 7 means seven tenths of the game, 35 s
        // in one of 50 s. The click at three quarters lands at 0.02 + 0.795 × 0.75 = 0.61625 of
        // the width.
        var t = viewer.Timeline;
        (Action Do, long Expected)[] moves =
        [
            (() => keys.Tap(Frame, Key.Right), t.PositionAt(10)),
            (() => keys.Tap(Frame, Key.GamepadRight), t.PositionAt(20)),
            (() => keys.Tap(Frame, Key.Left), t.PositionAt(10)),
            (() => keys.Tap(Frame, Key.End), t.Frames),
            (() => keys.Tap(Frame, Key.Digit0), t.GameStart),
            (() => keys.Tap(Frame, Key.Digit7), t.PositionAt(0.7 * t.Length)),
            (() => keys.Tap(Frame, Key.GamepadRightTrigger), t.Frames),
            (() => keys.Tap(Frame, Key.GamepadLeftTrigger), t.GameStart),
            // Three quarters along the bar, which runs from 0.02 to 0.815 of the width at 0.164 of the height.
            (() => { var c = new ClickAt(0.02f + 0.795f * 0.75f, 0.164f); Frame(c); Frame(c); }, t.PositionAt(0.75 * t.Length)),
            (() => { var c = new ClickAt(0.02f, 0.164f); Frame(c); Frame(c); }, t.GameStart),
        ];
        for (int i = 0; i < moves.Length; i++)
        {
            moves[i].Do();
            // A frame either way is allowed, as the place on the bar and the seconds are rounded
            // to whole frames.
            Assert.True(Math.Abs(moves[i].Expected - viewer.Position) <= 1, $"move {i}: at {viewer.Position}, wanted {moves[i].Expected}");
        }
    }

    [Fact]
    public void A_click_while_the_controls_stand_aside_brings_them_back_and_does_what_it_would_with_them_shown()
    {
        string path = Record(3, 60);
        using var viewer = new ReplayViewer(Open(path));
        var still = new Keys();
        void Frame(IInputDriver d) => viewer.Step(d, 1f / 60f);
        while (viewer.CatchingUp) Frame(still);
        var t = viewer.Timeline;
        var overlay = viewer.Overlay;
        // Finds the control by its text and gives its centre in shares of the overlay's screen,
        // the form ClickAt takes. A text that is not there makes First throw, so a renamed control
        // fails the test at once.
        System.Numerics.Vector2 Place(string text) =>
            overlay.Ui.RectOf(overlay.Objects.First(o => o.Ui is UiText u && u.Text == text).Ui!).Center / new System.Numerics.Vector2(overlay.Input.ScreenWidth, overlay.Input.ScreenHeight);
        // Clicked as a finger taps, or a pointer that was already there: no move before the press.
        (string What, System.Numerics.Vector2 At, Func<bool> Done)[] clicks =
        [
            ("a quarter along the bar", new(0.02f + 0.795f * 0.25f, 0.164f), () => Math.Abs(viewer.Position - t.PositionAt(0.25 * t.Length)) <= 1),
            ("0.5x", Place("0.5x"), () => viewer.Speed == 0.5f),
            ("Pause", Place("Pause"), () => viewer.Paused),
        ];
        foreach (var (what, at, done) in clicks)
        {
            // Four seconds without input make the controls stand aside again before each click.
            // The replay plays on meanwhile, so the pause comes last of the three.
            for (int i = 0; i < 4 * 60; i++) Frame(still);
            Assert.False(viewer.ControlsShown, what);
            var click = new ClickAt(at.X, at.Y);
            Frame(click);
            Frame(click);
            Assert.True(viewer.ControlsShown, what);
            Assert.True(done(), $"{what}: at {viewer.Position}, speed {viewer.Speed}, paused {viewer.Paused}");
        }
    }

    [Fact]
    public void The_list_and_the_replay_follow_the_keys_the_player_bound()
    {
        var start = new DateTime(2026, 12, 20, 10, 0, 0);
        for (int i = 0; i < 2; i++) File.WriteAllText(Path.Combine(dir, KeptReplay.FileName(start.AddHours(i), 100 * (i + 1), 1, 60, false)), Playable);
        var bound = new InputBindings();
        bound.Rebind(InputAction.MoveDown, 0, Key.J);
        bound.Rebind(InputAction.Quit, 0, Key.X);
        bound.Rebind(InputAction.Pause, 0, Key.K);
        var keys = new Keys();

        var screen = new ReplaysScreen(dir, bound);
        void List(Keys k) => screen.Step(k, 1f / 60f);
        List(keys);
        keys.Tap(List, Key.J);
        keys.Tap(List, Key.Enter);
        // The list reads 200, 100, so one press of the bound J picks the older game. Enter was not
        // rebound and still accepts.
        Assert.Equal(100, screen.Picked!.Score);
        screen.Refresh();
        List(keys);
        keys.Tap(List, Key.Q);
        // Q no longer leaves the list once Quit is bound to X. None here also shows that the
        // earlier Watch choice did not outlive the refresh.
        Assert.Equal(ReplaysScreen.Choice.None, screen.Chosen);
        keys.Tap(List, Key.X);
        Assert.Equal(ReplaysScreen.Choice.Back, screen.Chosen);

        string path = Path.Combine(dir, "run.npr");
        Assert.Equal(0, GameProgram.Run(["--headless", "--autoplay", "--seed", "3", "--seconds", "5", "--record", path, "--prefs", Path.Combine(dir, "p.json")],
            new StringWriter(), new StringWriter()));
        using var viewer = new ReplayViewer(Open(path), bindings: bound);
        void Watch(Keys k) => viewer.Step(k, 1f / 60f);
        while (viewer.CatchingUp) Watch(keys);
        keys.Tap(Watch, Key.P);
        // Pause has moved to K, so P must do nothing; the viewer follows the bindings it was given
        // and not the default keys.
        Assert.False(viewer.Paused);
        keys.Tap(Watch, Key.K);
        Assert.True(viewer.Paused);
        keys.Tap(Watch, Key.X);
        Assert.True(viewer.Done);
    }

    [Fact]
    public void An_empty_list_has_its_lone_back_focused_and_accept_goes_back_once_the_held_enter_is_let_go()
    {
        var keys = new Keys();
        var screen = new ReplaysScreen(dir);
        void Frame(Keys k) => screen.Step(k, 1f / 60f);
        // Enter is down from the first frame on, as after a choice on the screen before. Back has
        // the focus at once, yet the held key must not set it off; only the fresh press after a
        // frame without keys does.
        keys.Held = 1UL << (int)Key.Enter;
        Frame(keys);
        Frame(keys);
        Assert.Equal("Back", (screen.World.Ui.FocusedElement as UiText)?.Text);
        Assert.Equal(ReplaysScreen.Choice.None, screen.Chosen);
        keys.Held = 0;
        Frame(keys);
        keys.Tap(Frame, Key.Enter);
        Assert.Equal(ReplaysScreen.Choice.Back, screen.Chosen);
    }

    [Fact]
    public void The_replay_bar_keeps_clear_of_the_bomb_icon_and_the_games_own_pause_button_is_left_out_of_the_picture()
    {
        string path = Path.Combine(dir, "run.npr");
        Assert.Equal(0, GameProgram.Run(["--headless", "--autoplay", "--seed", "3", "--seconds", "5", "--record", path, "--prefs", Path.Combine(dir, "p.json")],
            new StringWriter(), new StringWriter()));
        var session = new GameSession(new GameOptions { ReplayPath = path, Headless = true }, DeviceProfile.Headless(false), new PlatformParts { Log = new MemoryErrorLog() });
        using var viewer = new ReplayViewer(session);
        var keys = new Keys();
        while (viewer.CatchingUp) viewer.Step(keys, 1f / 60f);
        viewer.Step(keys, 1f / 60f);

        var bomb = session.World.Find("bombImage")!.Ui!;
        // Each overlay element has to end left of the bomb icon or lie wholly above or below it,
        // judged by the anchors. Edges that just touch pass, and lying to the right of the icon is
        // not accepted.
        foreach (var o in viewer.Overlay.Objects)
            if (o.Ui is { } ui)
                Assert.True(ui.AnchorMax.X <= bomb.AnchorMin.X || ui.AnchorMin.Y >= bomb.AnchorMax.Y || ui.AnchorMax.Y <= bomb.AnchorMin.Y,
                    $"{(ui as UiText)?.Text ?? "the bar"} covers the bomb icon");

        var hud = NovaPatrol.Scripts.menu.pauseText;
        Assert.True(hud.Visible);
        // It starts as true so that the test also fails if DrawGame never calls the drawing it is
        // given.
        bool drawnWithIt = true;
        viewer.DrawGame(_ => drawnWithIt = hud.Visible);
        Assert.False(drawnWithIt);
        // The text is hidden only while the game is drawn. It is the game's own object, so it must
        // be visible again afterwards.
        Assert.True(hud.Visible);
    }
}
