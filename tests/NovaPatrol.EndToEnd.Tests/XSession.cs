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

    public static bool Available => OnPath("Xvfb") && OnPath("xdotool") && HasDamage;

    // Loaded only to be asked about, and let go.
    static bool HasDamage
    {
        get
        {
            if (!NativeLibrary.TryLoad("libXdamage.so.1", out IntPtr lib)) return false;
            NativeLibrary.Free(lib);
            return true;
        }
    }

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
            // A loaded machine may take a long while to start the game: the time only bounds a failure.
            var until = DateTime.UtcNow.AddSeconds(90);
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
            // Looked at again after each frame it puts there, not in a loop that takes the CPU the game starts on.
            using var presents = x.WatchPresents(w);
            var until = DateTime.UtcNow.AddSeconds(90);
            while (DateTime.UtcNow < until && !process.HasExited)
            {
                if (x.Look(w) is { Lit: true }) return w;
                presents.Wait(50);
            }
            throw new TimeoutException("the game's window stayed black: " + (process.HasExited ? errors.Result : ""));
        }

        /// <summary>
        /// Waits until the game has put <paramref name="count"/> more frames on the window (a still
        /// screen counts as much as a moving one). The first may have read its input before the
        /// call, and a click is a press in one frame and a release in the next: five frames have
        /// the game handle whatever was sent before the call. A loaded machine draws slowly, so the
        /// time allowed only bounds a game that stopped drawing.
        /// </summary>
        public void Frames(string window, int count = 5, int seconds = 90)
        {
            using var presents = x.WatchPresents(window);
            var until = DateTime.UtcNow.AddSeconds(seconds);
            while (presents.Seen < count && !process.HasExited)
            {
                if (DateTime.UtcNow > until)
                    throw new TimeoutException($"the game put {presents.Seen} of {count} frames on its window in {seconds} s");
                presents.Wait(50);
            }
        }

        /// <summary>Waits for the game to end; its exit code, standard output and standard error.</summary>
        public (int Code, string Out, string Err) End(int seconds = 180)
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

    /// <summary>Counts the frames put on the window from now on, whatever they show.</summary>
    public Presents WatchPresents(string window) => new(this, window);

    /// <summary>
    /// The X server's word of each drawing into the window (the damage extension): the game puts a
    /// whole frame there at each present, so each word is a frame, even one that shows what the last did.
    /// The server clearing the window as it is mapped or resized is one word more.
    /// </summary>
    public sealed unsafe class Presents : IDisposable
    {
        const int ReportNonEmpty = 3;
        readonly IntPtr display;
        readonly IntPtr damage;
        readonly int notify;

        /// <summary>Frames put on the window so far.</summary>
        public int Seen { get; private set; }

        internal Presents(XSession x, string window)
        {
            IgnoreErrors();
            display = x.Open();
            int eventBase, errorBase;
            if (XDamageQueryExtension(display, &eventBase, &errorBase) == 0)
            {
                XCloseDisplay(display);
                throw new InvalidOperationException("the X server has no damage extension");
            }
            notify = eventBase;
            damage = XDamageCreate(display, (IntPtr)long.Parse(window), ReportNonEmpty);
            XFlush(display);
        }

        /// <summary>Takes the frames put there meanwhile, waiting up to <paramref name="ms"/> for one when there were none.</summary>
        public void Wait(int ms)
        {
            var until = DateTime.UtcNow.AddMilliseconds(ms);
            int before = Seen;
            byte* e = stackalloc byte[192];
            while (true)
            {
                while (XPending(display) > 0)
                {
                    XNextEvent(display, e);
                    if (*(int*)e != notify) continue;
                    Seen++;
                    // Emptied, so the next frame drawn there is told of again.
                    XDamageSubtract(display, damage, IntPtr.Zero, IntPtr.Zero);
                    XFlush(display);
                }
                if (Seen > before || DateTime.UtcNow >= until) return;
                Thread.Sleep(2);
            }
        }

        public void Dispose()
        {
            XDamageDestroy(display, damage);
            XCloseDisplay(display);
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

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XNextEvent(IntPtr display, byte* xevent);

    [LibraryImport("libXdamage.so.1")]
    private static unsafe partial int XDamageQueryExtension(IntPtr display, int* eventBase, int* errorBase);

    [LibraryImport("libXdamage.so.1")]
    private static partial IntPtr XDamageCreate(IntPtr display, IntPtr drawable, int level);

    [LibraryImport("libXdamage.so.1")]
    private static partial void XDamageSubtract(IntPtr display, IntPtr damage, IntPtr repair, IntPtr parts);

    [LibraryImport("libXdamage.so.1")]
    private static partial void XDamageDestroy(IntPtr display, IntPtr damage);
}
