using System.Diagnostics;
using NovaPatrol.Desktop;
using NovaPatrol.Engine;

namespace NovaPatrol.Game;

/// <summary>
/// The run in a window, frame by frame, for <see cref="DesktopHost.Run(DesktopStart, GameOptions, TextWriter, TextWriter, StopSignals?)"/>:
/// opened with its window, sound and first world; each frame's time, step, drawing and showing;
/// between frames the replays screen (<see cref="ShelfHost"/>) and a game's own world
/// (<see cref="GameWorlds"/>, which keeps the games); and its close, with the report. A lost display
/// saves the run in <see cref="OnDisplayLost"/>.
/// </summary>
sealed class WindowRun : IDisposable
{
    readonly GameOptions options;
    readonly TextWriter stdout, stderr;
    readonly StopSignals? stop;
    readonly IPreferences prefs;
    readonly DesktopScreen screen;
    readonly DesktopBackend window;
    readonly LateAudio? audio;
    readonly GameWorlds worlds;
    readonly ShelfRequest? shelf;
    readonly ShelfHost? replays;
    readonly FrameTimes frameTimes = new(), workTimes = new();
    readonly FrameClock frameClock = new();
    readonly LaterPictures later = new();
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly bool traceStartup = Environment.GetEnvironmentVariable(DesktopHost.TraceStartupVariable) == "1";
    long last, frameStart;
    bool first = true, warm, lastFrame, closedOnShelf;

    public WindowRun(DesktopStart start, GameOptions options, TextWriter stdout, TextWriter stderr, StopSignals? stop)
    {
        this.options = options;
        this.stdout = stdout;
        this.stderr = stderr;
        this.stop = stop;
        var (log, keeper, images, relay) = (start.Log, start.Keeper, start.Images, start.Relay);
        (prefs, screen, shelf) = (start.Prefs, start.Screen, start.Shelf);
        window = new DesktopBackend(start.Settings, start.Ahead, screen, log);
        // Opened after the window: both load system libraries, which the loader does one at a time.
        audio = options.Mute ? null : new LateAudio(log);
        relay.Target = audio;
        var input = new DesktopInput(window, options.Touch);
        bool perGame = DesktopHost.WorldPerGame(options, keeper);
        DeviceProfile Device() => new(!options.Touch, options.Touch, window.Dpi, window.Box.Width, window.Box.Height);
        GameSession built;
        if (start.Session != null)
        {
            built = start.Session.GetAwaiter().GetResult();
            built.AttachDevices(input);
        }
        else
        {
            var parts = DesktopHost.Parts(log, relay, screen, images, shelf, prefs, perGame);
            parts.Devices = input;
            built = new GameSession(options, Device(), parts);
        }
        window.Images = built.Images;
        window.SetIcon(built.Images.Load("myShip"));
        worlds = new GameWorlds(options, built, keeper, (next, title) =>
        {
            var parts = DesktopHost.Parts(log, relay, screen, images, shelf, prefs, perGame);
            parts.Devices = input;
            parts.Title = title;
            // The sounds are made once for the window: a world's first music and shots never wait for them.
            parts.Clips = built.Clips;
            return new GameSession(next, Device(), parts);
        });
        if (shelf != null)
        {
            // The list and the replays leave the music silent, write no files and open no links.
            var parts = DesktopHost.Parts(log, relay, screen, images, null, null, worldPerGame: false);
            parts.Urls = new NoUrlOpener();
            parts.Clips = built.Clips;
            replays = new ShelfHost(window, input, audio, options, parts, keeper!.Dir) { StopRequested = () => stop?.Requested ?? false, Kept = kept => keeper.Prune(kept) };
        }
        DisplayLoss.Watch(OnDisplayLost);
        last = clock.ElapsedTicks;
    }

    GameSession Session => worlds.Session;
    bool WindowsFirstWorld => worlds.Earlier.Runs == 0 && Session.Frames == 1;

