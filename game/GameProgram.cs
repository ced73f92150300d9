namespace NovaPatrol.Game;

/// <summary>The executable's entry: parse the options, run headless or in the window, report, and map failures to exit codes.</summary>
public static class GameProgram
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (CommandLine.Parse(args, stdout, stderr, out var options, out int code) == CommandLine.Outcome.Exit) return code;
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
            int done = options.Headless ? RunHeadless(options, stdout, stderr, stop) : DesktopHost.Run(options, stdout, stderr, stop);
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
        using var session = new GameSession(options, DeviceProfile.Headless(options.Touch));
        HeadlessHost.Run(session, stop);
        if (options.ScreenshotPath != null) stderr.WriteLine("warning: --screenshot needs a window; none taken in a headless run");
        if (options.ReportPath != null) RunReport.Write(options.ReportPath, RunReport.Build(session), stdout);
        return ExitCodes.Done;
    }
}
