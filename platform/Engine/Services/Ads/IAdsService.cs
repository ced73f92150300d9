namespace NovaPatrol.Engine;

/// <summary>The operations the game uses of an advertising service. Callbacks arrive on the main thread.</summary>
public interface IAdsService
{
    void Initialize(Action onComplete);
    /// <summary>The service's value for the full screen width, for the adaptive banner.</summary>
    int FullWidth { get; }
    AdSize AdaptiveBannerSize(int width);
    IBannerView CreateBanner(string unitId, AdSize size, AdPosition position);
    /// <summary>Loads an interstitial; the callback gets the ad, or null and an error.</summary>
    void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAd?, string?> onLoaded);
}
