using System.Runtime.InteropServices;

namespace NovaPatrol.Desktop;

/// <summary>
/// Windows' own note of a button pressed since it was last asked (the low bit of GetAsyncKeyState),
/// for the quick clicks that raylib's once-a-frame look misses (the X server's raw events serve on
/// Linux). The note is of the physical buttons, so a swapped mouse is swapped back; it is of every
/// press on the desktop, so only presses while the game's window has the focus and the pointer count
/// (the caller checks the pointer).
/// </summary>
sealed class WindowsButtons : IButtonPresses
{
    const int LeftButton = 0x01, RightButton = 0x02, SwappedButtons = 23;

    readonly Func<bool> focused;

    WindowsButtons(Func<bool> focused) => this.focused = focused;

    /// <summary>On Windows, the presses of the window that <paramref name="focused"/> tells about; elsewhere null.</summary>
    public static WindowsButtons? Open(Func<bool> focused)
    {
        if (!OperatingSystem.IsWindows()) return null;
        var buttons = new WindowsButtons(focused);
        buttons.TakePresses();   // forget what was pressed before the window was up
        return buttons;
    }

    public (int Left, int Right) TakePresses()
    {
        // Both are asked every time, so a press made while the window had no focus is not kept for later.
        bool first = (GetAsyncKeyState(LeftButton) & 1) != 0, second = (GetAsyncKeyState(RightButton) & 1) != 0;
        if (!focused()) return (0, 0);
        if (GetSystemMetrics(SwappedButtons) != 0) (first, second) = (second, first);
        return (first ? 1 : 0, second ? 1 : 0);
    }

    public void Dispose() { }

    [DllImport("user32.dll")]
    static extern short GetAsyncKeyState(int key);

    [DllImport("user32.dll")]
    static extern int GetSystemMetrics(int index);
}
