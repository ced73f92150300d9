namespace NovaPatrol.Engine;

/// <summary>Screen settings the game fixes at scene load.</summary>
public interface IScreenService
{
    /// <summary>Width over height of the playfield's frame; the desktop letterboxes to it.</summary>
    void SetCameraAspect(float aspect);
    /// <summary>Never dim or sleep while the game runs.</summary>
    void KeepAwake();
    /// <summary>
    /// Where the window's own one-line notices (a screenshot saved, a page that did not open) are
    /// centred, as a fraction of the screen's height from its bottom; 0 puts them along the bottom edge.
    /// The game moves them to a band its screen keeps free.
    /// </summary>
    float NoticeLine { get; set; }
}
