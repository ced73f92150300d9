using System.Runtime.CompilerServices;

namespace NovaPatrol.Tests;

/// <summary>
/// The test process's own home, set before its first test: the game's preferences, scores, kept
/// replays and screenshots, and those of every game process a test starts (they inherit it), go
/// there and never into the player's real folders. It is removed when the process ends.
/// </summary>
static class ScratchHome
{
    public static string Root { get; private set; } = "";

#pragma warning disable CA2255 // a test assembly is the one place this must run before anything else
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Enter()
    {
        Root = Directory.CreateTempSubdirectory("novapatrol-home-").FullName;
        Environment.SetEnvironmentVariable("HOME", Root);
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", Path.Combine(Root, ".config"));
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(Root, ".local", "share"));
        Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", Path.Combine(Root, "Pictures"));
        if (OperatingSystem.IsWindows())
        {
            Environment.SetEnvironmentVariable("USERPROFILE", Root);
            Environment.SetEnvironmentVariable("APPDATA", Path.Combine(Root, "AppData", "Roaming"));
            Environment.SetEnvironmentVariable("LOCALAPPDATA", Path.Combine(Root, "AppData", "Local"));
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(Root, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        };
    }
}
