using NovaPatrol.Engine;
using Raylib_cs;

namespace NovaPatrol.Desktop;

/// <summary>How the window opens.</summary>
/// <param name="Vsync">Wait for the display and cap at 60 frames a second; off, frames come as fast as they are drawn.</param>
public sealed record WindowSettings(string Title, int Width = 0, int Height = 0, bool Fullscreen = false, string? FontsDir = null, bool Vsync = true)
{
    /// <summary>The window as the player left it last time (windowed size and place); put back on the monitors present.</summary>
    public WindowPlacement? Remembered { get; init; }
}

/// <summary>
/// The game's window: resizable and portrait at start (sized to fit the monitor), letterboxed to
/// the game's aspect, vsync at 60 frames a second (or uncapped: the game switches it through <see cref="DesktopScreen.Vsync"/>, between frames), F11 or Alt+Enter for full screen. Call
/// <see cref="DisplayCheck.Problem"/> before making one: without a display raylib kills the process.
/// </summary>
public sealed unsafe class DesktopBackend : IDisposable
{
    readonly Renderer renderer;
    readonly IErrorLog log;
    bool open;
    bool fullscreen, vsync;
    // The 60 frames a second without raylib's busy wait, where the system allows.
    readonly FramePacer? pacer = FramePacer.Available ? new FramePacer() : null;

    /// <param name="images">Where the pictures come from, if known before the window opens.</param>
    /// <param name="first">Pictures the first frame draws: made ready on workers while the window opens.</param>
    public DesktopBackend(WindowSettings settings, DesktopScreen? screen = null, IErrorLog? log = null, IImageSource? images = null, IEnumerable<string>? first = null)
        : this(settings, new WindowAhead(settings.FontsDir, images, first), screen, log)
    {
    }

