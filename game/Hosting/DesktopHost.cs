using System.Diagnostics;
using NovaPatrol.Desktop;
using NovaPatrol.Engine;

namespace NovaPatrol.Game;

/// <summary>Runs a session in the window: real frame times (or the recorded ones during a replay), drawing, sound, screenshot.</summary>
public static class DesktopHost
{
    /// <summary>Frames left out of the frame-time figures: the first ones upload every picture to the GPU.</summary>
    public const int WarmUpFrames = 30;

    /// <summary>Set to 1, the host tells on standard error how long the process took to show its first frame.</summary>
    public const string TraceStartupVariable = "NOVAPATROL_TRACE_STARTUP";

    public static int Run(GameOptions options, TextWriter stdout, TextWriter stderr, StopSignals? stop = null)
    {
        if (DisplayCheck.Problem() is string problem)
        {
            stderr.WriteLine("no display: " + problem);
            return ExitCodes.NoDisplay;
        }
        return Run(DesktopStart.Load(options), options, stdout, stderr, stop);
    }

    /// <summary>The run in a window: <paramref name="start"/> was loaded while <see cref="WindowOpening"/> opened it, or before this makes it.</summary>
    internal static int Run(DesktopStart start, GameOptions options, TextWriter stdout, TextWriter stderr, StopSignals? stop = null)
    {
        var (log, keeper, images, prefs, screen, relay) = (start.Log, start.Keeper, start.Images, start.Prefs, start.Screen, start.Relay);
        var shelf = start.Shelf;
        using var window = new DesktopBackend(start.Settings, start.Ahead, screen, log);
        // Opened after the window: both load system libraries, which the loader does one at a time.
        using var audio = options.Mute ? null : new LateAudio(log);
        relay.Target = audio;
        var input = new DesktopInput(window, options.Touch);
        GameSession built;
        if (start.Session != null)
        {
            built = start.Session.GetAwaiter().GetResult();
            built.AttachDevices(input);
        }
        else
        {
            var device = new DeviceProfile(!options.Touch, options.Touch, window.Dpi, window.Box.Width, window.Box.Height);
            var parts = Parts(log, relay, screen, images, shelf, prefs, WorldPerGame(options, keeper));
            parts.Devices = input;
            built = new GameSession(options, device, parts);
        }
        window.Images = built.Images;
        window.SetIcon(built.Images.Load("myShip"));
        var chain = new GameWorlds(options, built, keeper, (next, title) =>
        {
            var parts = Parts(log, relay, screen, images, shelf, prefs, WorldPerGame(options, keeper));
            parts.Devices = input;
            parts.Title = title;
            // The sounds are made once for the window: a run's first music and shots never wait for them.
            parts.Clips = built.Clips;
            return new GameSession(next, new DeviceProfile(!options.Touch, options.Touch, window.Dpi, window.Box.Width, window.Box.Height), parts);
        });

        var frameTimes = new FrameTimes();
        var workTimes = new FrameTimes();
        // The X server going away (or refusing the window, destroyed by another program) ends the
        // process inside raylib: the run is saved first, as on a signal.
        DisplayLoss.Watch(what =>
        {
            chain.EndLast();
            Finish(options, chain, frameTimes, workTimes, stdout);
            stderr.WriteLine($"no display: {what}; the recording and the report are saved");
            stderr.Flush();
        });
        var clock = Stopwatch.StartNew();
        long last = clock.ElapsedTicks;
        bool first = true;
        var frameClock = new FrameClock();
        bool traceStartup = Environment.GetEnvironmentVariable(TraceStartupVariable) == "1";
        var later = new LaterPictures();
        var replays = shelf == null ? null : Replays(window, input, audio, options, log, relay, screen, images, built, keeper!, stop);
        bool closedOnShelf = false;
        while (true)
        {
            var session = chain.Session;
            bool closing = window.CloseRequested || (stop?.Requested ?? false);
            long now = clock.ElapsedTicks;
            float delta = first ? 1f / 60f : frameClock.Next((now - last) / (double)Stopwatch.Frequency);
            bool warm = chain.Earlier.Frames + session.Frames >= WarmUpFrames;
            if (!first && warm) frameTimes.Add((now - last) * 1000.0 / Stopwatch.Frequency);
            last = now;
            first = false;
            if (closing) break;

            window.BeginFrame();
            session.Step(delta);
            chain.AfterFrame();
            audio?.Update();
            bool lastFrame = session.Finished;
            window.Draw(session.World, lastFrame ? options.ScreenshotPath : null);
            if (warm) workTimes.Add((clock.ElapsedTicks - now) * 1000.0 / Stopwatch.Frequency);
            window.Present();
            if (traceStartup && chain.Earlier.Runs == 0 && session.Frames == 1) TraceStartup(stderr);
            // From here on large blocks go back to the system as they are freed (the later pictures'
            // burst, see NativeHeap). Not before: the first frame's pictures and the GL's copies of
            // them were each a fresh mapping, faulted in page by page and unmapped again across
            // every thread, on the way to the first frame.
            if (chain.Earlier.Runs == 0 && session.Frames == 1) NativeHeap.ReturnLargeBlocks();
            later.AfterFrame(window);
            if (chain.Earlier.Runs == 0 && session.Frames == 1)
            {
                // The sound waits for the first frame, as the rest of the pictures do, so it does
                // not hold up the window.
                if (audio != null) GameClips.Prefetch(session.Clips);
            }
            if (lastFrame) break;
            if (shelf is { Requested: true })
            {
                // The title asked for the replays: its run waits beside them, untouched, and goes
                // on where it was when the player comes back.
                shelf.Clear();
                if (!replays!.Visit(session)) { closedOnShelf = true; break; }
                // Its next frame is a frame like any other: not the whole time spent in the replays.
                first = true;
            }
            else if (chain.BeginAskedGame())
            {
                // A game asked for on the title begins in a world of its own, so the game kept holds
                // only itself. The start clears the field and restarts the music anyway, and the
                // pictures keep their clock: the player sees and hears nothing of it.
                window.ClockOffset = chain.ClockOffset;
                first = true;
            }
        }
        // Closed by the player (or otherwise ended before its last frame): the last frame drawn is
        // drawn once more, unchanged, and saved.
        // (The replays screen saved its own when the window closed there.)
        if (options.ScreenshotPath != null && !chain.Session.Finished && !closedOnShelf)
        {
            window.Draw(chain.Session.World, options.ScreenshotPath);
            window.Present();
        }
        chain.EndLast();
        // The window as the player leaves it, for the next start.
        WindowMemory.Save(prefs, window.Windowed, screen.Fullscreen);
        return Finish(options, chain, frameTimes, workTimes, stdout);
    }

