namespace NovaPatrol.Game;

public static class DesktopHost
{
    public static int Run(GameOptions options, TextWriter stdout, TextWriter stderr)
    {
        stderr.WriteLine("no display: the window is not built yet");
        return ExitCodes.NoDisplay;
    }
}
