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
        using var run = new WindowRun(start, options, stdout, stderr, stop);
        while (run.NextFrame(out float delta))
        {
            run.Step(delta);
            run.Draw();
            run.Present();
            if (!run.BetweenFrames()) break;
        }
        return run.Close();
    }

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
}
