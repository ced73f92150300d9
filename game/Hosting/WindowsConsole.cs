using System.Runtime.InteropServices;

namespace NovaPatrol.Game;

/// <summary>
/// Built for Windows the game is a windowed program, so no console window opens beside it; started
/// from a terminal, it writes what it prints (--help, --version, a report to "-", its warnings) to
/// that terminal's console. Output already sent to a file or a pipe stays there.
/// </summary>
static class WindowsConsole
{
    const int ParentProcess = -1;
    const int StdOutput = -11, StdError = -12;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        if (Usable(GetStdHandle(StdOutput)) && Usable(GetStdHandle(StdError))) return;
        AttachConsole(ParentProcess);
    }

    static bool Usable(nint handle) => handle != 0 && handle != -1;

    [DllImport("kernel32.dll")]
    static extern int AttachConsole(int processId);

    [DllImport("kernel32.dll")]
    static extern nint GetStdHandle(int which);
}
