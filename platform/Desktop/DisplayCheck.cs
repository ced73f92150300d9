using System.Runtime.InteropServices;

namespace NovaPatrol.Desktop;

/// <summary>
/// Whether a window can be opened at all. raylib's window set-up kills the process when there is
/// no display, so this runs first and the host exits with a clear line instead.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>Null when a display is there; otherwise why not.</summary>
    public static string? Problem() =>
        Problem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// The same check for the display names given. libX11 reads the process's environment as the C
    /// library holds it, which a change made from managed code does not reach, so the name the
    /// process sees is passed on rather than left for XOpenDisplay to look up.
    /// </summary>
    public static string? Problem(string? x11, string? wayland)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        bool hasX = !string.IsNullOrEmpty(x11);
        if (!hasX && string.IsNullOrEmpty(wayland)) return "neither DISPLAY nor WAYLAND_DISPLAY is set";
        // raylib's desktop build talks X11 (Xwayland under Wayland): with Wayland alone its window set-up crashes.
        if (!hasX) return "only WAYLAND_DISPLAY is set, and the game draws through X11: start it where DISPLAY is set (Xwayland)";
        try
        {
            if (held != IntPtr.Zero && heldName == x11) return null;
            LetGo();
            IntPtr display = XOpenDisplay(x11!);
            if (display == IntPtr.Zero) return $"cannot open the X display \"{x11}\"";
            int screen = XDefaultScreen(display);
            ScreenPixels = (long)XDisplayWidth(display, screen) * XDisplayHeight(display, screen);
            // Kept until the window has its own connection: an X server whose last client leaves
            // resets itself (a bare Xvfb rebuilds its keyboard maps), and the window would wait for that.
            (held, heldName) = (display, x11);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "libX11 is not installed";
        }
        catch (EntryPointNotFoundException)
        {
            return "libX11 lacks XOpenDisplay";
        }
    }

    /// <summary>Pixels of the X screen found by the last check that opened it (0 before one has).</summary>
    public static long ScreenPixels { get; private set; }

    static IntPtr held;
    static string? heldName;

    /// <summary>Closes the connection the check kept open; called once the window is open (or not wanted).</summary>
    public static void LetGo()
    {
        var display = Interlocked.Exchange(ref held, IntPtr.Zero);
        if (display != IntPtr.Zero) XCloseDisplay(display);
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);
}
