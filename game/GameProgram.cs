using NovaPatrol.Desktop;

namespace NovaPatrol.Game;

/// <summary>The executable's entry: parse the options, run headless or in the window, report, and map failures to exit codes.</summary>
public static class GameProgram
{
    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        if (!WindowLikely(args) || DisplayCheck.Problem() != null) return Run(args, Console.Out, Console.Error);
        // Opening the window is most of the start and needs nothing of the game: it opens, hidden,
        // while workers compile the game's code, read the command line and load what the run needs.
        GameSession.WarmUp(null);
        var loading = Task.Run(() => Load(args, Console.Out, Console.Error));
        WindowOpening.Open("Nova Patrol");
        try
        {
            var loaded = loading.GetAwaiter().GetResult();
            if (loaded.Outcome == CommandLine.Outcome.Exit) return loaded.Code;
            // A wrong guess (a headless run, say): the window goes, and the run goes on without it.
            if (!loaded.Windowed) WindowOpening.Close();
            return Execute(loaded.Options, Console.Out, Console.Error, loaded.Windowed ? loaded : null);
        }
        finally
        {
            WindowOpening.Close();
        }
    }

    /// <summary>
    /// A guess from the words alone, for opening the window before the command line is read: false
    /// where the run surely needs none. A wrong guess costs only a hidden window opened and closed.
    /// </summary>
    internal static bool WindowLikely(string[] args)
    {
        foreach (string a in args)
        {
            if (a is "-h" or "-?" or "/h" or "/?" or "--help" or "--version" || a.StartsWith('@')) return false;
            if (a.StartsWith("--headless", StringComparison.Ordinal) || a.StartsWith("--verify-replay", StringComparison.Ordinal)
                || a.StartsWith("--export-assets", StringComparison.Ordinal)) return false;
        }
        return true;
    }

    /// <summary>The command line read, and for a run in the window what it loaded (or why it could not).</summary>
    sealed record Loaded(CommandLine.Outcome Outcome, GameOptions Options, int Code, DesktopStart? Start = null, RunFailure? Failure = null)
    {
        public bool Windowed => Outcome == CommandLine.Outcome.Run && IsWindowed(Options);
    }

    static bool IsWindowed(GameOptions o) => !o.Headless && !o.VerifyReplay && o.ExportAssetsDir == null;

    static Loaded Load(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var outcome = CommandLine.Parse(args, stdout, stderr, out var options, out int code);
        if (outcome == CommandLine.Outcome.Exit || !IsWindowed(options)) return new Loaded(outcome, options, code);
        try { return new Loaded(outcome, options, code, DesktopStart.Load(options)); }
        catch (RunFailure e) { return new Loaded(outcome, options, code, Failure: e); }
    }

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (CommandLine.Parse(args, stdout, stderr, out var options, out int code) == CommandLine.Outcome.Exit) return code;
        return Execute(options, stdout, stderr, null);
    }

    static int Execute(GameOptions options, TextWriter stdout, TextWriter stderr, Loaded? early)
    {
        try
        {
            if (options.ExportAssetsDir != null)
            {
                try { NovaPatrol.Assets.AssetExporter.Export(options.ExportAssetsDir); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new RunFailure(ExitCodes.BadCommandLine, $"cannot write the assets to {options.ExportAssetsDir}: {e.Message}");
                }
                stdout.WriteLine($"assets written to {Path.GetFullPath(options.ExportAssetsDir)}");
                return ExitCodes.Done;
            }
            if (options.VerifyReplay) return ReplayVerifier.Run(options, stdout, stderr);
            using var stop = StopSignals.Listen();
            if (early?.Failure != null) throw early.Failure;
            int done = options.Headless ? RunHeadless(options, stdout, stderr, stop)
                : early?.Start != null ? DesktopHost.Run(early.Start, options, stdout, stderr, stop)
                : DesktopHost.Run(options, stdout, stderr, stop);
            if (!stop.Requested) return done;
            stderr.WriteLine($"stopped by {stop.Name}; what the run holds is saved");
            return stop.ExitCode;
        }
        catch (RunFailure e)
        {
            stderr.WriteLine(e.Message);
            return e.ExitCode;
        }
    }

    static int RunHeadless(GameOptions options, TextWriter stdout, TextWriter stderr, StopSignals stop)
    {
        LoopCompiler.Start();
        using var session = new GameSession(options, DeviceProfile.Headless(options.Touch));
        HeadlessHost.Run(session, stop);
        if (options.ScreenshotPath != null) stderr.WriteLine("warning: --screenshot needs a window; none taken in a headless run");
        if (options.ReportPath != null) RunReport.Write(options.ReportPath, RunReport.Build(session), stdout);
        return ExitCodes.Done;
    }
}