    /// <summary>The frame's time (the recorded one during a replay is the session's to choose); false once the window is closing.</summary>
    public bool NextFrame(out float delta)
    {
        frameStart = clock.ElapsedTicks;
        delta = first ? 1f / 60f : frameClock.Next((frameStart - last) / (double)Stopwatch.Frequency);
        warm = worlds.Earlier.Frames + Session.Frames >= DesktopHost.WarmUpFrames;
        if (!first && warm) frameTimes.Add((frameStart - last) * 1000.0 / Stopwatch.Frequency);
        last = frameStart;
        first = false;
        return !(window.CloseRequested || (stop?.Requested ?? false));
    }

    /// <summary>The device's input is read as the session steps; the keeper then looks at the frame.</summary>
    public void Step(float delta)
    {
        window.BeginFrame();
        Session.Step(delta);
        worlds.AfterFrame();
        audio?.Update();
        lastFrame = Session.Finished;
    }

    public void Draw() => window.Draw(Session.World, lastFrame ? options.ScreenshotPath : null, fading: worlds.Fading);

    public void Present()
    {
        if (warm) workTimes.Add((clock.ElapsedTicks - frameStart) * 1000.0 / Stopwatch.Frequency);
        window.Present();
        if (WindowsFirstWorld) AfterFirstFrame();
        later.AfterFrame(window);
    }

    void AfterFirstFrame()
    {
        if (traceStartup)
        {
            using var self = Process.GetCurrentProcess();
            stderr.WriteLine($"startup: first frame shown {(DateTime.Now - self.StartTime).TotalMilliseconds:0} ms after the process started");
        }
        // From here on large blocks go back to the system as they are freed (the later pictures'
        // burst, see NativeHeap). Not before: the first frame's pictures and the GL's copies of
        // them were each a fresh mapping, faulted in page by page and unmapped again across
        // every thread, on the way to the first frame.
        NativeHeap.ReturnLargeBlocks();
        // The sound waits for the first frame, as the rest of the pictures do, so it does not hold up the window.
        if (audio != null) GameClips.Prefetch(Session.Clips);
    }

    /// <summary>Between frames: the replays screen, or a game's own world, when the frame asked for one. False when the run is over.</summary>
    public bool BetweenFrames()
    {
        if (lastFrame) return false;
        if (shelf is { Requested: true })
        {
            // The title's run waits beside the replays, untouched, and goes on where it was.
            shelf.Clear();
            if (!replays!.Visit(Session)) { closedOnShelf = true; return false; }
            // Its next frame is a frame like any other: not the whole time spent in the replays.
            first = true;
        }
        else if (worlds.BeginAskedGame())
        {
            // The start clears the field and restarts the music anyway, the pictures keep their clock
            // and the old world's effects fade on (GameWorlds.Fading): the player sees and hears
            // nothing of the new world.
            window.ClockOffset = worlds.ClockOffset;
            first = true;
        }
        return true;
    }

    /// <summary>Ends the run: the last frame saved (--screenshot), the games kept, the window remembered, the report written.</summary>
    public int Close()
    {
        // Closed by the player (or otherwise ended before its last frame): the last frame drawn is
        // drawn once more, unchanged, and saved; the replays screen saved its own when it was closed there.
        if (options.ScreenshotPath != null && !Session.Finished && !closedOnShelf)
        {
            window.Draw(Session.World, options.ScreenshotPath, fading: worlds.Fading);
            window.Present();
        }
        worlds.EndLast();
        // The window as the player leaves it, for the next start.
        WindowMemory.Save(prefs, window.Windowed, screen.Fullscreen);
        WriteReport();
        return ExitCodes.Done;
    }

    /// <summary>
    /// The X server going away (or refusing the window, destroyed by another program) ends the
    /// process inside raylib: the run is saved first, as on a signal.
    /// </summary>
    void OnDisplayLost(string what)
    {
        worlds.EndLast();
        WriteReport();
        stderr.WriteLine($"no display: {what}; the recording and the report are saved");
        stderr.Flush();
    }

    /// <summary>The window's report: every world it ended, and the one going now.</summary>
    void WriteReport()
    {
        if (options.ReportPath != null)
            RunReport.Write(options.ReportPath, RunReport.Build(Session, frameTimes, workTimes, worlds.Earlier), stdout);
    }

    public void Dispose()
    {
        audio?.Dispose();
        window.Dispose();
    }
}
