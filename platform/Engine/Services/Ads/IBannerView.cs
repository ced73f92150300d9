namespace NovaPatrol.Engine;

public interface IBannerView
{
    /// <summary>Raised (on the main thread) when the banner has loaded an ad.</summary>
    event Action? Loaded;
    void Load(AdRequest request);
    /// <summary>
    /// Loads the ad a banner already on screen showed (the same window going on after its run
    /// began anew): it is there at once, with no wait for a load. By default an ordinary load.
    /// </summary>
    void LoadAtOnce(AdRequest request) => Load(request);
    void Show();
    void Hide();
    bool IsShown { get; }
}
