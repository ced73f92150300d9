namespace NovaPatrol.Engine;

public enum AdPosition { Top, Bottom }

/// <summary>A banner size in density-independent pixels.</summary>
public readonly record struct AdSize(int Width, int Height);

/// <summary>An (empty) ad request; the game never adds targeting.</summary>
public sealed class AdRequest;

public interface IBannerView
{
    /// <summary>Raised (on the main thread) when the banner has loaded an ad.</summary>
    event Action? Loaded;
    void Load(AdRequest request);
    void Show();
    void Hide();
    bool IsShown { get; }
}

public interface IInterstitialAd
{
    bool CanShowAd();
    void Show();
    void Destroy();
}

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

public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; set; }
}

/// <summary>The operations the game uses of a consent service. Callbacks arrive on the main thread; null means no error.</summary>
public interface IConsentService
{
    void Update(ConsentRequestParameters parameters, Action<string?> onUpdated);
    void LoadAndShowFormIfRequired(Action<string?> onDismissed);
}

/// <summary>Completes every call without showing anything: the stand-in where no ads are wanted (headless, tests).</summary>
public sealed class SilentAds : IAdsService
{
    public int FullWidth => 480;
    public void Initialize(Action onComplete) => onComplete();
    public AdSize AdaptiveBannerSize(int width) => new(width, 50);
    public IBannerView CreateBanner(string unitId, AdSize size, AdPosition position) => new SilentBanner();
    public void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAd?, string?> onLoaded) =>
        onLoaded(null, "no ads in this build");

    sealed class SilentBanner : IBannerView
    {
        public event Action? Loaded { add { } remove { } }
        public bool IsShown { get; private set; }
        public void Load(AdRequest request) { }
        public void Show() => IsShown = true;
        public void Hide() => IsShown = false;
    }
}

public sealed class SilentConsent : IConsentService
{
    public void Update(ConsentRequestParameters parameters, Action<string?> onUpdated) => onUpdated(null);
    public void LoadAndShowFormIfRequired(Action<string?> onDismissed) => onDismissed(null);
}
