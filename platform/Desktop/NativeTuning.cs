using System.Runtime.InteropServices;

namespace NovaPatrol.Desktop;

/// <summary>
/// Two settings of the native side that the window's frames pay for, made before the window opens
/// and only where the player has not set them: each is an ordinary environment setting that a
/// player may set to anything, and then that holds.
/// </summary>
static partial class NativeTuning
{
    /// <summary>Rasteriser threads for software GL: a frame of the game is done in a few milliseconds by this many.</summary>
    public const int SoftwareGlThreads = 4;

    /// <summary>Rasteriser threads where the screen is no larger than <see cref="SmallScreenPixels"/>.</summary>
    public const int SmallScreenGlThreads = 2;

    /// <summary>A screen up to about 1366x800: even full screen, two threads draw a frame well inside its time.</summary>
    public const long SmallScreenPixels = 1_100_000;

    /// <summary>
    /// How many rasteriser threads software GL gets on a screen of this many pixels (0: not known),
    /// with this many processors. A frame's pixel work is bounded by the screen, and each thread
    /// more costs its wake-ups and hand-overs every frame.
    /// </summary>
    internal static int GlThreads(long screenPixels, int processors) =>
        Math.Min(screenPixels is > 0 and <= SmallScreenPixels ? SmallScreenGlThreads : SoftwareGlThreads, processors);

    /// <summary>Free memory kept at the top of the C heap before it is given back to the system.</summary>
    public const int KeptHeapTop = 8 << 20;

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // Software GL (llvmpipe) starts a rasteriser thread for every logical processor. A 2D
            // frame has too few tiles for that many: each one more costs its wake-ups and shares a
            // core with its twin, for no shorter frame. Hardware drivers do not read the setting.
            if (Environment.GetEnvironmentVariable("LP_NUM_THREADS") == null)
                setenv("LP_NUM_THREADS", GlThreads(DisplayCheck.ScreenPixels, Environment.ProcessorCount).ToString(), 0);
            // The GL driver frees and takes back blocks at the top of the C heap every frame; with
            // the threshold fixed at its default (see NativeHeap) the top was handed back to the
            // system and faulted in again each time, every processor's address cache flushed with
            // it: about a third of the main thread's time in a frame. Large blocks are still given
            // back when freed (they are mapped on their own); this keeps only the heap's top.
            if (Environment.GetEnvironmentVariable("MALLOC_TRIM_THRESHOLD_") == null)
                mallopt(MallocTrimThreshold, KeptHeapTop);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not the GNU C library: its own defaults stand.
        }
    }

    const int MallocTrimThreshold = -1;

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc")]
    private static partial int mallopt(int param, int value);
}
