namespace NovaPatrol.Engine;

public interface IBannerView
{
    /// <summary>Raised (on the main thread) when the banner has loaded an ad.</summary>
    event Action? Loaded;
    void Load(AdRequest request);
    void Show();
    void Hide();
    bool IsShown { get; }
}
