using NovaPatrol.Engine;

namespace NovaPatrol.Scripts.Tests;

/// <summary>What each build variant starts at start-up: consent, the ads service, the banner and the first interstitial.</summary>
public sealed class AdsStartupTests
{
    // variant, ads and consent start, banner unit, banner delay, interstitial unit, first interstitial delay
    // (-1: a whole number of seconds drawn from 60 to 119), hides/shows the banner and shows interstitials
    public static TheoryData<int, bool, string, double, string, double, bool> Variants => new()
    {
        { 0, true, "house/banner", 0.1, "house/interstitial", -1, true },
        { 1, false, "", 0, "", 0, false },
        { 2, true, "house/banner", 0.1, "house/interstitial", -1, false },
        { 3, true, "house-test/banner", 2, "house-test/interstitial", 20, true },
        { 4, false, "", 0, "", 0, false },
        { 5, true, "house/banner", 0.1, "house/interstitial", -1, true },
        { 6, false, "", 0, "", 0, false },
        { 7, false, "", 0, "", 0, false },
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void Start_up_by_variant(int variant, bool starts, string bannerUnit, double bannerDelay,
        string interUnit, double interDelay, bool showsAds)
    {
        var f = new AdsFixture(variant);
        if (interDelay < 0) interDelay = AdsFixture.SameDraws().Range(60, 119);

        f.Call("startAdsAndConsent");
        f.Run(125);

        if (!starts)
        {
            Assert.Empty(f.Ads.Calls);
            Assert.Empty(f.Consent.Calls);
            Assert.Equal(0, f.World.Scheduler.PendingCount);
            return;
        }

        // Consent is asked at once and the ads service starts in the same step, without waiting.
        Assert.Equal(0, f.Consent.Calls[0].Time);
        Assert.False(f.Consent.LastParameters!.TagForUnderAgeOfConsent);
        Assert.Equal(new ServiceCall(0, "initialize"), f.Ads.Calls[0]);

        var banner = Assert.Single(f.Ads.Of("createBanner"));
        Assert.Equal($"{bannerUnit} 412x60 Top", banner.Detail);
        Assert.InRange(banner.Time, bannerDelay - 0.001, bannerDelay + 0.05);
        Assert.Equal("412", Assert.Single(f.Ads.Of("adaptiveSize")).Detail);
        Assert.Equal(1, f.Ads.Count("loadBanner"));
        // Created hidden, except where the game never touches the banner.
        Assert.Equal(showsAds ? 1 : 0, f.Ads.Count("hideBanner"));

        var load = Assert.Single(f.Ads.Of("loadInterstitial"));
        Assert.Equal(interUnit, load.Detail);
        Assert.InRange(load.Time, interDelay - 0.001, interDelay + 0.05);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(7)]
    public void Without_ads_the_banner_and_interstitial_calls_do_nothing(int variant)
    {
        var f = new AdsFixture(variant);
        f.Call("startAdsAndConsent");
        f.Call("hideBanner");
        f.Call("showBanner");
        f.Call("showInter");
        f.Run(1);
        Assert.Empty(f.Ads.Calls);
        Assert.Empty(f.Log.Errors);
    }
}