    /// <summary>Makes the window, or takes the one <see cref="WindowOpening"/> opened, and shows it at its size.</summary>
    /// <param name="ahead">The font and the first pictures, made while the window opened.</param>
    public DesktopBackend(WindowSettings settings, WindowAhead ahead, DesktopScreen? screen = null, IErrorLog? log = null)
    {
        this.log = log ?? new ConsoleErrorLog();
        var font = ahead.Font;
        var textures = ahead.Textures;
        vsync = settings.Vsync;
        bool early = WindowOpening.IsOpen;
        if (early)
        {
            Raylib.SetWindowTitle(settings.Title);
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
        // A first hidden window tells which monitor we are on; it shows once it has its real size.
        else WindowOpening.Open(settings.Title, settings.Width > 0 ? settings.Width : WindowOpening.Width, settings.Height > 0 ? settings.Height : WindowOpening.Height, vsync);
        open = true;
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        ScreenCapture.Hook();
        buttons = (IButtonPresses?)RawButtons.Open(Environment.GetEnvironmentVariable("DISPLAY")) ?? WindowsButtons.Open(static () => Raylib.IsWindowFocused());
        Raylib.SetTargetFPS(vsync && pacer == null ? (int)FramePacer.Rate : 0);
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (settings.Remembered is WindowPlacement saved && (settings.Width <= 0 || settings.Height <= 0))
        {
            var place = WindowPlacement.Restore(saved, Monitors(), monitor);
            Raylib.SetWindowSize(place.Width, place.Height);
            Raylib.SetWindowPosition(place.X, place.Y);
        }
        else if (settings.Width <= 0 || settings.Height <= 0 || early)
        {
            int w = settings.Width, h = settings.Height;
            if (w <= 0 || h <= 0)
            {
                h = mh > 0 ? (int)(mh * 0.9f) : 686;
                w = (int)(h * 0.7f);
                if (mw > 0 && w > mw) { w = (int)(mw * 0.9f); h = (int)(w / 0.7f); }
            }
            Raylib.SetWindowSize(w, h);
            if (mw > 0 && mh > 0)
            {
                var origin = Raylib.GetMonitorPosition(monitor);
                Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh - h) / 2);
            }
        }
        Raylib.SetWindowMinSize(140, 200);
        int mm = Raylib.GetMonitorPhysicalWidth(monitor);
        Dpi = mm > 0 && mw > 0 ? mw / (mm / 25.4f) : 0;
        TakeInSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        windowed = CurrentWindow();
        if (settings.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
            TakeInSize(mw, mh);
        }
        fullscreen = settings.Fullscreen;
        var prepared = font.GetAwaiter().GetResult();
        if (prepared.Warning != null) this.log.Warn(prepared.Warning);
        renderer = new Renderer(prepared, textures);
        Screen = screen ?? new DesktopScreen { Vsync = settings.Vsync };
        Screen.Fullscreen = fullscreen;
        UpdateBox();
    }

    /// <summary>
    /// raylib draws at the window's old size until the X server's answer to a new one has been read,
    /// in the next frame's event poll, and the GL's buffers take a new size only at a buffer swap:
    /// the first frame would fill just the corner of the window the size it opened at. So the answer
    /// is waited for here (a moment at most) and the buffers swapped once, still empty.
    /// </summary>
    static void TakeInSize(int width, int height)
    {
        int w0 = Raylib.GetRenderWidth(), h0 = Raylib.GetRenderHeight();
        if (w0 == width && h0 == height) return;
        long until = Environment.TickCount64 + SizeWaitMs;
        while (Raylib.GetRenderWidth() == w0 && Raylib.GetRenderHeight() == h0 && Environment.TickCount64 < until)
        {
            Thread.Sleep(1);
            Raylib.PollInputEvents();
        }
        Raylib.SwapScreenBuffer();
    }

    // A window manager may answer with a size of its own: the wait ends on any answer, and one that
    // never comes costs no more than this.
    const int SizeWaitMs = 250;

    static List<MonitorArea> Monitors()
    {
        var list = new List<MonitorArea>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            list.Add(new MonitorArea((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }

    static WindowPlacement CurrentWindow()
    {
        var p = Raylib.GetWindowPosition();
        return new WindowPlacement((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    WindowPlacement windowed;

    /// <summary>The window's size and place the last time it was a window (what the next start puts back).</summary>
    public WindowPlacement Windowed => windowed;

    public DesktopScreen Screen { get; }
    public Letterbox Box { get; private set; }
    /// <summary>Dots per inch of the monitor, 0 when it does not say.</summary>
    public float Dpi { get; }
    public string FontPath => renderer.FontPath;
    public IImageSource? Images { get => renderer.Images; set => renderer.Images = value; }

    /// <summary>Makes these pictures ready for the GPU on worker threads, so their first frame only uploads them.</summary>
    public void Prepare(IEnumerable<string> names, bool background = false, bool drawnSmall = false) => renderer.Prepare(names, background, drawnSmall);
    /// <summary>Every picture asked for is ready to draw (see <see cref="Prepare"/>), none still being made.</summary>
    public bool PicturesSettled => renderer.PicturesSettled;
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>The picture in the title bar and the task bar.</summary>
    public void SetIcon(ImageData? picture)
    {
        if (picture == null || picture.Rgba.Length < picture.Width * picture.Height * 4) return;
        fixed (byte* data = picture.Rgba)
        {
            var image = new Image { Data = data, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }

    // raylib's queue of this frame's key presses, read once here: a key pressed and let go between
    // two frames is down in neither, and only the queue still has it.
    readonly int[] pressed = new int[64];
    int pressedCount;
    bool altWasDown, screenshotWanted;
    string? notice;
    double noticeUntil;

    /// <summary>The keys pressed since the last frame, in order (raylib's key codes).</summary>
    internal ReadOnlySpan<int> KeysPressed => pressed.AsSpan(0, pressedCount);

    readonly IButtonPresses? buttons;

    /// <summary>
    /// The left button was pressed on the window in the frame before, as the system tells it:
    /// true even when it was let go again before raylib looked.
    /// </summary>
    internal bool LeftPressed { get; private set; }
    /// <summary>The same for the right button (the bomb).</summary>
    internal bool RightPressed { get; private set; }
    /// <summary>Presses the system told of this frame, given to the game as pressed at the next.</summary>
    int earlyLeft, earlyRight;

    /// <summary>This frame's Enter is the Enter of Alt+Enter, which belongs to the window.</summary>
    internal bool AltEnter { get; private set; }

    /// <summary>Handles the window keys and sizes the letterbox; call before the input is read.</summary>
    public void BeginFrame()
    {
        pressedCount = 0;
        for (int key = Raylib.GetKeyPressed(); key != 0 && pressedCount < pressed.Length; key = Raylib.GetKeyPressed()) pressed[pressedCount++] = key;
        bool altDown = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        // Alt counts if it was held at the last frame, is held now, or was pressed before the Enter:
        // a quick Alt+Enter can press and let go of both between two frames.
        bool alt = altWasDown || altDown, f11 = false;
        AltEnter = false;
        screenshotWanted = false;
        foreach (int key in KeysPressed)
        {
            var k = (KeyboardKey)key;
            if (k is KeyboardKey.LeftAlt or KeyboardKey.RightAlt) alt = true;
            else if (k is KeyboardKey.Enter or KeyboardKey.KpEnter && alt) AltEnter = true;
            else if (k == KeyboardKey.F11) f11 = true;
            else if (Array.IndexOf(ScreenshotKeys, k) >= 0) screenshotWanted = true;
        }
        altWasDown = altDown;
        // The X server tells our own connection of a press before raylib has read the pointer's move
        // that came just ahead of it on the window's connection: taken at once, a click where the
        // pointer has just arrived would land where it was before, or be dropped as off the window.
        // Presses are taken one frame later, when raylib has the move and the pointer's place.
        bool left = earlyLeft > 0, right = earlyRight > 0;
        (earlyLeft, earlyRight) = buttons?.TakePresses() ?? (0, 0);
        bool onScreen = (left || right) && Raylib.IsCursorOnScreen();
        LeftPressed = left && onScreen;
        RightPressed = right && onScreen;
        if (f11 || AltEnter) Screen.Fullscreen = !Screen.Fullscreen;
        if (!fullscreen) windowed = CurrentWindow();
        if (Screen.Fullscreen != fullscreen)
        {
            fullscreen = Screen.Fullscreen;
            Raylib.ToggleBorderlessWindowed();
        }
        if (Screen.Vsync != vsync)
        {
            vsync = Screen.Vsync;
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint); else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(vsync && pacer == null ? (int)FramePacer.Rate : 0);
        }
        UpdateBox();
    }

    /// <summary>The key that saves a screenshot to the pictures folder, unless the player rebinds it.</summary>
    public const KeyboardKey ScreenshotKey = KeyboardKey.F12;

    /// <summary>The keys bound to the screenshot now (the input keeps them in step with the bindings).</summary>
    internal KeyboardKey[] ScreenshotKeys { get; set; } = [ScreenshotKey];

    /// <summary>A screenshot of the next frame drawn (a gamepad button bound to it).</summary>
    internal void RequestScreenshot() => screenshotWanted = true;

    /// <summary>Game time the window's earlier worlds ran: the star layers and animations go on from there.</summary>
    public double ClockOffset { get => renderer.ClockOffset; set => renderer.ClockOffset = value; }

    /// <summary>Where the screenshot key saves; null where the system gives no pictures folder (no usable home).</summary>
    public string? ScreenshotDir { get; set; } = GamePlaces.Current().Pictures;

    void UpdateBox() => Box = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Screen.Aspect);

    /// <summary>
    /// Draws the frame; <paramref name="screenshot"/> saves it as PNG before it is shown, and so does
    /// the screenshot key, into <see cref="ScreenshotDir"/> with a line on screen saying where.
    /// </summary>
    /// <param name="overlay">The UI of a second world drawn over it (controls over a replay), part of any screenshot.</param>
    /// <param name="fading">Effects of the world before it, still fading out among its own.</param>
    public void Draw(World world, string? screenshot = null, World? overlay = null, FadingEffects? fading = null)
    {
        Raylib.BeginDrawing();
        renderer.Draw(world, Box, fading);
        if (overlay != null) renderer.DrawUi(overlay, Box);
        if (screenshot != null && !ScreenCapture.SaveFrame(screenshot, out string? why))
            log.Warn($"cannot write the screenshot {screenshot}: {why}");
        if (screenshotWanted)
        {
            screenshotWanted = false;
            if (ScreenshotDir == null) notice = "Screenshot not saved: there is no pictures folder without a home folder";
            else
            {
                string path = ScreenshotFolder.NewFile(ScreenshotDir, DateTime.Now);
                string shown = ScreenshotFolder.Shown(path, Environment.GetEnvironmentVariable("HOME"));
                notice = ScreenCapture.SaveFrame(path, out string? failed) ? "Screenshot saved: " + shown : "Screenshot not saved: " + failed;
                if (failed != null) log.Warn($"cannot write the screenshot {path}: {failed}");
            }
            noticeUntil = Raylib.GetTime() + NoticeSeconds;
        }
        if (Screen.TakeSaid() is string line)
        {
            notice = line;
            noticeUntil = Raylib.GetTime() + SaidSeconds;
        }
        // Drawn after any capture, so no screenshot shows the line of the one before.
        if (notice != null)
        {
            if (Raylib.GetTime() < noticeUntil) renderer.DrawNotice(notice, Box, Screen.NoticeLine);
            else notice = null;
        }
    }

    const double NoticeSeconds = 2.5;
    // Long enough to read (or copy down) a web address.
    const double SaidSeconds = 6;

    /// <summary>Draws the UI of a second world (controls over a replay) over the frame drawn by <see cref="Draw"/>.</summary>
    public void DrawOverlay(World overlay) => renderer.DrawUi(overlay, Box);

    /// <summary>The line on screen after the screenshot key (or one the game had said), while it shows.</summary>
    public string? Notice => notice;

    /// <summary>Shows the drawn frame, waiting for the display when <see cref="Vsync"/> is on.</summary>
    public void Present()
    {
        // raylib warns of each of its own F12 captures that the hook drops; nothing else it says
        // while presenting a frame is worth a line.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.EndDrawing();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (vsync) pacer?.Wait();
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        buttons?.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
    }
}
