namespace NovaPatrol.Engine;

/// <summary>The window the game runs in, as the options and the title's Quit see it.</summary>
public interface IWindowService
{
    bool Fullscreen { get; set; }
    /// <summary>Waiting for the display before each frame is shown (no tearing).</summary>
    bool Vsync { get; set; }
    /// <summary>Ends the run once the current frame is done.</summary>
    void Quit();
    bool QuitRequested { get; }
}
