using System.Numerics;
using NovaPatrol.Engine;

namespace NovaPatrol.House;

/// <summary>
/// The house banner: a strip across the top of the game's screen advertising the game itself. It is
/// drawn only once it has "loaded" and while the game wants it shown.
/// </summary>
public sealed class HouseAdsBanner : IBannerView
{
    readonly World world;
    readonly HouseAds ads;
    readonly GameObject root;
    bool loaded, wanted = true, loading;

    public event Action? Loaded;

    public HouseAdsBanner(World world, HouseAds ads, AdSize size)
    {
        this.world = world;
        this.ads = ads;
        root = new GameObject("houseBanner");
        // A click on the strip (its "PLAY" and all) opens what it advertises.
        var control = root.AddComponent(new HouseAdsControl { Pressed = ads.OpenAdvertised });
        root.Ui = new UiImage
        {
            Sprite = "bannerAd",
            OnClick = new ControlBinding(control, "press"),
            AnchorMin = new Vector2(0.5f, 1f),
            AnchorMax = new Vector2(0.5f, 1f),
            OffsetMin = new Vector2(-size.Width * 0.5f, -size.Height),
            OffsetMax = new Vector2(size.Width * 0.5f, 0),
        };
        var label = new GameObject("houseBannerLabel")
        {
            Ui = new UiText
            {
                Text = "Ad",
                FontSize = 12,
                Align = TextAlign.Left,
                Color = new Rgba(1f, 0.85f, 0.3f, 0.9f),
                AnchorMin = new Vector2(0.5f, 1f),
                AnchorMax = new Vector2(0.5f, 1f),
                OffsetMin = new Vector2(-size.Width * 0.5f + 4, -18),
                OffsetMax = new Vector2(-size.Width * 0.5f + 40, -2),
            },
        };
        label.SetParent(root);
        root.SetActive(false);
        world.Add(root);
    }

    /// <summary>Drawn on screen now: loaded and shown.</summary>
    public bool IsShown => root.ActiveSelf;
    public UiElement Element => root.Ui!;

    public void Load(AdRequest request)
    {
        if (loading || loaded) return;
        loading = true;
        world.Post(FinishLoad, ads.LoadDelay);
    }

    /// <summary>The house ad is drawn by the game itself, so one already on screen needs no load.</summary>
    public void LoadAtOnce(AdRequest request)
    {
        if (loaded) return;
        loading = false;
        FinishLoad();
    }

    void FinishLoad()
    {
        loading = false;
        if (ads.FailLoads)
        {
            world.Log.Warn("house banner: load failed (houseAds.failLoads is set)");
            return;
        }
        loaded = true;
        Refresh();
        Loaded?.Invoke();
    }

    public void Show() { wanted = true; Refresh(); }
    public void Hide() { wanted = false; Refresh(); }

    void Refresh() => root.SetActive(loaded && wanted);
}
