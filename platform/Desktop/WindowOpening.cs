using Raylib_cs;

namespace NovaPatrol.Desktop;

/// <summary>
/// The window opened before anything else is known of the run: opening it is most of the start and
/// needs nothing of the game, so the game can load on workers meanwhile. It opens hidden and small;
/// <see cref="DesktopBackend"/> then takes it, sizes it and shows it. Call <see cref="DisplayCheck.Problem"/> first.
/// </summary>
public static class WindowOpening
{
    internal const int Width = 480, Height = 686;

    // Always running: raylib would otherwise stop inside its event poll while the window is
    // minimised, and the game would never see a frame in which it is, so could not pause.
    internal const ConfigFlags Flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow | ConfigFlags.AlwaysRunWindow;

    /// <summary>Opens the window hidden; vsync is left to the backend. The heap is grown ahead for the first frame (see <see cref="NativeHeap.StartAhead"/>).</summary>
    public static void Open(string title) => Open(title, Width, Height, vsync: false, growHeap: true);

    internal static void Open(string title, int width, int height, bool vsync, bool growHeap = false)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        NativeTuning.Apply();
        Raylib.SetConfigFlags(Flags | (vsync ? ConfigFlags.VSyncHint : 0));
        if (growHeap) NativeHeap.StartAhead();
        Raylib.InitWindow(width, height, title);
        DisplayCheck.LetGo();
        NativeHeap.ReadyAhead();
    }

    /// <summary>True between <see cref="Open(string)"/> and the window's closing.</summary>
    public static bool IsOpen => Raylib.IsWindowReady();

    /// <summary>Closes a window that was opened and then not wanted (a headless run, a mistake on the command line).</summary>
    public static void Close()
    {
        if (IsOpen) Raylib.CloseWindow();
        // No first frame will end the start's way of taking memory.
        NativeHeap.ReturnLargeBlocks();
    }
}
