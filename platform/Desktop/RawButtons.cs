using System.Runtime.InteropServices;

namespace NovaPatrol.Desktop;

/// <summary>
/// The X server's own record of mouse button presses. raylib looks at the buttons once a frame, so a
/// press and release that both fall between two frames (a touchpad tap, a quick click) never show as
/// down; the X input extension tells every client that asks of each press as it happens, on a
/// connection of our own that leaves the window's event handling alone.
/// </summary>
sealed unsafe partial class RawButtons : IButtonPresses
{
    const int GenericEvent = 35;
    const int XiRawButtonPress = 15;
    const int XiAllMasterDevices = 1;

    IntPtr display;
    readonly int opcode;
    readonly byte* xevent;   // one XEvent (a union of 24 longs), read into again and again

    RawButtons(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        xevent = (byte*)NativeMemory.AllocZeroed(192);
    }

    /// <summary>Listens on the named X display; null where there is no X server or no input extension.</summary>
    public static RawButtons? Open(string? displayName)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(displayName)) return null;
        try
        {
            IntPtr d = XOpenDisplay(displayName);
            if (d == IntPtr.Zero) return null;
            int major = 2, minor = 2;
            if (XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0)
            {
                XCloseDisplay(d);
                return null;
            }
            byte* bits = stackalloc byte[3];
            bits[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
            var mask = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = 3, Mask = bits };
            // Raw events are only ever selected on the root window, and reach every client that asks.
            XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
            XFlush(d);
            return new RawButtons(d, opcode);
        }
        catch (DllNotFoundException) { return null; }
        catch (EntryPointNotFoundException) { return null; }
    }

    /// <summary>Presses of the left and the right button since the last call.</summary>
    public (int Left, int Right) TakePresses()
    {
        int left = 0, right = 0;
        if (display == IntPtr.Zero) return (0, 0);
        while (XPending(display) > 0)
        {
            XNextEvent(display, xevent);
            // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48.
            if (*(int*)xevent != GenericEvent || *(int*)(xevent + 32) != opcode) continue;
            if (XGetEventData(display, xevent) == 0) continue;
            byte* raw = *(byte**)(xevent + 48);
            // XIRawEvent: detail (the button, 1 left and 3 right) at 56.
            if (*(int*)(xevent + 36) == XiRawButtonPress && raw != null)
            {
                int button = *(int*)(raw + 56);
                if (button == 1) left++;
                else if (button == 3) right++;
            }
            XFreeEventData(display, xevent);
        }
        return (left, right);
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
        NativeMemory.Free(xevent);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, byte* xevent);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, byte* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, byte* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
