using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace NovaPatrol.Desktop;

/// <summary>
/// The X server going away mid-run (its connection broken, the server shut down): libX11 then ends
/// the process from inside whatever call noticed it. This gives the host one last word first, to
/// save what the run holds, and makes the exit code say "no display" (3) rather than 1.
/// </summary>
public static unsafe partial class DisplayLoss
{
    public const int ExitCode = 3;
    static Action? onLoss;

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetIOErrorHandler(IntPtr handler);

    /// <summary>Calls <paramref name="lost"/> once if the display goes away, then ends the process with <see cref="ExitCode"/>.</summary>
    public static void Watch(Action lost)
    {
        onLoss = lost;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        try { XSetIOErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Lost); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Lost(IntPtr display)
    {
        // libX11 ends the process when this returns, so it never does.
        var last = Interlocked.Exchange(ref onLoss, null);
        try { last?.Invoke(); }
        catch (Exception e) { Console.Error.WriteLine("error: saving the run after the display went away failed: " + e.Message); }
        Environment.Exit(ExitCode);
        return 0;
    }
}
