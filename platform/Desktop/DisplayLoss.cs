using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace NovaPatrol.Desktop;

/// <summary>
/// The X server going away mid-run (its connection broken, the server shut down), or refusing a
/// request outright (another program destroyed the window, say): libX11 then ends the process from
/// inside whatever call noticed it. This gives the host one last word first, to save what the run
/// holds, and makes the exit code say "no display" (3) rather than 1. The window library's own
/// short-lived handlers, around the calls it expects to fail, still take those calls' errors.
/// </summary>
public static unsafe partial class DisplayLoss
{
    public const int ExitCode = 3;
    static Action<string>? onLoss;

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetIOErrorHandler(IntPtr handler);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);

    /// <summary>
    /// Calls <paramref name="lost"/> once, with what happened, if the display goes away or refuses
    /// the window a request, then ends the process with <see cref="ExitCode"/>.
    /// </summary>
    public static void Watch(Action<string> lost)
    {
        onLoss = lost;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        try
        {
            XSetIOErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Lost);
            XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, ErrorEvent*, int>)&Refused);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>The head of libX11's error event, as laid out on 64-bit Unix.</summary>
    [StructLayout(LayoutKind.Sequential)]
    struct ErrorEvent
    {
        public int Type;
        public IntPtr Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    const byte BadWindow = 3, BadDrawable = 9;

    /// <summary>What an error of the X protocol means to a player, for the last line the game writes.</summary>
    internal static string Describe(byte errorCode, byte requestCode) => errorCode is BadWindow or BadDrawable
        ? $"the window was taken away by another program (X error {errorCode} on request {requestCode})"
        : $"the X server refused the window a request (X error {errorCode} on request {requestCode})";

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Lost(IntPtr display) => End("the X display went away mid-run");

    // Left to libX11, a refused request prints a dump of it and ends the process with 1.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Refused(IntPtr display, ErrorEvent* e) => End(Describe(e->ErrorCode, e->RequestCode));

    static int End(string what)
    {
        // libX11 ends the process when the handler of a lost display returns, so neither returns.
        var last = Interlocked.Exchange(ref onLoss, null);
        try { last?.Invoke(what); }
        catch (Exception e) { Console.Error.WriteLine("error: saving the run after the display went away failed: " + e.Message); }
        Environment.Exit(ExitCode);
        return 0;
    }
}