    static int Finish(GameOptions options, GameWorlds chain, FrameTimes frameTimes, FrameTimes workTimes, TextWriter stdout)
    {
        if (options.ReportPath != null) RunReport.Write(options.ReportPath, Report(chain, frameTimes, workTimes), stdout);
        return ExitCodes.Done;
    }

    /// <summary>The window's report: every run it ended, and the one going now.</summary>
    static string Report(GameWorlds chain, FrameTimes frameTimes, FrameTimes workTimes) =>
        RunReport.Build(chain.Session, frameTimes, workTimes, chain.Earlier);

    /// <summary>
    /// Every game played in the window is kept, unless the window plays a replay. The run is then
    /// recorded into the replays folder (or the --record file).
    /// </summary>
    internal static GameKeeper? OpenKeeper(GameOptions options, IErrorLog log)
    {
        if (options.ReplayPath != null) return null;
        if (GameKeeper.DefaultDir() is not { } dir)
        {
            // Without a home folder there is no place for them; without --prefs the log has said so.
            if (options.PrefsPath != null) log.Warn("games will not be kept: " + PlayerFiles.NoHome());
            return null;
        }
        var keeper = new GameKeeper(dir, PlayerFiles.Scores(options), log);
        try { Directory.CreateDirectory(keeper.Dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"games will not be kept: cannot make {keeper.Dir}: {e.Message}");
            return null;
        }
        keeper.TakeInLeftovers();
        if (options.RecordPath == null)
        {
            options.RecordPath = keeper.LivePath;
            options.RecordingOptional = true;
        }
        return keeper;
    }

    /// <summary>The replays screen, shown beside the title's run. The list and the replays leave the music silent, write no files and open no links.</summary>
    static ShelfHost Replays(DesktopBackend window, DesktopInput input, LateAudio? audio, GameOptions options, IErrorLog log, AudioRelay relay,
        DesktopScreen screen, GameImageSource images, GameSession built, GameKeeper keeper, StopSignals? stop)
    {
        var parts = Parts(log, relay, screen, images, null, null, worldPerGame: false);
        parts.Urls = new NoUrlOpener();
        parts.Clips = built.Clips;
        return new ShelfHost(window, input, audio, options, parts, keeper.Dir) { StopRequested = () => stop?.Requested ?? false, Kept = kept => keeper.Prune(kept) };
    }

    /// <summary>
    /// A window that keeps games plays each in a world of its own, so each kept game holds only
    /// itself; one asked to record its run (--record) keeps the whole of it in one world, so the
    /// file holds all of it.
    /// </summary>
    internal static bool WorldPerGame(GameOptions options, GameKeeper? keeper) => keeper != null && options.RecordPath == keeper.LivePath;

    internal static PlatformParts Parts(IErrorLog log, IAudioSink audio, DesktopScreen screen, GameImageSource images, IReplayShelf? shelf, IPreferences? prefs, bool worldPerGame) => new()
    {
        Replays = shelf,
        WorldPerGame = worldPerGame,
        Prefs = prefs,
        Log = log,
        Audio = audio,
        Screen = screen,
        Window = screen,
        Urls = new DesktopUrlOpener(log, screen.Say),
        ReadPng = RaylibImageFile.Read,
        Images = images,
    };

    static void TraceStartup(TextWriter stderr)
    {
        using var self = Process.GetCurrentProcess();
        double ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
        stderr.WriteLine($"startup: first frame shown {ms:0} ms after the process started");
    }
}
