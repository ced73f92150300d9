using NovaPatrol.Engine;

namespace NovaPatrol.Desktop;

/// <summary>The game's screen settings on the desktop: the letterbox follows the aspect the game asks for.</summary>
public sealed class DesktopScreen : IScreenService, IWindowService
{
    // What the game asks for; the backend applies it between frames, on the window's thread.
    public bool Fullscreen { get; set; }
    public bool Vsync { get; set; } = true;
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;

    public float Aspect { get; private set; } = 0.7f;
    public void SetCameraAspect(float aspect)
    {
        if (aspect > 0.1f && aspect < 10f) Aspect = aspect;
    }

    // Raylib offers no way to hold off the screensaver. Its GLFW layer already suspends the X11
    // screensaver while the window is fullscreen; windowed, this is a no-op and the desktop's own
    // idle timer applies (key and mouse input reset it, a gamepad may not).
    public void KeepAwake() { }

    public float NoticeLine { get; set; }

    string? said;

    /// <summary>
    /// A line for the window, where the game keeps room for it (a link that did not open). Safe from any thread: the
    /// backend shows it from its next frame on, for a few seconds.
    /// </summary>
    public void Say(string line) => Volatile.Write(ref said, line);

    /// <summary>The line asked for since the last call, once.</summary>
    internal string? TakeSaid() => Interlocked.Exchange(ref said, null);
}
