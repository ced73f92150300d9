using System.Diagnostics;
using System.Runtime.InteropServices;

namespace NovaPatrol.Desktop;

/// <summary>
/// Holds the window at 60 frames a second by sleeping until each frame's due time. raylib's own cap
/// ends every wait in a busy loop on the clock (about a twentieth of the frame, a core kept busy
/// for nothing); the kernel's nanosleep is exact to a few tens of microseconds, so no spinning is
/// needed. Due times follow one another at a fixed period, so a late wake-up is not carried on
/// into the next frame; after a stall of more than a frame the lost frames are not made up.
/// </summary>
sealed partial class FramePacer
{
    public const double Rate = 60;

    /// <summary>Where nanosleep is at hand; elsewhere raylib's cap does the pacing.</summary>
    public static bool Available => OperatingSystem.IsLinux();

    static readonly long Period = (long)(Stopwatch.Frequency / Rate);
    long due;

    /// <summary>Waits for the next frame's due time; returns at once when it has passed.</summary>
    public void Wait()
    {
        long now = Stopwatch.GetTimestamp();
        due = Next(due, now, Period);
        long left = due - now;
        if (left > 0) Sleep(left * (1_000_000_000.0 / Stopwatch.Frequency));
    }

    /// <summary>The due time after <paramref name="due"/> seen at <paramref name="now"/>: a period on, or a period from now when that is already past.</summary>
    internal static long Next(long due, long now, long period)
    {
        long next = due + period;
        return next <= now ? (now - next < period ? next : now) : Math.Min(next, now + period);
    }

    static void Sleep(double nanoseconds)
    {
        var t = new Timespec { Seconds = (long)(nanoseconds / 1e9), Nanoseconds = (long)(nanoseconds % 1e9) };
        // Interrupted by a signal: sleep what is left.
        while (nanosleep(ref t, out var rest) != 0 && Marshal.GetLastPInvokeError() == EINTR) t = rest;
    }

    const int EINTR = 4;

    [StructLayout(LayoutKind.Sequential)]
    struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int nanosleep(ref Timespec request, out Timespec remaining);
}
