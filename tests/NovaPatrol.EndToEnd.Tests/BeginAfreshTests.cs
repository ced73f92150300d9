using NovaPatrol.Engine;
using NovaPatrol.Game;
using NovaPatrol.Scripts;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>
/// The window begins its run anew on the title once the recording has grown large, so a game kept
/// late in a long session holds only itself; the player sees and hears nothing of it.
/// </summary>
public sealed class BeginAfreshTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "novapatrol-afresh-" + Guid.NewGuid().ToString("N"));
    readonly string prefs;
    readonly MemoryErrorLog log = new();

    public BeginAfreshTests()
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

    /// <summary>The window's loop without the window: its runs, the keeper, and a new run begun when it asks for one.</summary>
    sealed class Window
    {
        public readonly RunChain Chain;
        public readonly GameKeeper Keeper;
        /// <summary>Runs end here with the state of the world on their last frame, and the next run's first frame.</summary>
        public Action<World, World>? Afresh;

        public Window(string dir, string prefs, IErrorLog log, IInputDriver? player, bool pilot = false)
        {
            Keeper = new GameKeeper(dir, null, log);
            var options = new GameOptions { Seed = pilot ? 4UL : 11UL, SeedGiven = true, PrefsPath = prefs, RecordPath = Keeper.LivePath, RecordingOptional = true, Autoplay = pilot };
            GameSession Make(GameOptions o, TitleCarry? title) =>
                new(o, DeviceProfile.Headless(false), new PlatformParts { Log = log, Devices = player, Title = title });
            Chain = new RunChain(options, Make(options, null), Keeper, (o, title) => Make(o, title));
        }

        /// <summary>Runs until the window's limit (or <paramref name="most"/> frames).</summary>
        public void Run(long most = long.MaxValue)
        {
            for (long i = 0; i < most && !Chain.Session.Finished; i++)
            {
                Chain.Session.Step(HeadlessHost.FrameDelta);
                Chain.AfterFrame();
                if (Chain.Session.Finished || !Chain.WantsAfresh) continue;
                var before = Chain.Session.World;
                Chain.Begin(Chain.End(silence: false));
                Chain.Session.Step(HeadlessHost.FrameDelta);
                Chain.AfterFrame();
                Afresh?.Invoke(before, Chain.Session.World);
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

    [Fact]
    public void A_game_kept_late_in_a_long_session_holds_only_itself_verifies_and_plays()
    {
        const int Games = 8;
        var window = new Window(dir, prefs, log, QuittingPlayer(Games)) { Keeper = { BeginAfreshAt = 1 } };
        window.Run(60 + Games * 12 * 60 + 60);
        window.Close();

        Assert.Empty(log.Warnings);
        var kept = KeptReplay.List(dir);
        Assert.Equal(Games, kept.Count);
        Assert.Equal(Games, window.Chain.Earlier.Runs);
        foreach (var k in kept)
        {
            var file = ReplayFile.Read(k.Path);
            // Each run began on the title the game before left, two seconds (or, first, one) before its game.
            Assert.InRange(file.LastGameStart, 55, 125);
            Assert.InRange(new FileInfo(k.Path).Length, 1, 4096);
        }
        // All but the first began on the title of the game before.
        var late = kept.Where(k => ReplayFile.Read(k.Path).Header.Title != null).ToList();
        Assert.Equal(Games - 1, late.Count);
        var last = late[0];
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.True(GameProgram.Run(["--verify-replay", last.Path, "--prefs", prefs], stdout, stderr) == ExitCodes.Done, stderr.ToString());

        // The viewer plays it through without drifting from its recording.
        var watch = new MemoryErrorLog();
        using var viewer = new ReplayViewer(new GameSession(new GameOptions { ReplayPath = last.Path, PrefsPath = prefs }, DeviceProfile.Headless(false),
            new PlatformParts { Log = watch }));
        var none = new Player(new());
        for (int i = 0; i < 100_000 && !viewer.Done && !viewer.Session.Finished; i++) viewer.Step(none, 1f / 60f);
        Assert.True(viewer.Session.Replay!.Finished);
        Assert.Null(viewer.Session.Replay.Mismatch);
        Assert.Empty(watch.Warnings);
    }

    /// <summary>
    /// What the player sees and hears of a world: every control and picture shown with its text,
    /// colour, place and value, the focus, and whether the music plays. Aliens, shots and bonuses in
    /// flight are left out: a new run's field starts empty (see the note on the restart).
    /// </summary>
    static List<string> Seen(World world)
    {
        var seen = new List<string>();
        foreach (var go in world.Objects)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy || go.Tag is "alien" or "alienShot" or "bonus") continue;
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
            if (go.Sprite is { Visible: true } sprite && go.Particles == null)
                seen.Add($"{go.Name}: sprite {sprite.Sprite} {sprite.Color} at {go.Position}");
        }
        seen.Sort(StringComparer.Ordinal);
        seen.Add("focus: " + world.Ui.FocusedElement?.Owner.Name);
        seen.Add("music: " + world.Find("menu")!.Audio!.IsPlaying);
        return seen;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Beginning_anew_on_the_title_changes_nothing_the_player_sees_or_hears(bool gameOver)
    {
        // A game begun at 1 s and ended at 5 s: the last ship lost (into the top ten) or quit.
        var keys = new Dictionary<long, Key> { [60] = Key.Enter };
        if (!gameOver) { keys[300] = Key.P; keys[303] = Key.Q; }
        var player = new Player(keys);
        var window = new Window(dir, prefs, log, player) { Keeper = { BeginAfreshAt = long.MaxValue } };
        List<string>? before = null, after = null;
        double clockBefore = 0, clockAfter = 0;
        window.Afresh = (old, now) =>
        {
            (before, after) = (Seen(old), Seen(now));
            (clockBefore, clockAfter) = (old.Time.UnscaledTime, window.Chain.ClockOffset + now.Time.UnscaledTime);
        };
        window.Run(300);
        if (gameOver)
        {
            menu.score = 5661;
            menu.lives = 1;
            menu.myShip.GetComponent<playerCon>()!.weAreDead();
            menu.shipDamage.Value = 7;
        }
        // On the title, the player moves the focus off "Start"; the recording passes its mark after that.
        window.Run(12 * 60 - player.Frame);
        Assert.True(menu.startGameText.Visible);
        window.Run(1);
        keys[player.Frame] = Key.Down;
        window.Run(2);
        window.Keeper.BeginAfreshAt = 1;
        window.Run(2);
        window.Close();

        Assert.NotNull(before);
        Assert.Equal(before, after);
        Assert.Contains(before!, l => l.StartsWith("focus: ") && l != "focus: start");
        Assert.Contains(before!, l => l == "music: " + !gameOver);
        if (gameOver)
        {
            Assert.Contains(before!, l => l.StartsWith("houseBanner: image"));
            Assert.Contains(before!, l => l.StartsWith("scoresHint: text"));
            Assert.Contains(before!, l => l.StartsWith("Slider: slider 7"));
        }
        // The star layers scroll, and pictures animate, on the window's clock: it runs on by one frame.
        Assert.Equal(clockBefore + HeadlessHost.FrameDelta, clockAfter, 6);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_game_the_pilot_starts_in_the_new_runs_first_frame_starts_from_nothing_of_the_title()
    {
        // The pilot presses start on the title's first frame, so its new run begins with a game.
        var window = new Window(dir, prefs, log, null, pilot: true) { Keeper = { BeginAfreshAt = 1 } };
        (int Score, bool High, bool Title)? after = null;
        window.Afresh = (_, _) => after = (menu.score, menu.highScoreText.Visible, menu.startGameText.Visible);
        for (int minute = 0; minute < 12 && after == null; minute++) window.Run(60 * 60);
        window.Close();
        Assert.Equal((0, false, false), after);
    }

    [Fact]
    public void A_key_held_as_the_run_begins_anew_is_no_press_in_the_new_run()
    {
        // Enter held from the last ship's loss, through the game-over card, to well after the title is back.
        var player = new Player(new() { [60] = Key.Enter }) { Hold = (360, 900, Key.Enter) };
        var window = new Window(dir, prefs, log, player) { Keeper = { BeginAfreshAt = 1 } };
        window.Run(300);
        menu.lives = 1;
        menu.myShip.GetComponent<playerCon>()!.weAreDead();
        window.Run(850 - player.Frame);
        Assert.Equal(1, window.Chain.Earlier.Runs);
        Assert.True(menu.startGameText.Visible);
        Assert.Equal(0, GameStats.GamesStarted);
        window.Close();
    }
}
