using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

// Consent and advertising by build variant. The services call back on the main thread, so
// everything here runs between frames like any scheduled call.
public partial class menu
{
    IInterstitialAd? _interstitialAd;
    string _adUnitId = "";
    string _bannerId = "";
    AdSize adaptiveSize;
    IBannerView? bannerView;

    // Built once: the services keep them, and a method group would allocate a delegate per call.
    Action<string?>? consentUpdated, consentFormDismissed;
    Action<IInterstitialAd?, string?>? interstitialLoaded;
    static readonly Action AdsInitialized = static () => { };

    /// <summary>The variants that hide and show the banner and show interstitials.</summary>
    static bool showsAds => platformVersion is BuildVariant.AndroidStore or BuildVariant.IosStoreTestAds or BuildVariant.RetailerStore;

    void startAdsAndConsent()
    {
        switch (platformVersion)
        {
            case BuildVariant.AndroidStore:
            case BuildVariant.AndroidStoreKeys:
            case BuildVariant.RetailerStore:
                startAds(GameConfig.BannerUnit, GameConfig.InterstitialUnit, 0.1f, Random.Range(60, 119));
                break;
            case BuildVariant.IosStoreTestAds:
                startAds(GameConfig.TestBannerUnit, GameConfig.TestInterstitialUnit, 2f, 20f);
                break;
        }
    }

    void startAds(string bannerUnit, string interstitialUnit, float bannerDelay, float interstitialDelay)
    {
        // Consent is asked first, but the ads do not wait for its answer.
        GDPR_requestConsent();
        World.Services.Ads.Initialize(AdsInitialized);
        _bannerId = bannerUnit;
        Invoke(nameof(LoadBannerAd), bannerDelay);
        _adUnitId = interstitialUnit;
        Invoke(nameof(LoadInterstitialAd), interstitialDelay);
    }

    public void GDPR_requestConsent()
    {
        var request = new ConsentRequestParameters { TagForUnderAgeOfConsent = false };
        World.Services.Consent.Update(request, consentUpdated ??= OnConsentInfoUpdated);
    }

    void OnConsentInfoUpdated(string? error)
    {
        if (error != null)
        {
            World.Services.Log.Error("consent information update failed: " + error);
            return;
        }
        World.Services.Consent.LoadAndShowFormIfRequired(consentFormDismissed ??= onConsentFormDismissed);
    }

    void onConsentFormDismissed(string? error)
    {
        if (error != null) World.Services.Log.Error("consent form failed: " + error);
    }

    public void LoadBannerAd() => makeBanner(atOnce: false);

    void makeBanner(bool atOnce)
    {
        var ads = World.Services.Ads;
        adaptiveSize = ads.AdaptiveBannerSize(ads.FullWidth);
        bannerView = ads.CreateBanner(_bannerId, adaptiveSize, AdPosition.Top);
        bannerView.Loaded += bannerLoaded;
        if (atOnce) bannerView.LoadAtOnce(new AdRequest());
        else bannerView.Load(new AdRequest());
        bannerLoaded();
    }

    /// <summary>True when the title this run opened on had a game behind it, which shows the banner.</summary>
    bool bannerOnTitle;

    // A banner made (or loaded) shows only on a title that follows a game.
    void bannerLoaded()
    {
        if (bannerOnTitle && startGameText.Visible && gameState == GameState.NoGame) showBanner();
        else hideBanner();
    }

    public void LoadInterstitialAd()
    {
        if (_interstitialAd != null)
        {
            _interstitialAd.Destroy();
            _interstitialAd = null;
        }
        World.Services.Ads.LoadInterstitial(_adUnitId, new AdRequest(), interstitialLoaded ??= onInterstitialLoaded);
    }

    void onInterstitialLoaded(IInterstitialAd? ad, string? error)
    {
        // No limit on retries: an offline spell only delays the next ad.
        if (ad == null || error != null)
        {
            Invoke(nameof(LoadInterstitialAd), 10f);
            return;
        }
        _interstitialAd = ad;
    }

    void showInter()
    {
        if (!showsAds || _interstitialAd == null || !_interstitialAd.CanShowAd()) return;
        _interstitialAd.Show();
        Invoke(nameof(LoadInterstitialAd), Random.Range(90, 239));
    }

    // A game can start before the banner exists (it is created 0.1 s or 2 s after start-up),
    // so both tolerate a missing banner.
    public void showBanner()
    {
        if (!showsAds || bannerView == null) return;
        bannerView.Show();
        placeScore(underBanner: true);
    }

    public void hideBanner()
    {
        if (!showsAds) return;
        bannerView?.Hide();
        placeScore(underBanner: false);
    }
}
