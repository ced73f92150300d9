using NovaPatrol.Engine;

namespace NovaPatrol.House;

/// <summary>
/// The desktop's offline ads: house ads for the game itself, drawn by the game. Nothing is fetched
/// and nothing is collected; loads "complete" after a short delay of real time and answer on the
/// main thread through <see cref="World.Post"/>, as a network service would. With failLoads set
/// every load fails, so the game's retry paths can be seen.
/// </summary>
public sealed class HouseAds : IAdsService
{
    readonly World world;

    /// <param name="advertised">The page the ads advertise (the game's web site): a click on an ad opens it.</param>
    public HouseAds(World world, float loadDelay, bool failLoads, string? advertised = null)
    {
        this.world = world;
        LoadDelay = loadDelay;
        FailLoads = failLoads;
        Advertised = advertised;
    }

    public float LoadDelay { get; }
    public string? Advertised { get; }

    /// <summary>Opens the advertised page through the game's own opener, which takes only web addresses.</summary>
    internal void OpenAdvertised()
    {
        if (Advertised != null) world.Services.Urls.Open(Advertised);
    }
    public bool FailLoads { get; }
    public HouseAdsBanner? Banner { get; private set; }
    public int InterstitialLoads { get; private set; }

    public void Initialize(Action onComplete) => world.Post(onComplete);

    /// <summary>The full width of the game's screen in layout pixels.</summary>
    public int FullWidth => (int)world.Ui.ReferenceResolution.X;

    /// <summary>As adaptive banners do: the full width, and a height that grows with it within 50 to 90.</summary>
    public AdSize AdaptiveBannerSize(int width) => new(width, Math.Clamp((int)MathF.Round(width / 6.4f), 50, 90));

    public IBannerView CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        // One strip at the top: the game asks for nothing else.
        Banner = new HouseAdsBanner(world, this, size);
        return Banner;
    }

    public void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAd?, string?> onLoaded)
    {
        InterstitialLoads++;
        if (FailLoads)
        {
            world.Post(() => onLoaded(null, $"house interstitial {unitId}: no ad (houseAds.failLoads is set)"), LoadDelay);
            return;
        }
        var ad = new HouseAdsInterstitial(world, OpenAdvertised);
        world.Post(() => onLoaded(ad, null), LoadDelay);
    }
}
