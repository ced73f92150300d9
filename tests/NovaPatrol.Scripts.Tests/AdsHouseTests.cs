/*
 * Drives HouseAds inside a real World and checks what the player would meet: where the ads lie on
 * screen, when they appear, what closes them and which page a click opens. Load answers arrive
 * while the world steps, so a test requests an ad, lets time run, shows it and steps a frame
 * before looking. Run passes time without new input, while Frame sets input and makes one short
 * step. LoadOne joins request and wait for the interstitial tests, and Click builds a full click
 * from two frames.
 */
using NovaPatrol.Engine;
using NovaPatrol.House;

namespace NovaPatrol.Scripts.Tests;

/// <summary>The desktop's house ads: the banner strip, the full-window interstitial and its ways of closing.</summary>
public sealed class AdsHouseTests
{
    readonly World world = new(1, new Services { Log = new MemoryErrorLog() });

    void Run(double seconds)
    {
        // Unscaled time keeps the wait independent of the game's time scale. The small margin
        // stops rounding in the summed steps from adding one more: Run(0.6) is meant to take
        // twelve steps of 0.05.
        double end = world.Time.UnscaledTime + seconds - 1e-6;
        while (world.Time.UnscaledTime < end) world.Step(0.05f);
    }

    void Frame(Action<InputState>? input = null)
    {
        // Input goes in before the step so that this step sees it. It also stays set afterwards: a
        // key or pointer put down here is held until a later call releases it.
        input?.Invoke(world.Input);
        world.Step(1 / 60f);
    }

    HouseAdsInterstitial LoadOne(HouseAds ads)
    {
        IInterstitialAd? got = null;
        ads.LoadInterstitial("unit", new AdRequest(), (ad, _) => got = ad);
        // The extra 0.1 s is two more steps, room for the answer to arrive after the delay. If the
        // load failed or gave no answer, got is still null and the type check fails.
        Run(ads.LoadDelay + 0.1);
        return Assert.IsType<HouseAdsInterstitial>(got);
    }

    [Fact]
    public void The_banner_spans_the_top_and_shows_only_once_loaded_and_wanted()
    {
        var ads = new HouseAds(world, 0.5f, failLoads: false);
        var size = ads.AdaptiveBannerSize(ads.FullWidth);
        Assert.Equal(new AdSize(480, 75), size);
        var banner = (HouseAdsBanner)ads.CreateBanner("unit", size, AdPosition.Top);
        int loadedEvents = 0;
        banner.Loaded += () => loadedEvents++;

        banner.Load(new AdRequest());
        banner.Show();
        Frame();
        Assert.False(banner.IsShown); // nothing to show before the load completes
        // Show was called before the load finished and is not repeated, so the banner has to
        // remember the wish and appear by itself.
        Run(0.6);
        Assert.Equal(1, loadedEvents);
        Assert.True(banner.IsShown);

        var rect = world.Ui.RectOf(banner.Element);
        Assert.Equal(0, rect.Min.X, 0.01f);
        Assert.Equal(world.Input.ScreenWidth, rect.Max.X, 0.01f);
        // Screen y grows upwards here, so a strip at the top ends at the full screen height.
        Assert.Equal(world.Input.ScreenHeight, rect.Max.Y, 0.01f);
        Assert.Equal(75 * world.Ui.Scale, rect.Size.Y, 0.01f);

        banner.Hide();
        Assert.False(banner.IsShown);
    }

    [Theory]
    [InlineData(30, 50)]
    [InlineData(480, 75)]
    [InlineData(728, 90)]
    public void Adaptive_banner_height_grows_with_width_within_50_to_90(int width, int height) =>
        Assert.Equal(new AdSize(width, height), new HouseAds(world, 0, false).AdaptiveBannerSize(width));

    [Fact]
    public void With_failLoads_every_load_fails_after_the_delay()
    {
        var ads = new HouseAds(world, 1f, failLoads: true);
        var answers = new List<(IInterstitialAd? Ad, string? Error, double At)>();
        ads.LoadInterstitial("unit", new AdRequest(), (ad, e) => answers.Add((ad, e, world.Time.UnscaledTime)));
        var banner = ads.CreateBanner("unit", ads.AdaptiveBannerSize(480), AdPosition.Top);
        bool bannerLoaded = false;
        banner.Loaded += () => bannerLoaded = true;
        banner.Load(new AdRequest());
        banner.Show();
        Run(1.5);

        var a = Assert.Single(answers);
        Assert.Null(a.Ad);
        Assert.Contains("failLoads", a.Error);
        // An answer can come only on a step, so the range allows two steps of 0.05 past the 1 s
        // delay.
        Assert.InRange(a.At, 1.0, 1.1);
        Assert.False(bannerLoaded);
        Assert.False(banner.IsShown);
    }

    public enum Closing { Click, Key, Timeout }

