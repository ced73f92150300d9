using System.Runtime.InteropServices;

namespace NovaPatrol.FirstPixel;

/// <summary>
/// Three full-width bands of the X screen (at a quarter, half and three quarters of its height),
/// read again and again: cheap enough to read every couple of milliseconds, and any window that
/// fills a fair part of the screen shows in them.
/// </summary>
sealed unsafe partial class ScreenWatch : IDisposable
{
    const int BandRows = 4, ZPixmap = 2;
    IntPtr display;
    readonly IntPtr root;
    readonly int width;
    readonly int[] tops;
    readonly uint[] before, now;

    ScreenWatch(IntPtr display)
    {
        this.display = display;
        root = XDefaultRootWindow(display);
        width = XDisplayWidth(display, 0);
        int height = XDisplayHeight(display, 0);
        tops = [height / 4, height / 2, height * 3 / 4];
        before = new uint[tops.Length * BandRows * width];
        now = new uint[before.Length];
    }

    public static ScreenWatch? Open(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        IntPtr d = XOpenDisplay(name);
        return d == IntPtr.Zero ? null : new ScreenWatch(d);
    }

    /// <summary>Takes what the screen shows now as the picture before the program.</summary>
    public void Remember() => Read(before);

    /// <summary>Whether a pixel is lit now that was not so before.</summary>
    public bool Changed()
    {
        Read(now);
        for (int i = 0; i < now.Length; i++)
            if (now[i] != 0 && now[i] != before[i]) return true;
        return false;
    }

    /// <summary>Waits for the screen to show the remembered picture again (the program's window gone).</summary>
    public void WaitForRemembered(TimeSpan most)
    {
        var until = DateTime.UtcNow + most;
        while (DateTime.UtcNow < until)
        {
            Read(now);
            if (now.AsSpan().SequenceEqual(before)) return;
            Thread.Sleep(10);
        }
    }

    void Read(uint[] into)
    {
        for (int b = 0; b < tops.Length; b++)
        {
            IntPtr image = XGetImage(display, root, 0, tops[b], (uint)width, BandRows, ulong.MaxValue, ZPixmap);
            if (image == IntPtr.Zero) continue;
            // XImage: width, height, xoffset, format, then the data pointer; bytes_per_line at 44.
            byte* data = *(byte**)((byte*)image + 16);
            int stride = *(int*)((byte*)image + 44);
            for (int row = 0; row < BandRows; row++)
            {
                uint* p = (uint*)(data + (long)row * stride);
                for (int col = 0; col < width; col++) into[(b * BandRows + row) * width + col] = p[col] & 0xFFFFFF;
            }
            XDestroyImage(image);
        }
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero) XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planes, int format);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyImage(IntPtr image);
}
