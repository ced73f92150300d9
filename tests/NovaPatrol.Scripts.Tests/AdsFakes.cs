using NovaPatrol.Engine;

namespace NovaPatrol.Scripts.Tests;

/// <summary>One call the game made of a service, at a moment of game time.</summary>
public readonly record struct ServiceCall(double Time, string What, string Detail = "");

/// <summary>
/// An ads service that writes down every call and answers through world.Post, as the real one
/// does from its own thread. Interstitial loads succeed unless told to fail.
/// </summary>
public sealed class RecordingAds : IAdsService
{
    readonly World world;
    public RecordingAds(World world) => this.world = world;

    public List<ServiceCall> Calls { get; } = new();
    public List<RecordingBanner> Banners { get; } = new();
    public List<RecordingInterstitial> Interstitials { get; } = new();
    /// <summary>How many of the next interstitial loads fail.</summary>
    public int FailNextLoads { get; set; }
    /// <summary>Seconds of real time a banner takes to report itself loaded; negative: never.</summary>
    public float BannerLoadDelay { get; set; } = -1;

    void Note(string what, string detail = "") => Calls.Add(new ServiceCall(world.Time.Time, what, detail));

    public int Count(string what) => Calls.Count(c => c.What == what);
    public IEnumerable<ServiceCall> Of(string what) => Calls.Where(c => c.What == what);

    public int FullWidth => 412;
    public void Initialize(Action onComplete) { Note("initialize"); world.Post(onComplete); }
    public AdSize AdaptiveBannerSize(int width) { Note("adaptiveSize", width.ToString()); return new AdSize(width, 60); }

    public IBannerView CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        Note("createBanner", $"{unitId} {size.Width}x{size.Height} {position}");
        var b = new RecordingBanner(this);
        Banners.Add(b);
        return b;
    }

    public void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAd?, string?> onLoaded)
    {
        Note("loadInterstitial", unitId);
        if (FailNextLoads > 0)
        {
            FailNextLoads--;
            world.Post(() => onLoaded(null, "no fill"));
            return;
        }
        var ad = new RecordingInterstitial(this);
        Interstitials.Add(ad);
        world.Post(() => onLoaded(ad, null));
    }

    public sealed class RecordingBanner(RecordingAds ads) : IBannerView
    {
        public event Action? Loaded;
        public bool IsShown { get; private set; } = true; // a fresh banner shows until hidden
        public int Hides { get; private set; }
        public int Shows { get; private set; }
        public void Load(AdRequest request)
        {
            ads.Note("loadBanner");
            if (ads.BannerLoadDelay >= 0) ads.world.Post(RaiseLoaded, ads.BannerLoadDelay);
        }
        public void RaiseLoaded() { IsShown = true; Loaded?.Invoke(); }
        public void Show() { Shows++; IsShown = true; ads.Note("showBanner"); }
        public void Hide() { Hides++; IsShown = false; ads.Note("hideBanner"); }
    }

    public sealed class RecordingInterstitial(RecordingAds ads) : IInterstitialAd
    {
        public bool Shown { get; private set; }
        public bool Destroyed { get; private set; }
        // Like the real service, an ad can be shown once.
        public bool CanShowAd() => !Shown && !Destroyed;
        public void Show() { Shown = true; ads.Note("showInterstitial"); }
        public void Destroy() { Destroyed = true; ads.Note("destroyInterstitial"); }
    }
}

/// <summary>A consent service that writes down its calls and answers with the errors it is given.</summary>
public sealed class RecordingConsent(World world) : IConsentService
{
    public List<ServiceCall> Calls { get; } = new();
    public string? UpdateError { get; set; }
    public string? FormError { get; set; }
    public ConsentRequestParameters? LastParameters { get; private set; }

    public void Update(ConsentRequestParameters parameters, Action<string?> onUpdated)
    {
        LastParameters = parameters;
        Calls.Add(new ServiceCall(world.Time.Time, "update"));
        string? e = UpdateError;
        world.Post(() => onUpdated(e));
    }

    public void LoadAndShowFormIfRequired(Action<string?> onDismissed)
    {
        Calls.Add(new ServiceCall(world.Time.Time, "form"));
        string? e = FormError;
        world.Post(() => onDismissed(e));
    }
}
