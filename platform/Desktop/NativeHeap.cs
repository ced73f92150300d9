using System.Runtime.InteropServices;

namespace NovaPatrol.Desktop;

/// <summary>
/// Tells the C library's allocator to give large blocks back as soon as they are freed. The window
/// makes most of its memory in a burst at start-up: pictures on their way to the GPU, their mipmap
/// levels, the software GL's copies. By default glibc raises its threshold for mapping a block on
/// its own to the size of the largest block freed so far, so every later picture is carved from a
/// heap that keeps its freed pages, and each thread that allocates while another does gets a heap
/// of its own (dozens here: the GL's and the runtime's). Together they held about 40 MB of freed
/// memory for the whole run.
/// </summary>
public static unsafe class NativeHeap
{
    const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    const int ArenaMax = -8;      // M_ARENA_MAX
    /// <summary>glibc's own default threshold, kept fixed instead of rising.</summary>
    const int LargeBlock = 128 * 1024;
    const int Arenas = 2;

    /// <summary>Sets the allocator up; a C library without these settings (not glibc) is left as it is.</summary>
    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc)) return;
        if (!NativeLibrary.TryGetExport(libc, "mallopt", out var entry)) return;
        var mallopt = (delegate* unmanaged<int, int, int>)entry;
        mallopt(MmapThreshold, LargeBlock);
        mallopt(ArenaMax, Arenas);
    }
}
