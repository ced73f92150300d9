using NovaPatrol.Engine;
using NovaPatrol.Game;
using NovaPatrol.Scripts;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>Every game kept: each one that ends is a recording of its own that verifies; the folder keeps the newest and the table's.</summary>
public sealed class KeeperTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "novapatrol-keep-" + Guid.NewGuid().ToString("N"));

    public KeeperTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>A returning player's preferences in the test's folder: the privacy notice answered.</summary>
    string AnsweredPrefs()
    {
        string prefs = Path.Combine(dir, "prefs.json");
        File.WriteAllText(prefs, "{\"consentAnswered\": 1}");
        return prefs;
    }

    /// <summary>Runs frames as the window does, the keeper looking after each one.</summary>
    static void Play(GameSession session, GameKeeper keeper, int frames)
    {
        for (int i = 0; i < frames; i++) { session.Step(HeadlessHost.FrameDelta); keeper.AfterFrame(session); }
    }

    /// <summary>Ends the run in the window's order: the game stops, the keeper keeps what is going, the recording closes.</summary>
    static void EndRun(GameSession session, GameKeeper keeper)
    {
        session.Stop();
        keeper.RunEnding(session);
        session.FinishRecording();
        keeper.RunEnded();
    }

    [Fact]
    public void A_quit_game_and_the_game_going_when_the_run_ends_are_each_kept_and_each_verifies()
    {
        var log = new MemoryErrorLog();
        var keeper = new GameKeeper(dir, null, log);
        string prefs = AnsweredPrefs();
        var options = new GameOptions { Seed = 11, SeedGiven = true, RecordPath = keeper.LivePath, PrefsPath = prefs };
        // Start at 1 s, pause at 21 s and quit, start again at 25 s.
        var player = new KeyTaps(new() { [60] = Key.Enter, [1260] = Key.P, [1263] = Key.Q, [1500] = Key.Enter });
        using (var session = new GameSession(options, DeviceProfile.Headless(false), new PlatformParts { Log = log, Devices = player }))
        {
            for (int i = 0; i < 40 * 60; i++)
            {
                session.Step(HeadlessHost.FrameDelta);
                keeper.AfterFrame(session);
                if (i == 1263) Assert.Single(KeptReplay.List(dir));
            }
            Assert.Equal(2, GameStats.GamesStarted);
            EndRun(session, keeper);
        }

        Assert.Empty(log.Warnings);
        var kept = KeptReplay.List(dir);
        Assert.Equal(2, kept.Count);
        Assert.False(File.Exists(keeper.LivePath));
        // Both ended within a second here, so the list's order says nothing: tell them by their length.
        Assert.Equal([15, 20], kept.Select(k => k.Seconds).Order());
        foreach (var k in kept)
        {
            var file = ReplayFile.Read(k.Path);
            Assert.True(file.LastGameStart >= 59);
            Assert.NotNull(file.EndReport);
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            int code = GameProgram.Run(["--verify-replay", k.Path, "--prefs", prefs], stdout, stderr);
            Assert.True(code == ExitCodes.Done, stderr.ToString());
            Assert.Contains("final figures match", stdout.ToString());
        }
    }

    /// <summary>Starts a game, then moves the pointer somewhere new every frame, as a restless hand does: a recording that grows fast.</summary>
    sealed class Restless : IInputDriver
    {
        readonly Random random = new(7);
        long frame;
        /// <summary>The frame that pauses the game, to quit it three frames on; none yet.</summary>
        public long? QuitAt;

        public void BeforeFrame(World world)
        {
            long f = frame++;
            world.Input.KeyBits = f == 60 ? 1UL << (int)Key.Enter : f == QuitAt ? 1UL << (int)Key.P : f == QuitAt + 3 ? 1UL << (int)Key.Q : 0;
            // Once the game runs: on the title, resting on another control would take Enter from the start.
            if (f > 60) world.Input.PointerPosition = new System.Numerics.Vector2(random.Next(480), random.Next(686));
        }
    }

    // The game's copy is made in blocks; one recording larger than a block is kept whole and plays.
    [Fact]
    public void A_kept_games_length_in_the_list_is_the_length_its_time_bar_shows_pauses_included()
    {
        var log = new MemoryErrorLog();
        var keeper = new GameKeeper(dir, null, log);
        string prefs = AnsweredPrefs();
        var options = new GameOptions { Seed = 11, SeedGiven = true, RecordPath = keeper.LivePath, PrefsPath = prefs };
        // Start at 1 s, pause from 5 s to 15 s, pause again at 20 s and quit: 10 s of play in 19 s.
        var player = new KeyTaps(new() { [60] = Key.Enter, [300] = Key.P, [900] = Key.P, [1200] = Key.P, [1203] = Key.Q });
        using (var session = new GameSession(options, DeviceProfile.Headless(false), new PlatformParts { Log = log, Devices = player }))
        {
            Play(session, keeper, 1300);
            EndRun(session, keeper);
        }

        var kept = Assert.Single(KeptReplay.List(dir));
        Assert.Equal(19, kept.Seconds);
        Assert.Equal(kept.Seconds, (int)Math.Round(ReplayTimeline.Read(kept.Path).Length));
    }

    [Fact]
    public void A_game_whose_recording_spans_many_copy_blocks_is_kept_whole_and_verifies()
    {
        var log = new MemoryErrorLog();
        var keeper = new GameKeeper(dir, null, log);
        string prefs = AnsweredPrefs();
        var options = new GameOptions { Seed = 11, SeedGiven = true, RecordPath = keeper.LivePath, PrefsPath = prefs, God = true };
        var player = new Restless();
        using (var session = new GameSession(options, DeviceProfile.Headless(false), new PlatformParts { Log = log, Devices = player }))
        {
            for (long i = 0; player.QuitAt is not long quit || i < quit + 10; i++)
            {
                session.Step(HeadlessHost.FrameDelta);
                keeper.AfterFrame(session);
                if (player.QuitAt == null && session.Recorder!.Length > 3 * 65536) player.QuitAt = i + 2;
                Assert.True(i < 60 * 60 * 20, "the recording never grew past three blocks");
            }
            Assert.Equal(1, GameStats.GamesStarted);
            Assert.True(menu.startGameText.Visible);
            Assert.Single(KeptReplay.List(dir));
            session.Stop();
            session.FinishRecording();
            keeper.RunEnded();
        }
        Assert.Empty(log.Warnings);
        var kept = Assert.Single(KeptReplay.List(dir));
        Assert.True(new FileInfo(kept.Path).Length > 3 * 65536);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.True(GameProgram.Run(["--verify-replay", kept.Path, "--prefs", prefs], stdout, stderr) == ExitCodes.Done, stderr.ToString());
    }

    // Not an I/O error: a folder name no system takes (a NUL in it) makes the copy throw ArgumentException.
    [Fact]
    public void A_fault_of_any_kind_while_keeping_a_game_costs_that_game_and_one_warning_and_the_run_plays_on()
    {
        var log = new MemoryErrorLog();
        var keeper = new GameKeeper(dir + "\0unusable", null, log);
        string prefs = AnsweredPrefs();
        var options = new GameOptions { Seed = 3, SeedGiven = true, RecordPath = Path.Combine(dir, "run.npr"), PrefsPath = prefs };
        // Start at 1 s, quit at 5 s, start again at 6 s and quit at 8 s.
        var player = new KeyTaps(new() { [60] = Key.Enter, [300] = Key.P, [303] = Key.Q, [360] = Key.Enter, [480] = Key.P, [483] = Key.Q });
        using var session = new GameSession(options, DeviceProfile.Headless(false), new PlatformParts { Log = log, Devices = player });
        Play(session, keeper, 9 * 60);
        Assert.Equal(2, GameStats.GamesStarted);
        Assert.Contains("a game could not be kept", Assert.Single(log.Warnings));
    }

    [Fact]
    public void A_world_that_follows_another_keeps_only_its_own_games()
    {
        // The window ends a world and begins the next (a game's own), whose game counts begin
        // again at nought while the keeper lives on; one that plays no game keeps nothing.
        var log = new MemoryErrorLog();
        var keeper = new GameKeeper(dir, null, log);
        string prefs = AnsweredPrefs();
        void Run(Dictionary<long, Key> presses, int frames)
        {
            var options = new GameOptions { Seed = 5, SeedGiven = true, RecordPath = keeper.LivePath, PrefsPath = prefs };
            using var session = new GameSession(options, DeviceProfile.Headless(false), new PlatformParts { Log = log, Devices = new KeyTaps(presses) });
            Play(session, keeper, frames);
            EndRun(session, keeper);
        }

        Run(new() { [60] = Key.Enter, [300] = Key.P, [303] = Key.Q }, 400);
        Assert.Single(KeptReplay.List(dir));
        Run(new(), 120); // the title only: no game to keep
        Assert.Single(KeptReplay.List(dir));
        Run(new() { [60] = Key.Enter, [300] = Key.P, [303] = Key.Q }, 400);
        Assert.Equal(2, KeptReplay.List(dir).Count);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_replays_folder_that_cannot_be_written_keeps_no_games_and_the_game_plays_on_after_one_warning()
    {
        // A file where the folder should be: nothing can be made inside it, whoever runs the test.
        string blocked = Path.Combine(dir, "taken");
        File.WriteAllText(blocked, "");
        var log = new MemoryErrorLog();
        var keeper = new GameKeeper(Path.Combine(blocked, "replays"), null, log);
        var options = new GameOptions { Autoplay = true, Seed = 2, SeedGiven = true, RecordPath = keeper.LivePath, RecordingOptional = true, Headless = true };
        using var session = new GameSession(options, DeviceProfile.Headless(false), new PlatformParts { Log = log });
        Play(session, keeper, 30 * 60);
        keeper.RunEnding(session);
        Assert.Null(session.Recorder);
        Assert.Equal(1, GameStats.GamesStarted);
        Assert.Contains("games will not be kept", Assert.Single(log.Warnings));
    }

    /// <summary>A file the game wrote: a recording's header and nothing more.</summary>
    static void OurGame(string path) => new InputRecorder(path, 1, DeviceProfile.Headless(false)).Close();

    [Fact]
    public void The_newest_twenty_stay_and_so_does_every_game_in_the_high_score_table()
    {
        var start = new DateTime(2026, 11, 1, 20, 0, 0);
        for (int i = 0; i < 25; i++)
            OurGame(Path.Combine(dir, KeptReplay.FileName(start.AddDays(i), 1000 + i, 2, 95, false)));
        File.WriteAllText(Path.Combine(dir, "notes.txt"), "mine");
        // The table holds the oldest game's score of that day, and a score no kept game has.
        string scores = Path.Combine(dir, "scores.json");
        File.WriteAllText(scores, "{\"scores\":[{\"initials\":\"ABC\",\"score\":1000,\"level\":2,\"date\":\"2026-11-01\"},{\"initials\":\"XYZ\",\"score\":1003,\"level\":2,\"date\":\"2026-12-30\"}]}");

        new GameKeeper(dir, scores, new MemoryErrorLog()).Prune();

        var left = KeptReplay.List(dir);
        Assert.Equal(21, left.Count);
        Assert.Equal(1024, left[0].Score);
        Assert.Equal(1005, left[19].Score);
        Assert.Equal(1000, left[20].Score);
        Assert.True(File.Exists(Path.Combine(dir, "notes.txt")));
    }

    [Fact]
    public void Keeping_a_game_prunes_the_folder_to_twenty()
    {
        var start = new DateTime(2026, 11, 1, 20, 0, 0);
        for (int i = 0; i < 25; i++) OurGame(Path.Combine(dir, KeptReplay.FileName(start.AddDays(i), 1000 + i, 2, 95, false)));
        var log = new MemoryErrorLog();
        var keeper = new GameKeeper(dir, null, log);
        string prefs = AnsweredPrefs();
        var options = new GameOptions { Seed = 3, SeedGiven = true, RecordPath = keeper.LivePath, PrefsPath = prefs };
        // Start at 1 s, pause at 5 s and quit.
        var player = new KeyTaps(new() { [60] = Key.Enter, [300] = Key.P, [303] = Key.Q });
        using (var session = new GameSession(options, DeviceProfile.Headless(false), new PlatformParts { Log = log, Devices = player }))
        {
            Play(session, keeper, 6 * 60);
            session.Stop();
            session.FinishRecording();
            keeper.RunEnded();
        }
        var kept = KeptReplay.List(dir);
        Assert.Equal(GameKeeper.KeepLast, kept.Count);
        Assert.Contains(kept, k => k.Date.Year > 2026);
        // A game played to its end here is kept whole, as designed play.
        var played = Assert.Single(kept, k => k.Date.Year > 2026);
        Assert.False(played.CutShort || played.Practice || played.Assisted, Path.GetFileName(played.Path));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void The_live_recording_of_another_window_still_running_is_left_alone()
    {
        // Another window: a process that is running, whose recording grows beside ours.
        using var other = System.Diagnostics.Process.Start("sleep", "60")!;
        try
        {
            string live = Path.Combine(dir, $".recording-{other.Id}.npr");
            var options = new GameOptions { Headless = true, Autoplay = true, Seed = 4, SeedGiven = true, RecordPath = live };
            using (var session = new GameSession(options, DeviceProfile.Headless(false), new PlatformParts { Log = new MemoryErrorLog() }))
            {
                for (int i = 0; i < 5 * 60; i++) session.Step(HeadlessHost.FrameDelta);
                session.FlushRecording();
                File.WriteAllBytes(live + ".keeping", File.ReadAllBytes(live)[..100]);
                byte[] before = File.ReadAllBytes(live);

                new GameKeeper(dir, null, new MemoryErrorLog()).TakeInLeftovers();

                Assert.Equal(before, File.ReadAllBytes(live));
                Assert.True(File.Exists(live + ".keeping"));
                Assert.Empty(KeptReplay.List(dir));
            }
        }
        finally { other.Kill(); }
    }

    [Fact]
    public void Pruning_removes_only_the_games_own_files_and_never_a_new_game_whatever_the_clock_said()
    {
        // A clock once set ahead left twenty games dated 2099; the games played now are dated now.
        for (int i = 1; i <= 20; i++) OurGame(Path.Combine(dir, KeptReplay.FileName(new DateTime(2099, 1, i), 5000 + i, 3, 60, false)));
        // Named like games, and not the game's: a player's own copy, a link, a pipe, a large file of something else.
        string Named(int score) => Path.Combine(dir, KeptReplay.FileName(new DateTime(2020, 1, 1), score, 1, 9, false));
        File.WriteAllText(Named(1), "my own notes");
        File.CreateSymbolicLink(Named(2), Path.Combine(dir, KeptReplay.FileName(new DateTime(2099, 1, 1), 5001, 3, 60, false)));
        using (var mk = System.Diagnostics.Process.Start("mkfifo", [Named(3)])) mk.WaitForExit();
        using (var big = File.Create(Named(4))) big.SetLength(64 << 20);
        var keeper = new GameKeeper(dir, null, new MemoryErrorLog());

        string first = Path.Combine(dir, KeptReplay.FileName(DateTime.Now, 700, 2, 30, false));
        OurGame(first);
        keeper.Prune(first);
        string second = Path.Combine(dir, KeptReplay.FileName(DateTime.Now.AddSeconds(1), 800, 2, 30, false));
        OurGame(second);
        keeper.Prune(second);

        var left = KeptReplay.List(dir).Select(k => k.Score).ToHashSet();
        Assert.Contains(700, left);
        Assert.Contains(800, left);
        // The two oldest of the games dated ahead made room for them.
        Assert.Equal(Enumerable.Range(5003, 18), left.Where(s => s > 5000).Order());
        foreach (int s in (ReadOnlySpan<int>)[1, 2, 3, 4]) Assert.Contains(Named(s), Directory.GetFileSystemEntries(dir));
    }

    [Fact]
    public void Pruning_leaves_a_link_and_a_pipe_named_like_games_even_when_they_are_the_oldest()
    {
        var start = new DateTime(2026, 11, 1, 20, 0, 0);
        for (int i = 0; i < GameKeeper.KeepLast + 1; i++) OurGame(Path.Combine(dir, KeptReplay.FileName(start.AddDays(i), 1000 + i, 2, 95, false)));
        string Named(int score) => Path.Combine(dir, KeptReplay.FileName(new DateTime(2020, 1, 1), score, 1, 9, false));
        // A link to one of the games (so what it leads to reads as the game's own) and a pipe.
        File.CreateSymbolicLink(Named(2), Path.Combine(dir, KeptReplay.FileName(start.AddDays(5), 1005, 2, 95, false)));
        using (var mk = System.Diagnostics.Process.Start("mkfifo", [Named(3)])) mk.WaitForExit();

        new GameKeeper(dir, null, new MemoryErrorLog()).Prune();

        Assert.Equal(Enumerable.Range(1001, GameKeeper.KeepLast), KeptReplay.List(dir).Select(k => k.Score).Where(s => s > 1000).Order());
        foreach (int s in (ReadOnlySpan<int>)[2, 3]) Assert.Contains(Named(s), Directory.GetFileSystemEntries(dir));
    }

    [Theory]
    [InlineData(25)]   // past its first checkpoint
    [InlineData(4)]    // killed before the game's first checkpoint: still a game to keep
    [InlineData(0)]    // the header alone: nothing to keep
    public void A_recording_left_by_a_killed_run_is_kept_as_cut_short_and_plays(int seconds)
    {
        var keeper = new GameKeeper(dir, null, new MemoryErrorLog());
        // A process number no process has: the run that wrote it is gone.
        string left = Path.Combine(dir, ".recording-2147483646.npr");
        var options = new GameOptions { Headless = true, Autoplay = true, Seed = 4, SeedGiven = true, RecordPath = left };
        using var session = new GameSession(options, DeviceProfile.Headless(false), new PlatformParts { Log = new MemoryErrorLog() });
        for (int i = 0; i < seconds * 60; i++) session.Step(HeadlessHost.FrameDelta);
        session.FlushRecording();
        // Killed: never finished or closed. What is on disk is what the recorder had handed over.
        byte[] onDisk = File.ReadAllBytes(left);
        session.Recorder!.Close();
        File.WriteAllBytes(left, onDisk);

        // And the copy of a game that the kill interrupted.
        File.WriteAllBytes(left + ".keeping", onDisk[..100]);
        keeper.TakeInLeftovers();

        Assert.False(File.Exists(left + ".keeping"));
        Assert.False(File.Exists(left));
        if (seconds == 0)
        {
            Assert.Empty(Directory.GetFiles(dir));
            return;
        }
        var kept = Assert.Single(KeptReplay.List(dir));
        Assert.True(kept.CutShort);
        Assert.InRange(kept.Seconds, seconds - 1, seconds);
        var file = ReplayFile.Read(kept.Path);
        Assert.Equal(seconds * 60, file.Frames);
        Assert.Null(file.EndReport);
    }
}
