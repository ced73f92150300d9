using System.Runtime.InteropServices;

namespace NovaPatrol.Desktop;

/// <summary>
/// Tells the C library's allocator to give large blocks back as soon as they are freed. The window
/// makes most of its memory in a burst at start-up: pictures on their way to the GPU, their mipmap
/// levels, the software GL's copies. By default glibc raises its threshold for mapping a block on
/// its own to the size of the largest block freed so far, so every later picture was carved from
/// heaps that keep their freed pages: about 40 MB of them for the whole run. (Fewer heaps for the
/// threads, the other usual setting, saved nothing more here.) Set once the first frame is shown:
/// before it, the first frame's pictures each mapped on their own were faulted in page by page on
/// the way to the screen, and taking them from the heaps instead left the window's peak as it was.
/// </summary>
public static unsafe class NativeHeap
{
    const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    /// <summary>glibc's own default threshold, kept fixed instead of rising.</summary>
    const int LargeBlock = 128 * 1024;

    /// <summary>Sets the allocator up; a C library without the setting (not glibc) is left as it is.</summary>
    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc)) return;
        if (!NativeLibrary.TryGetExport(libc, "mallopt", out var entry)) return;
        var mallopt = (delegate* unmanaged<int, int, int>)entry;
        mallopt(MmapThreshold, LargeBlock);
    }
}
