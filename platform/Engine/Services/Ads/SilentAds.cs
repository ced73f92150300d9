/*
 * Answers on the caller's own stack: Initialize and LoadInterstitial run their callbacks before
 * they return, so whatever a callback uses must be ready before the call.
 */
namespace NovaPatrol.Engine;

/// <summary>Completes every call without showing anything: the stand-in where no ads are wanted (headless, tests).</summary>
public sealed class SilentAds : IAdsService
{
    public int FullWidth => 480;
    public void Initialize(Action onComplete) => onComplete();
    /// <summary>
    /// Keeps the asked width and fixes the height, so passing FullWidth gives 480 by 50.
    /// </summary>
    public AdSize AdaptiveBannerSize(int width) => new(width, 50);
    public IBannerView CreateBanner(string unitId, AdSize size, AdPosition position) => new SilentBanner();
    public void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAd?, string?> onLoaded) =>
        onLoaded(null, "no ads in this build");

    sealed class SilentBanner : IBannerView
    {
        /// <summary>
        /// The accessors drop every handler, as Load does nothing and Loaded is never raised.
        /// </summary>
        public event Action? Loaded { add { } remove { } }
        public bool IsShown { get; private set; }
        public void Load(AdRequest request) { }
        public void Show() => IsShown = true;
        public void Hide() => IsShown = false;
    }
}
