using System.Runtime.InteropServices;

namespace NovaPatrol.Desktop;

/// <summary>
/// Tells the C library's allocator to give large blocks back as soon as they are freed. The window
/// makes most of its memory in a burst at start-up: pictures on their way to the GPU, their mipmap
/// levels, the software GL's copies. By default glibc raises its threshold for mapping a block on
/// its own to the size of the largest block freed so far, so every later picture was carved from
/// heaps that keep their freed pages: about 40 MB of them for the whole run. (Fewer heaps for the
/// threads, the other usual setting, saved nothing more here.) Set once the first frame is shown;
/// until then the start takes its large blocks from the heap (see <see cref="StartAhead"/>), which
/// costs the window's peak about 6 MB and brings the first frame about 15 ms sooner.
/// </summary>
public static unsafe partial class NativeHeap
{
    const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    /// <summary>glibc's own default threshold, kept fixed instead of rising.</summary>
    const int LargeBlock = 128 * 1024;

    /// <summary>
    /// How much heap the start grows ahead, for the first frame's textures, the font's and the
    /// frame's buffers: 24 MB was no quicker.
    /// </summary>
    const int AheadBytes = 16 << 20;
    /// <summary>Each block of the heap grown ahead: small enough to come from the heap at glibc's own threshold.</summary>
    const int AheadBlock = 120 * 1024;
    /// <summary>Blocks up to this size come from the heap from the window's opening to its first frame.</summary>
    const int StartLargeBlock = 8 << 20;

    static nint[] ahead = [];
    static Task? faulting;
    static bool started;

    /// <summary>Sets the allocator up; a C library without the setting (not glibc) is left as it is.</summary>
    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(MmapThreshold, LargeBlock);
            if (!started) return;
            started = false;
            ReadyAhead();
            // What is left of the heap grown ahead goes back to the system, bar the top the frames use.
            malloc_trim(NativeTuning.KeptHeapTop);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>
    /// For the window's first frame: the software GL clears every texture and buffer it makes, and
    /// each one a mapping of its own was faulted in page by page on the main thread, on the way to
    /// the first frame. So a worker grows the main thread's heap ahead and faults it in while the
    /// window opens, and from then until <see cref="ReturnLargeBlocks"/> large blocks come from the
    /// heap. Left alone where the player tuned the allocator, or the C library is not glibc.
    /// </summary>
    public static void StartAhead()
    {
        if (started || !OperatingSystem.IsLinux()) return;
        if (Environment.GetEnvironmentVariable("MALLOC_MMAP_THRESHOLD_") != null || Environment.GetEnvironmentVariable("MALLOC_TRIM_THRESHOLD_") != null) return;
        // Taken here, so from the main thread's heap (a worker's would come from its own), in
        // blocks small enough for the heap: the threshold is raised only once the window is open,
        // so the workers' pictures meanwhile are mapped and given back as before.
        var blocks = new nint[AheadBytes / AheadBlock];
        try
        {
            for (int i = 0; i < blocks.Length; i++) blocks[i] = malloc(AheadBlock);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return; }
        started = true;
        ahead = blocks;
        faulting = Task.Run(() =>
        {
            foreach (var block in blocks)
            {
                if (block == 0) continue;
                byte* p = (byte*)block;
                for (int o = 0; o < AheadBlock; o += 4096) p[o] = 0;
            }
        });
    }

    /// <summary>Once the window is open: the heap grown ahead is handed back to the heap, for the first frame to take.</summary>
    public static void ReadyAhead()
    {
        if (faulting == null) return;
        faulting.Wait();
        faulting = null;
        foreach (var block in ahead) if (block != 0) free(block);
        ahead = [];
        mallopt(MmapThreshold, StartLargeBlock);
    }

    [LibraryImport("libc.so.6")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc.so.6")]
    private static partial nint malloc(nint size);

    [LibraryImport("libc.so.6")]
    private static partial void free(nint block);

    [LibraryImport("libc.so.6")]
    private static partial int malloc_trim(nint pad);
}
