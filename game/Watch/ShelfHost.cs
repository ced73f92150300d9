using System.Diagnostics;
using NovaPatrol.Desktop;
using NovaPatrol.Engine;

namespace NovaPatrol.Game;

/// <summary>
/// The replays list and the watching of a kept game, in the window, beside the title's run: that run
/// waits untouched (its world is not stepped, its sounds are held at the output) and goes on where it
/// was. Each replay runs in a world of its own. Nothing here writes preferences, scores or recordings.
/// </summary>
sealed class ShelfHost(DesktopBackend window, IInputDriver input, LateAudio? audio, GameOptions options, PlatformParts replayParts, string dir)
{
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly IAudioSink sound = replayParts.Audio ?? NullAudioSink.Instance;
    readonly List<AudioSource> held = new();
    InputBindings bindings = new();
    long last;

    /// <summary>Asked between frames: true ends the list or the replay as closing the window does (a signal to stop).</summary>
    public Func<bool> StopRequested { get; init; } = static () => false;

    /// <summary>
    /// Shows the list beside <paramref name="title"/>'s run until the player goes back to it (true)
    /// or closes the window (false). The pages follow the keys the player bound, as the game's own screens do.
    /// </summary>
    public bool Visit(GameSession title)
    {
        bindings = new InputBindings();
        bindings.Load(title.World.Input.Bindings.Slots);
        HoldSounds(title.World);
        try { return Run(); }
        finally { ResumeSounds(); }
    }

