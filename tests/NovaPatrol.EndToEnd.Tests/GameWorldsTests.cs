using NovaPatrol.Engine;
using NovaPatrol.Game;
using NovaPatrol.Scripts;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>
/// The window plays each game in a world of its own, so a game kept at any hour of a session holds
/// only itself; the player sees and hears nothing of it.
/// </summary>
public sealed class GameWorldsTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "novapatrol-worlds-" + Guid.NewGuid().ToString("N"));
    readonly string prefs;
    readonly MemoryErrorLog log = new();

    public GameWorldsTests()
    {
        Directory.CreateDirectory(dir);
        prefs = Path.Combine(dir, "prefs.json");
        File.WriteAllText(prefs, "{\"consentAnswered\": 1, \"music\": 1}");
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>A player who holds a key for one frame at the given frames of the window (not of its runs).</summary>
    sealed class Player(Dictionary<long, Key> at) : IInputDriver
    {
        public long Frame;
        /// <summary>A key held down over a stretch of frames, besides the taps.</summary>
        public (long From, long To, Key Key)? Hold;

        public void BeforeFrame(World world)
        {
            long f = Frame++;
            ulong keys = at.TryGetValue(f, out var key) ? 1UL << (int)key : 0;
            if (Hold is var (from, to, held) && f >= from && f < to) keys |= 1UL << (int)held;
            world.Input.KeyBits = keys;
        }
    }

    /// <summary>The window's loop without the window: its worlds, the keeper, and a world begun for each game (or every game in one world).</summary>
    sealed class Window
    {
        public readonly GameWorlds Chain;
        public readonly GameKeeper Keeper;
        /// <summary>A game's own world, after its first frame.</summary>
        public Action<World>? Begun;
        /// <summary>How far the window's draw clock ran over the last new world's beginning.</summary>
        public double ClockStep;
        /// <summary>After every frame of every world, in the window's order.</summary>
        public Action<GameWorlds>? Stepped;

        public Window(string dir, string prefs, IErrorLog log, IInputDriver? player, bool pilot = false, bool perGame = true)
        {
            Keeper = new GameKeeper(dir, null, log);
            var options = new GameOptions { Seed = pilot ? 4UL : 11UL, SeedGiven = true, PrefsPath = prefs, RecordPath = Keeper.LivePath, RecordingOptional = true, Autoplay = pilot };
            GameSession Make(GameOptions o, TitleCarry? title) =>
                new(o, DeviceProfile.Headless(false), new PlatformParts { Log = log, Devices = player, Title = title, WorldPerGame = perGame });
            Chain = new GameWorlds(options, Make(options, null), Keeper, (o, title) => Make(o, title));
        }

        /// <summary>Runs until the window's limit (or <paramref name="most"/> frames).</summary>
        public void Run(long most = long.MaxValue)
        {
            for (long i = 0; i < most && !Chain.Session.Finished; i++)
            {
                Chain.Session.Step(HeadlessHost.FrameDelta);
                Chain.AfterFrame();
                Stepped?.Invoke(Chain);
                double clock = Chain.ClockOffset + Chain.Session.World.Time.UnscaledTime;
                if (!Chain.BeginAskedGame()) continue;
                Chain.Session.Step(HeadlessHost.FrameDelta);
                Chain.AfterFrame();
                Stepped?.Invoke(Chain);
                ClockStep = Chain.ClockOffset + Chain.Session.World.Time.UnscaledTime - clock;
                Begun?.Invoke(Chain.Session.World);
            }
        }

        public void Close() => Chain.EndLast();
    }

    /// <summary>Games of 10 s, each quit from the pause screen, with 2 s on the title between them.</summary>
    static Player QuittingPlayer(int games)
    {
        var keys = new Dictionary<long, Key>();
        for (int g = 0; g < games; g++)
        {
            long start = 60 + g * 12 * 60;
            keys[start] = Key.Enter;
            keys[start + 600] = Key.P;
            keys[start + 603] = Key.Q;
        }
        return new Player(keys);
    }

    const int KeptGames = GameKeeper.KeepLast;

    [Fact]
    public void Every_game_of_a_long_session_holds_only_itself_plays_as_the_first_did_and_verifies()
    {
        const int Games = KeptGames;
        var window = new Window(dir, prefs, log, QuittingPlayer(Games));
        window.Run(60 + Games * 12 * 60 + 60);
        window.Close();

        Assert.Empty(log.Warnings);
        var kept = KeptReplay.List(dir);
        Assert.Equal(Games, kept.Count);
        // Every game's start began a world of its own, which started that game in its first frame.
        Assert.Equal(Games, window.Chain.Earlier.Runs);
        Assert.Equal(Games, window.Chain.Earlier.GamesStarted + GameStats.GamesStarted);
        var files = kept.Select(k => ReplayFile.Read(k.Path)).ToList();
        Assert.All(files, f => Assert.Equal((0L, true, true), (f.LastGameStart, f.Header.Title?.State.StartGame, f.Header.WorldPerGame)));
        foreach (var k in kept) Assert.InRange(new FileInfo(k.Path).Length, 1, 4096);
        // The twentieth game plays to the very end the first did: the same frames, places, score and generator.
        Assert.Single(files.Select(f => f.LastCheckpoint).Distinct());

        foreach (var k in kept)
        {
            var stderr = new StringWriter();
            Assert.True(GameProgram.Run(["--verify-replay", k.Path, "--prefs", prefs], new StringWriter(), stderr) == ExitCodes.Done, stderr.ToString());
        }
        var last = kept[0];

        // The viewer plays it through without drifting from its recording, its game started once.
        var watch = new MemoryErrorLog();
        using var viewer = new ReplayViewer(new GameSession(new GameOptions { ReplayPath = last.Path, PrefsPath = prefs }, DeviceProfile.Headless(false),
            new PlatformParts { Log = watch }));
        var none = new Player(new());
        for (int i = 0; i < 100_000 && !viewer.Done && !viewer.Session.Finished; i++) viewer.Step(none, 1f / 60f);
        Assert.True(viewer.Session.Replay!.Finished);
        Assert.Null(viewer.Session.Replay.Mismatch);
        Assert.Equal(1, GameStats.GamesStarted);
        Assert.Empty(watch.Warnings);
    }

    [Fact]
    public void A_practice_game_asked_for_on_the_title_begins_in_its_own_world_as_practice_at_its_level_and_is_kept_as_practice()
    {
        // Quit from the pause 10 s in.
        var window = new Window(dir, prefs, log, new Player(new() { [660] = Key.P, [663] = Key.Q }));
        window.Run(60);
        var title = window.Chain.Session;
        title.World.MakeCurrent();
        title.World.Find("menu")!.GetComponent<menu>()!.openPractice();
        title.World.Find("menu")!.GetComponent<menu>()!.startPractice(7);
        Assert.True(window.Chain.BeginAskedGame());
        window.Run(1);
        var record = GameRecord.Of(window.Chain.Session.World);
        Assert.Equal((true, 2, 1, "Level 7"), (record.practice, record.level, record.levelMult, record.levelText.Text));
        window.Run(700);
        window.Close();

        var kept = Assert.Single(KeptReplay.List(dir));
        Assert.True(kept.Practice);
        Assert.Equal(7, kept.Level);
        var stderr = new StringWriter();
        Assert.True(GameProgram.Run(["--verify-replay", kept.Path, "--prefs", prefs], new StringWriter(), stderr) == ExitCodes.Done, stderr.ToString());
    }

    // Kept by windows of earlier versions: the first game of a run (its title before it), a game whose
    // start began the run anew, and one in a run begun after the replays screen on a copy of its
    // title. The game has changed since (its effects), so they no longer match their checkpoints to
    // the object; what must hold is that each opens as it did, starts its one game where it did, in
    // the world it recorded, and plays to its last frame.
    [Theory]
    [InlineData("first-of-its-run.npr", 250L)]
    [InlineData("begun-anew-at-its-start.npr", 0L)]
    [InlineData("after-the-replays-screen.npr", 121L)]
    public void A_game_kept_by_an_earlier_window_still_plays_to_its_end_its_one_game_started_where_it_was(string name, long started)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "OlderKeptGames", name);
        var file = ReplayFile.Read(path);
        Assert.Equal((started, false), (file.LastGameStart, file.Header.WorldPerGame));
        using var viewer = new ReplayViewer(new GameSession(new GameOptions { ReplayPath = path, PrefsPath = prefs }, DeviceProfile.Headless(false),
            new PlatformParts { Log = new MemoryErrorLog() }));
        var none = new Player(new());
        long startedAt = -1;
        for (int i = 0; i < 100_000 && !viewer.Done && !viewer.Session.Finished; i++)
        {
            viewer.Step(none, 1f / 60f);
            if (startedAt < 0 && GameStats.GamesStarted == 1) startedAt = viewer.Session.Frames - 1;
        }
        Assert.True(viewer.Session.Replay!.Finished);
        Assert.Equal(file.Frames, viewer.Session.Frames);
        Assert.Equal((1, started), (GameStats.GamesStarted, startedAt));
    }

    /// <summary>
    /// What the player sees and hears of a world: every control and picture shown with its text,
    /// colour, place and value, how many aliens, shots and particle effects are in play (their places,
    /// and the bonuses waiting above the field, are the random generator's), the focus, the game's
    /// state and whether the music plays.
    /// </summary>
    static List<string> Seen(World world)
    {
        var seen = new List<string>();
        var tags = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var go in world.Objects)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            if (go.Tag == "bonus") continue;
            if (go.Tag is "alien" or "alienShot" or "myShot" || go.Particles != null)
            {
                string key = go.Particles != null ? "particles" : go.Tag!;
                tags[key] = tags.GetValueOrDefault(key) + 1;
                continue;
            }
            if (go.Ui is { IsShown: true } ui)
            {
                string what = ui switch
                {
                    UiText t => $"text \"{t.Text}\" {t.Color} {t.FontSize}",
                    UiSlider s => $"slider {s.Value}",
                    UiImage i => $"image {i.Sprite} {i.Color}",
                    _ => ui.GetType().Name,
                };
                seen.Add($"{go.Name}: {what} at {ui.AnchorMin} {ui.AnchorMax} {ui.OffsetMin} {ui.OffsetMax}");
            }
            if (go.Sprite is { Visible: true } sprite)
                seen.Add($"{go.Name}: sprite {sprite.Sprite} {sprite.Color} at {go.Position}");
        }
        seen.Sort(StringComparer.Ordinal);
        foreach (var (tag, n) in tags) seen.Add($"{tag}: {n}");
        seen.Add("focus: " + world.Ui.FocusedElement?.Owner.Name);
        seen.Add($"game: {menu.gameState} lives {menu.lives} level {menu.level} score {menu.score} paused {world.Time.TimeScale == 0}");
        seen.Add("music: " + world.Find("menu")!.Audio!.IsPlaying);
        return seen;
    }

    /// <summary>
    /// A game begun at 1 s that ends at 5 s (the last ship lost into the top ten, or quit), then the
    /// next game started from the title at 12 s; what the player sees at that start and 30 frames on.
    /// </summary>
    (List<string>[] Seen, double ClockStep) NextStart(bool gameOver, bool perGame)
    {
        var keys = new Dictionary<long, Key> { [60] = Key.Enter, [12 * 60] = Key.Enter };
        if (!gameOver) { keys[300] = Key.P; keys[303] = Key.Q; }
        var player = new Player(keys);
        var window = new Window(Path.Combine(dir, perGame ? "own" : "same"), prefs, log, player, perGame: perGame);
        Directory.CreateDirectory(window.Keeper.Dir);
        window.Run(300);
        if (gameOver)
        {
            menu.score = 5661;
            menu.lives = 1;
            menu.myShip.GetComponent<playerCon>()!.weAreDead();
        }
        window.Run(12 * 60 - player.Frame);
        Assert.True(menu.startGameText.Visible);
        // The frame the second game starts on: the frame of the start key in one world, the new world's first in the other.
        var seen = new List<string>[2];
        window.Begun = w => seen[0] = Seen(w);
        window.Run(1);
        Assert.Equal(perGame ? 2 : 0, window.Chain.Earlier.Runs);
        seen[0] ??= Seen(window.Chain.Session.World);
        window.Run(30);
        seen[1] = Seen(window.Chain.Session.World);
        window.Close();
        return (seen, window.ClockStep);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_game_started_in_a_world_of_its_own_shows_what_the_same_start_shows_in_the_same_world(bool gameOver)
    {
        var (same, _) = NextStart(gameOver, perGame: false);
        var (afresh, clockStep) = NextStart(gameOver, perGame: true);

        Assert.Equal(same[0], afresh[0]);
        Assert.Equal(same[1], afresh[1]);
        Assert.Contains("music: True", afresh[0]);
        Assert.Contains(afresh[0], l => l.StartsWith("game: 1 lives 3 level 1 score 0 paused False"));
        Assert.Contains(afresh[0], l => l.StartsWith("Slider: slider 50"));
        Assert.DoesNotContain(afresh[0], l => l.StartsWith("alienShot:") || l.StartsWith("myShot:"));
        // The star layers scroll, and pictures animate, on the window's clock: it runs on by one frame.
        Assert.Equal(HeadlessHost.FrameDelta, clockStep, 6);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void The_recording_of_a_title_that_left_its_game_to_a_world_of_its_own_replays_without_that_game()
    {
        // The title's own recording, as a crash would leave it to be kept: Enter at 1 s, 2 s in all.
        string recording = Path.Combine(dir, "title.npr");
        var player = new Player(new() { [60] = Key.Enter });
        using (var title = new GameSession(new GameOptions { Seed = 3, SeedGiven = true, PrefsPath = prefs, RecordPath = recording, Frames = 120 },
            DeviceProfile.Headless(false), new PlatformParts { Log = log, Devices = player, WorldPerGame = true }))
        {
            while (!title.Finished) title.Step(HeadlessHost.FrameDelta);
            Assert.Equal((true, 0), (title.Starts!.Requested, GameStats.GamesStarted));
        }
        Assert.True(ReplayFile.Read(recording).Header.WorldPerGame);
        var stderr = new StringWriter();
        Assert.True(GameProgram.Run(["--verify-replay", recording, "--prefs", prefs], new StringWriter(), stderr) == ExitCodes.Done, stderr.ToString());
        Assert.Equal(0, GameStats.GamesStarted);
    }

    [Fact]
    public void A_game_the_pilot_starts_is_started_once_in_its_own_world()
    {
        var window = new Window(dir, prefs, log, null, pilot: true);
        string? after = null;
        window.Begun = w => after = $"{menu.score} {menu.highScoreText.Visible} {menu.startGameText.Visible} {GameStats.GamesStarted}";
        for (int minute = 0; minute < 12 && after == null; minute++) window.Run(60 * 60);
        Assert.Equal("0 False False 1", after);
        // The pilot does not press start again: no second game, and no pause.
        window.Run(120);
        Assert.Equal((1, 1f, 1), (GameStats.GamesStarted, window.Chain.Session.World.Time.TimeScale, window.Chain.Earlier.Runs));
        window.Close();
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.GamepadStart)]
    public void A_start_key_held_into_the_games_own_world_neither_starts_nor_pauses_its_game(Key key)
    {
        // The first game is quit; the second is started with a key held on for half a second.
        var player = new Player(new() { [60] = Key.Enter, [300] = Key.P, [303] = Key.Q }) { Hold = (600, 630, key) };
        var window = new Window(dir, prefs, log, player);
        window.Run(700);
        Assert.Equal(2, window.Chain.Earlier.Runs);
        Assert.Equal((1, 1f), (GameStats.GamesStarted, window.Chain.Session.World.Time.TimeScale));
        Assert.False(menu.startGameText.Visible);
        window.Close();
    }

    static float InterstitialIn(World world) => world.Find("menu")!.GetComponent<menu>()!.titleState().InterstitialIn;

    [Theory]
    [InlineData(12)]
    [InlineData(130)]
    public void The_next_interstitial_is_as_ready_in_the_games_own_world_as_it_was(int startAt)
    {
        // A game quit at once, then the next started from the title: before the first interstitial
        // has loaded (due 60 to 119 s after the window opened), or after.
        var player = new Player(new() { [60] = Key.Enter, [120] = Key.P, [123] = Key.Q, [startAt * 60] = Key.Enter });
        var window = new Window(dir, prefs, log, player);
        // Up to the frame before the second start (the first game's own world ran its first frame in the same turn).
        window.Run(startAt * 60 - 1);
        float before = InterstitialIn(window.Chain.Session.World);
        float? after = null;
        window.Begun = w => after = InterstitialIn(w);
        window.Run(1);
        Assert.Equal(2, window.Chain.Earlier.Runs);
        // Within a few frames: the wait goes on from the title's last frame.
        if (startAt < 60) Assert.InRange(after!.Value, before - 0.1f, before + 0.1f);
        else Assert.Equal((0f, 0f), (before, after!.Value));
        // Ready as the game goes on, as it would have been.
        window.Run(60);
        Assert.Equal(startAt < 60 ? 1 : 0, Math.Sign(InterstitialIn(window.Chain.Session.World)));
        window.Close();
    }

    /// <summary>
    /// The ships' explosions as the player sees them after a frame: how many, and whether the first
    /// is among them with its particles, where they are and how far through their lives (a later
    /// one's are its own world's: they start from its serial number); null once none is left.
    /// </summary>
    static string? Explosions(GameWorlds worlds, GameObject first)
    {
        int blasts = 0, alive = 0;
        bool firstSeen = false;
        double x = 0, y = 0, age = 0;
        void Add(GameObject go)
        {
            if (go.Particles != null)
                foreach (var p in go.Particles.Alive) { alive++; x += p.Position.X; y += p.Position.Y; age += p.Age; }
            foreach (var child in go.Children) Add(child);
        }
        void Blast(GameObject go)
        {
            if (go.Name != "endGamePart(Clone)" || go.IsDestroyed) return;
            blasts++;
            if (go != first) return;
            firstSeen = true;
            Add(go);
        }
        for (int i = 0; i < worlds.Fading.Count; i++) Blast(worlds.Fading[i]);
        foreach (var go in worlds.Session.World.Objects) Blast(go);
        return blasts == 0 ? null : firstSeen ? $"{blasts}, the first: {alive} {x:R} {y:R} {age:R}" : $"{blasts}";
    }

    /// <summary>
    /// A game quit 5 s in (its ship blows up as it goes), the next started a tenth of a second later
    /// and quit a second on, and a third started as quickly; the explosions after every frame from
    /// the first quit on, and the games kept.
    /// </summary>
    (List<string?> Seen, List<ReplayFile> Kept) QuitAndStartAtOnce(string name, bool perGame, bool carry = true)
    {
        var player = new Player(new() { [60] = Key.Enter, [360] = Key.P, [363] = Key.Q, [369] = Key.Enter, [420] = Key.P, [423] = Key.Q, [429] = Key.Enter });
        var window = new Window(Path.Combine(dir, name), prefs, log, player, perGame: perGame);
        Directory.CreateDirectory(window.Keeper.Dir);
        var seen = new List<string?>();
        GameObject? first = null;
        window.Stepped = worlds =>
        {
            if (player.Frame <= 363) return;
            first ??= worlds.Session.World.Objects.Single(o => o.Name == "endGamePart(Clone)");
            seen.Add(Explosions(worlds, first));
        };
        if (!carry) window.Begun = _ => window.Chain.Fading.Clear();
        window.Run(363 + 7 * 60);
        window.Close();
        Assert.Equal(perGame ? 3 : 0, window.Chain.Earlier.Runs);
        Assert.Equal(0, window.Chain.Fading.Count);
        return (seen, KeptReplay.List(window.Keeper.Dir).Select(k => ReplayFile.Read(k.Path)).ToList());
    }

    [Fact]
    public void Explosions_fading_as_the_next_games_start_fade_on_as_in_one_world_and_the_new_games_play_as_without_them()
    {
        var (same, _) = QuitAndStartAtOnce("same", perGame: false);
        var (own, kept) = QuitAndStartAtOnce("own", perGame: true);
        var (bare, keptBare) = QuitAndStartAtOnce("bare", perGame: true, carry: false);

        // Seen frame by frame as in one world (whose window runs a frame less for each world begun):
        // the first through two new worlds, both while the third game begins, each gone when its 5 s are up.
        Assert.Equal(same, own.Take(same.Count));
        Assert.StartsWith("2, the first: ", same[429 - 363 + 10]);
        Assert.Equal("1", same[300 + 10]);
        int lasts = same.FindLastIndex(s => s != null) + 1;
        Assert.InRange(lasts, 60 + 5 * 60 - 2, 60 + 5 * 60);
        Assert.All(same.Take(lasts), s => Assert.NotNull(s));
        Assert.All(same.Skip(lasts), s => Assert.Null(s));
        // Without the carry-over the first vanishes with its world, at the second game's start.
        Assert.Null(bare[10]);

        // The new games' worlds never see them: every game recorded and checked alike, and each verifies.
        Assert.Equal(3, kept.Count);
        // Listed newest first by the second each was kept in, so two kept within one second may come in either order.
        Assert.Equal(keptBare.Select(f => (f.Frames, f.Checkpoints, f.LastCheckpoint)).OrderBy(f => f.Frames), kept.Select(f => (f.Frames, f.Checkpoints, f.LastCheckpoint)).OrderBy(f => f.Frames));
        foreach (var f in kept)
        {
            var stderr = new StringWriter();
            Assert.True(GameProgram.Run(["--verify-replay", f.Path, "--prefs", prefs], new StringWriter(), stderr) == ExitCodes.Done, stderr.ToString());
        }
        Assert.Empty(log.Warnings);
    }
}
