namespace NovaPatrol.Scripts.Tests;

/// <summary>Loading, retrying and showing the interstitial, and the banner's hide and show.</summary>
public sealed class AdsInterstitialTests
{
    /// <summary>Variant 0 started, with the first interstitial load done (at its drawn time).</summary>
    static (AdsFixture f, int firstWait) Started(int failFirst = 0)
    {
        var f = new AdsFixture(0);
        f.Ads.FailNextLoads = failFirst;
        f.Call("startAdsAndConsent");
        return (f, AdsFixture.SameDraws().Range(60, 119));
    }

    [Fact]
    public void A_failed_load_is_retried_every_10_s_until_one_arrives()
    {
        var (f, first) = Started(failFirst: 4);
        f.Run(first + 60);

        var loads = f.Ads.Of("loadInterstitial").Select(c => c.Time).ToList();
        Assert.Equal(5, loads.Count); // four failures, then the ad: no more loads after it
        Assert.InRange(loads[0], first - 0.001, first + 0.05);
        // Each retry waits 10 s from the failure's answer, which arrives a frame after the request.
        for (int i = 1; i < loads.Count; i++) Assert.InRange(loads[i] - loads[i - 1], 10 - 0.001, 10.1);
        Assert.Single(f.Ads.Interstitials);
        Assert.Equal(0, f.World.Scheduler.PendingCount);
    }

    [Fact]
    public void Showing_the_interstitial_before_the_first_load_shows_nothing_and_schedules_nothing()
    {
        var (f, first) = Started();
        f.Run(30);
        f.Call("showInter");
        f.Run(first + 5 - 30);

        Assert.Equal(0, f.Ads.Count("showInterstitial"));
        // Only the start-up's own load ran.
        Assert.InRange(Assert.Single(f.Ads.Of("loadInterstitial")).Time, first - 0.001, first + 0.05);
    }

    [Fact]
    public void Two_game_overs_within_90_s_show_one_ad_and_request_the_next_once()
    {
        var (f, first) = Started();
        var draws = AdsFixture.SameDraws();
        draws.Range(60, 119);
        int nextWait = draws.Range(90, 239);

        f.Run(first + 1);
        double shownAt = f.World.Time.Time;
        f.Call("showInter");
        f.Run(60);
        f.Call("showInter"); // the second game over, while the shown ad is still held
        f.Run(nextWait - 60 + 1);

        Assert.Equal(1, f.Ads.Count("showInterstitial"));
        var loads = f.Ads.Of("loadInterstitial").ToList();
        Assert.Equal(2, loads.Count);
        Assert.InRange(loads[1].Time, shownAt + nextWait - 0.001, shownAt + nextWait + 0.05);
        // The next load first lets go of the ad already shown.
        Assert.True(f.Ads.Interstitials[0].Destroyed);
        int destroyAt = f.Ads.Calls.FindIndex(c => c.What == "destroyInterstitial");
        Assert.True(destroyAt >= 0 && destroyAt < f.Ads.Calls.IndexOf(loads[1]));
    }

    [Fact]
    public void An_ad_never_shown_waits_for_the_next_game_over()
    {
        var (f, first) = Started();
        f.Run(first + 200);
        Assert.Single(f.Ads.Interstitials);
        f.Call("showInter");
        Assert.True(f.Ads.Interstitials[0].Shown);
    }

    [Fact]
    public void Variant_2_loads_ads_but_never_shows_or_hides_them()
    {
        var f = new AdsFixture(2);
        f.Ads.BannerLoadDelay = 0.5f;
        f.Call("startAdsAndConsent");
        f.Run(125);
        f.Call("showInter");
        f.Call("showBanner");
        f.Call("hideBanner");
        f.Run(1);

        Assert.Single(f.Ads.Interstitials);
        Assert.Equal(0, f.Ads.Count("showInterstitial"));
        var banner = Assert.Single(f.Ads.Banners);
        Assert.Equal(0, banner.Hides + banner.Shows);
    }

    [Fact]
    public void The_banner_is_hidden_when_created_shown_on_the_title_and_hidden_again_by_its_loaded_event()
    {
        var f = new AdsFixture(0);
        f.Ads.BannerLoadDelay = 3f;
        f.Call("startAdsAndConsent");
        f.Run(0.2);
        var banner = Assert.Single(f.Ads.Banners);
        Assert.False(banner.IsShown);

        f.Call("showBanner"); // the title screen returns before the banner has loaded
        Assert.True(banner.IsShown);
        f.Run(3.5);
        Assert.False(banner.IsShown);
    }

    [Fact]
    public void Hiding_or_showing_before_the_banner_exists_is_harmless()
    {
        var f = new AdsFixture(3); // the test banner comes only after 2 s
        f.Call("startAdsAndConsent");
        f.Call("hideBanner");
        f.Call("showBanner");
        f.Run(2.5);
        Assert.Empty(f.Log.Errors);
        Assert.False(Assert.Single(f.Ads.Banners).IsShown);
    }
}