    /// <summary>The title's sounds stop at the output only: its world still has them playing, as it left them.</summary>
    void HoldSounds(World world)
    {
        held.Clear();
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].Audio is { IsPlaying: true } a) { world.Audio.Stop(a); held.Add(a); }
    }

    /// <summary>Back on the title: its music plays on (from its start); a short sound held meanwhile is over.</summary>
    void ResumeSounds()
    {
        foreach (var a in held)
            if (a.Loop && a.IsPlaying) sound.Play(a);
        held.Clear();
    }

    bool Run()
    {
        var list = new ReplaysScreen(dir, bindings);
        last = clock.ElapsedTicks;
        int waited = 0;
        while (true)
        {
            if (window.CloseRequested || StopRequested())
            {
                SaveLastFrame(list.World, null);
                return false;
            }
            float delta = Tick();
            window.BeginFrame();
            list.Step(input, delta);
            if (list.Chosen == ReplaysScreen.Choice.Back)
            {
                // The title would read a key still down (the Escape that left the list) as a press
                // of its own: the list stays until it is let go.
                if (list.World.Input.KeyBits == 0 || ++waited > 60) return true;
            }
            else if (list.Chosen == ReplaysScreen.Choice.Watch)
            {
                var picked = list.Picked!;
                if (!Watch(picked.Path, out string? refused)) return false;
                list.Refresh();
                if (refused != null) list.CannotPlay(picked, refused);
                continue;
            }
            window.Draw(list.World);
            window.Present();
        }
    }

    float Tick()
    {
        long now = clock.ElapsedTicks;
        float delta = (float)((now - last) / (double)Stopwatch.Frequency);
        last = now;
        return Math.Min(delta, 0.25f);
    }

    /// <summary>Plays one kept game until the player goes back (true) or closes the window (false).</summary>
    bool Watch(string path, out string? refused)
    {
        refused = null;
        GameSession session;
        // The replay's sounds go through a gate, closed while a jump runs frames unseen.
        var gate = new AudioGate(sound);
        replayParts.Audio = gate;
        GameSession Open() => new(new GameOptions { ReplayPath = path, Mute = options.Mute, PrefsPath = options.PrefsPath, AssetsDir = options.AssetsDir },
            DeviceProfile.Headless(false), replayParts);
        try { session = Open(); }
        catch (RunFailure e)
        {
            replayParts.Log?.Warn(e.Message);
            refused = e.Message.Replace(path + ": ", "", StringComparison.Ordinal);
            return true;
        }
        using var viewer = new ReplayViewer(session, Open, bindings, gate);
        // Made once a replay: drawing its frames allocates nothing.
        Action<World> draw = world => window.Draw(world, null, viewer.Overlay);
        try
        {
            while (true)
            {
                if (window.CloseRequested || StopRequested())
                {
                    if (viewer.CatchingUp) SaveLastFrame(viewer.Overlay, null);
                    else viewer.DrawGame(world => SaveLastFrame(world, viewer.Overlay));
                    return false;
                }
                float delta = Tick();
                window.BeginFrame();
                viewer.Step(input, delta);
                if (viewer.Done) return true;
                if (viewer.TakeOverAsked) return PlayOn(viewer.Session);
                audio?.Update();
                if (viewer.CatchingUp) window.Draw(viewer.Overlay);
                else viewer.DrawGame(draw);
                window.Present();
            }
        }
        finally
        {
            // The viewer's session: a jump back has made a new one.
            StopSounds(viewer.Session.World);
        }
    }

    /// <summary>How long a game taken over shows its card before the list comes back.</summary>
    const double CardSeconds = 2.2;

    /// <summary>Called with the path of each practice game kept here (the keeper prunes the folder then).</summary>
    public Action<string>? Kept { get; init; }

    /// <summary>
    /// The player takes the replayed game over at this very frame and plays it on, live, until it
    /// ends (game over, or back to the title from the pause), then it is kept as a practice game and
    /// the list comes back (true); closing the window keeps it as it stands (false). The replay's world
    /// goes on: its stored preferences and score table are the recording's, in memory, so nothing
    /// the game does here reaches the player's.
    /// </summary>
    bool PlayOn(GameSession session)
    {
        var file = session.Replay!.File;
        string live = GameKeeper.TakeOverPath(dir);
        InputRecorder recording;
        try { recording = TakenOverGame.Record(file.Path, options.AssetsDir, session.Frames, session.World, bindings, live, session.Log); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or RunFailure)
        {
            session.Log.Warn($"the game cannot be taken over: {e.Message}");
            return true;
        }
        TakenOverGame.Begin(session.World, bindings.Slots);
        session.TakeOver(input, recording);
        var clock = new FrameClock();
        int over = ScriptState.Of(session.World).GamesOver;
        double overAt = double.MaxValue;
        while (true)
        {
            bool closing = window.CloseRequested || StopRequested();
            if (closing) SaveLastFrame(session.World, null);
            var game = ScriptState.Of(session.World);
            if (game.GamesOver != over && overAt == double.MaxValue) overAt = session.World.Time.Time;
            // Ended: back to the title from the pause, or the card seen (the list comes back before the title's interstitial would).
            if (closing || game.OnTitle || session.World.Time.Time - overAt >= CardSeconds)
            {
                KeepPractice(session, live, file.LastGameStartSeconds);
                return !closing;
            }
            window.BeginFrame();
            session.Step(clock.Next(Tick()));
            audio?.Update();
            window.Draw(session.World);
            window.Present();
        }
    }

    void KeepPractice(GameSession session, string live, double gameStart)
    {
        session.Stop();
        session.FinishRecording();
        var game = ScriptState.Of(session.World);
        string name = KeptReplay.FileName(DateTime.Now, game.Score, game.LevelShown, session.World.Time.UnscaledTime - gameStart, cutShort: false, practice: true);
        try
        {
            Kept?.Invoke(GameKeeper.MoveIn(live, dir, name));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            session.Log.Warn($"the practice game could not be kept in {dir}: {e.Message}");
        }
    }

    /// <summary>The window closed here: the frame last drawn is drawn once more and saved (--screenshot), as the game's own run does.</summary>
    void SaveLastFrame(World world, World? overlay)
    {
        if (options.ScreenshotPath == null) return;
        window.Draw(world, options.ScreenshotPath, overlay);
        window.Present();
    }

    /// <summary>Silences every sound a world left playing (its music above all) before it goes, and lets go of what the output held for them.</summary>
    public static void StopSounds(World world)
    {
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            if (objects[i].Audio is not { } a) continue;
            if (a.IsPlaying) a.Stop();
            world.Audio.Release(a);
        }
    }
}
