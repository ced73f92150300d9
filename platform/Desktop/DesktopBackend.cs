using NovaPatrol.Engine;
using Raylib_cs;

namespace NovaPatrol.Desktop;

/// <summary>How the window opens.</summary>
/// <param name="Vsync">Wait for the display and cap at 60 frames a second; off, frames come as fast as they are drawn.</param>
public sealed record WindowSettings(string Title, int Width = 0, int Height = 0, bool Fullscreen = false, string? FontsDir = null, bool Vsync = true);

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

    public DesktopBackend(WindowSettings settings, DesktopScreen? screen = null, IErrorLog? log = null)
    {
        this.log = log ?? new ConsoleErrorLog();
        // The font needs no window: its glyphs are made while the window opens.
        var font = Task.Run(() => TextCache.Prepare(settings.FontsDir));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        vsync = settings.Vsync;
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow | (vsync ? ConfigFlags.VSyncHint : 0));
        // A first hidden window tells which monitor we are on; it shows once it has its real size.
        Raylib.InitWindow(settings.Width > 0 ? settings.Width : 480, settings.Height > 0 ? settings.Height : 686, settings.Title);
        open = true;
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        Raylib.SetTargetFPS(vsync ? 60 : 0);
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (settings.Width <= 0 || settings.Height <= 0)
        {
            int h = mh > 0 ? (int)(mh * 0.9f) : 686;
            int w = (int)(h * 0.7f);
            if (mw > 0 && w > mw) { w = (int)(mw * 0.9f); h = (int)(w / 0.7f); }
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
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (settings.Fullscreen) Raylib.ToggleBorderlessWindowed();
        fullscreen = settings.Fullscreen;
        var prepared = font.GetAwaiter().GetResult();
        if (prepared.Warning != null) this.log.Warn(prepared.Warning);
        renderer = new Renderer(prepared);
        Screen = screen ?? new DesktopScreen { Vsync = settings.Vsync };
        Screen.Fullscreen = fullscreen;
        UpdateBox();
    }

    public DesktopScreen Screen { get; }
    public Letterbox Box { get; private set; }
    /// <summary>Dots per inch of the monitor, 0 when it does not say.</summary>
    public float Dpi { get; }
    public string FontPath => renderer.FontPath;
    public IImageSource? Images { get => renderer.Images; set => renderer.Images = value; }

    /// <summary>Makes these pictures ready for the GPU on worker threads, so their first frame only uploads them.</summary>
    public void Prepare(IEnumerable<string> names) => renderer.Prepare(names);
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

    /// <summary>Handles the window keys and sizes the letterbox; call before the input is read.</summary>
    public void BeginFrame()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) Screen.Fullscreen = !Screen.Fullscreen;
        if (Screen.Fullscreen != fullscreen)
        {
            fullscreen = Screen.Fullscreen;
            Raylib.ToggleBorderlessWindowed();
        }
        if (Screen.Vsync != vsync)
        {
            vsync = Screen.Vsync;
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint); else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(vsync ? 60 : 0);
        }
        UpdateBox();
    }

    void UpdateBox() => Box = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Screen.Aspect);

    /// <summary>Draws the frame; <paramref name="screenshot"/> saves it as PNG before it is shown.</summary>
    public void Draw(World world, string? screenshot = null)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        renderer.Draw(world, Box);
        if (screenshot != null && !SaveScreen(screenshot)) log.Warn($"cannot write the screenshot {screenshot}");
    }

    /// <summary>Draws the UI of a second world (controls over a replay) over the frame drawn by <see cref="Draw"/>.</summary>
    public void DrawOverlay(World overlay) => renderer.DrawUi(overlay, Box);

    /// <summary>Shows the drawn frame, waiting for the display when <see cref="Vsync"/> is on.</summary>
    public void Present() => Raylib.EndDrawing();

    static bool SaveScreen(string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (dir != null) Directory.CreateDirectory(dir);
        // raylib's own screenshot writes beside the working directory; this takes the full path.
        Image shot = Raylib.LoadImageFromScreen();
        bool written = Raylib.ExportImage(shot, full);
        Raylib.UnloadImage(shot);
        return written;
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        renderer.Dispose();
        Raylib.CloseWindow();
    }
}
