/*
 * Calls the two link actions on a fixture built for a given variant and compares the addresses, in
 * order, with those the URL opener recorded. The opener must replace the service before the calls,
 * or its list stays empty.
 */
using NovaPatrol.Engine;

namespace NovaPatrol.Scripts.Tests;

/// <summary>The "more" and "www" links, by build variant, through the URL service.</summary>
public sealed class HudLinkTests
{
    public static TheoryData<int, string?> StorePages => new()
    {
        { 0, GameConfig.DefaultStoreAndroid },
        { 1, GameConfig.DefaultStoreAndroid },
        { 2, GameConfig.DefaultStoreAndroid },
        { 3, GameConfig.DefaultStoreIos },
        { 4, GameConfig.DefaultStoreIos },
        { 5, GameConfig.DefaultStoreRetailer },
        { 6, GameConfig.DefaultStoreRetailer },
        { 7, null },
        { -1, null },
    };

    [Theory]
    [MemberData(nameof(StorePages))]
    public void More_opens_the_store_page_of_the_variant(int variant, string? page)
    {
        var f = new AdsFixture(variant);
        var urls = new NoUrlOpener();
        f.World.Services.Urls = urls;

        f.Call("moreGames");
        f.Call("www");

        // Variants outside 0 to 6, such as 7 and -1, have no store page: moreGames then opens
        // nothing and the web site is the only entry.
        Assert.Equal(page == null ? [GameConfig.DefaultWebSite] : [page, GameConfig.DefaultWebSite], urls.Opened);
    }

    [Fact]
    public void The_links_come_from_the_configuration()
    {
        var f = new AdsFixture(3);
        var urls = new NoUrlOpener();
        f.World.Services.Urls = urls;
        // Variant 3 reads the iOS entry, so this is the store setting to change. It is set after
        // the fixture is built and must still take effect.
        GameConfig.StoreIos = "https://store.example.net/maker";
        GameConfig.WebSite = "https://maker.example.net/";

        f.Call("moreGames");
        f.Call("www");

        Assert.Equal(["https://store.example.net/maker", "https://maker.example.net/"], urls.Opened);
    }
}
