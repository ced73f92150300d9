using System.Diagnostics;
using System.Runtime.InteropServices;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>
/// A private X server (Xvfb) for tests of the real window, and what a window manager or a player
/// would do to a window: click it, press keys on it, minimise, restore and close it. Tests using it
/// run whether or not the machine has a display of its own.
/// </summary>
public sealed partial class XSession : IDisposable
{
    readonly Process server;
    public readonly string Display;

    public static bool Available => OnPath("Xvfb") && OnPath("xdotool");

    static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    public XSession()
    {
        // Xvfb picks a free display itself and writes its number once it takes connections, so runs
        // side by side never race for one.
        server = Process.Start(new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 720x1080x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(20)) || number.Result is not string n || n.Trim().Length == 0)
            throw new InvalidOperationException("Xvfb did not start");
        Display = ":" + n.Trim();
    }

    public void Dispose()
    {
        if (looker != IntPtr.Zero) XCloseDisplay(looker);
        looker = IntPtr.Zero;
        try { server.Kill(); server.WaitForExit(5000); } catch (InvalidOperationException) { }
        server.Dispose();
    }

    /// <summary>The game itself in a window on this server, its output kept.</summary>
    public Game Start(string dir, params string[] args) => Start(dir, [], args);

    /// <summary>Starts the game with these variables set in its environment as well.</summary>
    public Game Start(string dir, (string Name, string Value)[] environment, params string[] args)
    {
        var info = new ProcessStartInfo(GameProcess.Program)
        {
            WorkingDirectory = dir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = Display;
        info.Environment["HOME"] = dir;
        info.Environment.Remove("WAYLAND_DISPLAY");
        info.Environment.Remove("XDG_PICTURES_DIR");
        info.Environment.Remove("XDG_CONFIG_HOME");
        // Kept games go under the test's own home too.
        info.Environment.Remove("XDG_DATA_HOME");
        foreach (var (name, value) in environment) info.Environment[name] = value;
        return new Game(this, Process.Start(info)!);
    }

    /// <summary>Runs xdotool on this server; its output.</summary>
    public string Tool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = Display;
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(15000);
        return output.Trim();
    }

    public sealed class Game(XSession x, Process process) : IDisposable
    {
        readonly Task<string> output = process.StandardOutput.ReadToEndAsync();
        readonly Task<string> errors = process.StandardError.ReadToEndAsync();

        /// <summary>The window, once it is up.</summary>
        public string Window()
        {
            var until = DateTime.UtcNow.AddSeconds(20);
            while (DateTime.UtcNow < until && !process.HasExited)
            {
                string found = x.Tool("search", "--onlyvisible", "--pid", process.Id.ToString());
                if (found.Length > 0) return found.Split('\n')[0];
                Thread.Sleep(100);
            }
            // A game that ended before its window showed says how (exit code, or a signal above 128).
            string ended = process.HasExited ? $" (the game ended with exit code {process.ExitCode})" : "";
            throw new TimeoutException("the game's window did not come up" + ended + ": " + errors.Result);
        }

        /// <summary>The window, once its first frame is on the screen (some of it lit), and so takes input.</summary>
        public string Shown()
        {
            string w = Window();
            var until = DateTime.UtcNow.AddSeconds(20);
            while (DateTime.UtcNow < until && !process.HasExited)
            {
                if (x.Look(w) is { Lit: true }) return w;
                Thread.Sleep(5);
            }
            throw new TimeoutException("the game's window stayed black: " + (process.HasExited ? errors.Result : ""));
        }

        /// <summary>
        /// Waits until the window has shown <paramref name="count"/> new pictures, or
        /// <paramref name="most"/> has passed on a still screen. The frame on screen at the first
        /// change may have read its input before the call, a picture may be caught half put on the
        /// screen, and a click is a press in one frame and a release in the next: five new pictures
        /// have the game handle whatever was sent before the call.
        /// </summary>
        public void Frames(string window, int count = 5, int most = 2000)
        {
            var until = DateTime.UtcNow.AddMilliseconds(most);
            ulong? seen = x.Look(window)?.Digest;
            while (count > 0 && DateTime.UtcNow < until && !process.HasExited)
            {
                Thread.Sleep(2);
                ulong? now = x.Look(window)?.Digest;
                if (now != seen) { count--; seen = now; }
            }
        }

        /// <summary>Waits for the game to end; its exit code, standard output and standard error.</summary>
        public (int Code, string Out, string Err) End(int seconds = 30)
        {
            if (!process.WaitForExit(seconds * 1000))
            {
                process.Kill();
                throw new TimeoutException($"the game was still running after {seconds} s");
            }
            return (process.ExitCode, output.Result, errors.Result);
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill();
            process.Dispose();
        }
    }

    // ---- what a window manager does ----

    /// <summary>Marks the window minimised (3) or back in normal state (1), as a window manager does.</summary>
    public unsafe void SetWindowState(string window, int state)
    {
        IntPtr d = Open();
        try
        {
            IntPtr wmState = XInternAtom(d, "WM_STATE", 0);
            long* data = stackalloc long[2] { state, 0 };
            XChangeProperty(d, (IntPtr)long.Parse(window), wmState, wmState, 32, 0, (byte*)data, 2);
            XFlush(d);
        }
        finally { XCloseDisplay(d); }
    }

    /// <summary>Asks the window to close, as its close button does.</summary>
    public unsafe void AskToClose(string window)
    {
        IntPtr d = Open();
        try
        {
            byte* e = stackalloc byte[192];
            new Span<byte>(e, 192).Clear();
            IntPtr w = (IntPtr)long.Parse(window);
            *(int*)e = 33;                                                  // ClientMessage
            *(IntPtr*)(e + 32) = w;
            *(IntPtr*)(e + 40) = XInternAtom(d, "WM_PROTOCOLS", 0);
            *(int*)(e + 48) = 32;
            *(IntPtr*)(e + 56) = XInternAtom(d, "WM_DELETE_WINDOW", 0);
            XSendEvent(d, w, 0, IntPtr.Zero, e);
            XFlush(d);
        }
        finally { XCloseDisplay(d); }
    }

    /// <summary>
    /// What the window shows, read off the screen (so the frame last presented): a digest of its
    /// pixels and whether any is lit. Null when the window is gone or off the screen.
    /// </summary>
    public unsafe (ulong Digest, bool Lit)? Look(string window)
    {
        IgnoreErrors();
        if (looker == IntPtr.Zero) looker = Open();
        IntPtr d = looker;
        {
            IntPtr w = (IntPtr)long.Parse(window), root, child;
            int x0, y0, sx, sy;
            uint width, height, border, depth;
            if (XGetGeometry(d, w, &root, &x0, &y0, &width, &height, &border, &depth) == 0) return null;
            if (XTranslateCoordinates(d, w, root, 0, 0, &sx, &sy, &child) == 0) return null;
            int screenW = XDisplayWidth(d, 0), screenH = XDisplayHeight(d, 0);
            int left = Math.Max(sx, 0), top = Math.Max(sy, 0);
            int right = Math.Min(sx + (int)width, screenW), bottom = Math.Min(sy + (int)height, screenH);
            if (right <= left || bottom <= top) return null;
            IntPtr image = XGetImage(d, root, left, top, (uint)(right - left), (uint)(bottom - top), ulong.MaxValue, 2);
            if (image == IntPtr.Zero) return null;
            try
            {
                // XImage: width, height, xoffset, format, data, ..., bytes_per_line at 44.
                byte* data = *(byte**)((byte*)image + 16);
                int stride = *(int*)((byte*)image + 44);
                ulong digest = 14695981039346656037UL;
                bool lit = false;
                for (int row = 0; row < bottom - top; row++)
                {
                    uint* p = (uint*)(data + (long)row * stride);
                    for (int col = 0; col < right - left; col++)
                    {
                        uint rgb = p[col] & 0xFFFFFF;
                        lit |= rgb != 0;
                        digest = (digest ^ rgb) * 1099511628211UL;
                    }
                }
                return (digest, lit);
            }
            finally { XDestroyImage(image); }
        }
    }

    // One connection for looking, kept: opening one for every look costs more than the look.
    IntPtr looker;

    // A window that went away between two requests is an answer, not a reason to end the tests
    // (libX11's own handler exits the process).
    [UnmanagedCallersOnly]
    static int IgnoreError(IntPtr display, IntPtr error) => 0;

    static int errorsIgnored;

    // Set when a test first looks, not when the class is first named: the attributes that skip the
    // window tests ask whether Xvfb is installed on machines that may have no libX11 at all.
    static unsafe void IgnoreErrors()
    {
        if (Interlocked.Exchange(ref errorsIgnored, 1) == 0) XSetErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&IgnoreError);
    }

    IntPtr Open()
    {
        IntPtr d = XOpenDisplay(Display);
        if (d == IntPtr.Zero) throw new InvalidOperationException("cannot open " + Display);
        return d;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XChangeProperty(IntPtr display, IntPtr window, IntPtr property, IntPtr type, int format, int mode, byte* data, int count);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XSendEvent(IntPtr display, IntPtr window, int propagate, IntPtr mask, byte* xevent);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XGetGeometry(IntPtr display, IntPtr drawable, IntPtr* root, int* x, int* y, uint* width, uint* height, uint* border, uint* depth);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XTranslateCoordinates(IntPtr display, IntPtr from, IntPtr to, int x, int y, int* toX, int* toY, IntPtr* child);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planes, int format);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyImage(IntPtr image);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);
}
