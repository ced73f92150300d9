namespace NovaPatrol.Engine;

/// <summary>Headless and in tests: remembers what was asked, shows nothing.</summary>
public sealed class NoWindowService : IWindowService
{
    public bool Fullscreen { get; set; }
    public bool Vsync { get; set; } = true;
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;
}
