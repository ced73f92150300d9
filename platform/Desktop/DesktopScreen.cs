using NovaPatrol.Engine;

namespace NovaPatrol.Desktop;

/// <summary>The game's screen settings on the desktop: the letterbox follows the aspect the game asks for.</summary>
public sealed class DesktopScreen : IScreenService
{
    public float Aspect { get; private set; } = 0.7f;
    public void SetCameraAspect(float aspect)
    {
        if (aspect > 0.1f && aspect < 10f) Aspect = aspect;
    }

    // A window in front keeps the desktop awake while it has input; nothing more to ask for here.
    public void KeepAwake() { }
}