    [Theory]
    [InlineData(Closing.Click)]
    [InlineData(Closing.Key)]
    [InlineData(Closing.Timeout)]
    public void The_interstitial_covers_the_window_and_closes_by_click_key_or_after_5_s(Closing how)
    {
        var ads = new HouseAds(world, 0.2f, failLoads: false);
        var ad = LoadOne(ads);
        Assert.True(ad.CanShowAd());
        ad.Show();
        Frame();
        Assert.True(ad.IsShowing);
        Assert.False(ad.CanShowAd());
        var backdrop = world.Ui.RectOf(world.Find("houseAd")!.Ui!);
        Assert.Equal(new UiRect(default, new(world.Input.ScreenWidth, world.Input.ScreenHeight)), backdrop);
        Assert.True(world.Find("houseAdClose")!.Ui!.IsShown);

        switch (how)
        {
            case Closing.Click:
                var centre = new System.Numerics.Vector2(100, 300);
                Frame(i => { i.PointerPosition = centre; i.PointerDown = true; });
                Frame(i => i.PointerDown = false);
                break;
            case Closing.Key:
                Frame(i => i.SetKey(Key.M, true));
                break;
            case Closing.Timeout:
                // With the frame after Show, this reaches about 4.82 s, still short of the 5 s
                // limit; the next 0.3 s goes on to about 5.12 s.
                Run(4.8);
                Assert.True(ad.IsShowing);
                Run(0.3);
                break;
        }
        // One more frame is all the ad gets to finish closing: its object must then be gone from
        // the world, not merely hidden.
        Frame();
        Assert.False(ad.IsShowing);
        Assert.Null(world.Find("houseAd"));
    }

    /// <summary>
    /// Banner takes its own path through the test; the other four act on an interstitial that is
    /// loaded and shown first.
    /// </summary>
    public enum AdPart { Banner, Poster, CloseControl, Backdrop, Key }

    // A house ad opens what it advertises, through the game's opener; closing it opens nothing.
    [Theory]
    [InlineData(AdPart.Banner, true)]
    [InlineData(AdPart.Poster, true)]
    [InlineData(AdPart.CloseControl, false)]
    [InlineData(AdPart.Backdrop, false)]
    [InlineData(AdPart.Key, false)]
    public void A_click_on_an_ad_opens_the_page_it_advertises(AdPart part, bool opens)
    {
        const string site = "https://maker.example.net/";
        var urls = new NoUrlOpener();
        world.Services.Urls = urls;
        var ads = new HouseAds(world, 0f, failLoads: false, advertised: site);
        HouseAdsInterstitial? ad = null;
        if (part == AdPart.Banner)
        {
            var banner = (HouseAdsBanner)ads.CreateBanner("unit", ads.AdaptiveBannerSize(ads.FullWidth), AdPosition.Top);
            // Nothing calls Show here, yet the click has to land, so a loaded banner that was
            // never hidden must already be on screen.
            banner.LoadAtOnce(new AdRequest());
            Frame();
            Click(world.Ui.RectOf(banner.Element).Center);
        }
        else
        {
            ad = LoadOne(ads);
            ad.Show();
            Frame();
            switch (part)
            {
                case AdPart.Poster: Click(world.Ui.RectOf(world.Find("houseAdPoster")!.Ui!).Center); break;
                case AdPart.CloseControl: Click(world.Ui.RectOf(world.Find("houseAdClose")!.Ui!).Center); break;
                // The poster keeps its shape in a wider window, leaving the backdrop at its sides.
                case AdPart.Backdrop: world.Input.ScreenWidth = 1600; Frame(); Click(new System.Numerics.Vector2(10, 300)); break;
                case AdPart.Key: Frame(i => i.SetKey(Key.M, true)); break;
            }
            Frame();
            // Clicking the poster must close the ad as well as open its page.
            Assert.False(ad.IsShowing);
        }
        // Comparing the whole list also proves that the press and release of one click open the
        // page once, not twice.
        Assert.Equal(opens ? [site] : [], urls.Opened);
    }

    void Click(System.Numerics.Vector2 at)
    {
        // The press and the release need a step each; set within one frame, the press would be
        // overwritten before the world saw it.
        Frame(i => { i.PointerPosition = at; i.PointerDown = true; });
        Frame(i => i.PointerDown = false);
    }

    [Fact]
    public void Keys_pressed_while_the_ad_is_up_never_reach_the_game()
    {
        var ads = new HouseAds(world, 0f, failLoads: false);
        var ad = LoadOne(ads);
        ad.Show();
        Frame();

        // The key that closes the ad stays hidden from the game until it is let go.
        bool seen = false;
        // The first pass closes the ad, and the later ones keep the same key held with no release
        // between. Since seen gathers every frame, a single one that lets the key through fails
        // the test.
        for (int i = 0; i < 5; i++)
        {
            world.Input.SetKey(Key.Enter, true);
            world.Step(1 / 60f);
            seen |= world.Input.IsKeyDown(Key.Enter);
        }
        Assert.False(seen);
        Assert.False(ad.IsShowing);
        world.Input.SetKey(Key.Enter, false);
        // The release needs a step of its own, or the next press would look like the same key
        // still held.
        world.Step(1 / 60f);
        world.Input.SetKey(Key.Enter, true);
        world.Step(1 / 60f);
        Assert.True(world.Input.IsKeyDown(Key.Enter)); // a fresh press is the game's again
    }

    [Fact]
    public void A_destroyed_ad_closes_and_cannot_be_shown()
    {
        var ad = LoadOne(new HouseAds(world, 0f, false));
        ad.Show();
        Frame();
        // No input is given and the timeout is far off, so only Destroy can have closed the ad.
        ad.Destroy();
        Frame();
        Assert.False(ad.IsShowing);
        Assert.False(ad.CanShowAd());
    }
}
