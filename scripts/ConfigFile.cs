using System.Text.Json;
using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

/// <summary>
/// Reads assets/config.json into <see cref="GameConfig"/>. Every entry is required and checked
/// before anything is changed, so a bad file leaves the defaults in place and the host stops with
/// one message naming the file and the entry (exit code 4).
/// </summary>
/// <example>
/// {"links":{"www":"https://...","storeAndroid":"https://...","storeIos":"https://...","storeRetailer":"https://..."},
///  "adUnits":{"banner":"...","interstitial":"...","testBanner":"...","testInterstitial":"..."},
///  "houseAds":{"loadDelay":1.5,"failLoads":false}}
/// </example>
public static class ConfigFile
{
    public const float MaxLoadDelay = 60f;

    /// <exception cref="SceneDataException">The file is missing, unreadable or malformed.</exception>
    public static void Load(string path)
    {
        using var json = JsonFile.Read(path, name: Path.GetFileName(path));
        var root = json.Root.Object().OnlyKeys("links", "adUnits", "houseAds");

        var links = root["links"].OnlyKeys("www", "storeAndroid", "storeIos", "storeRetailer");
        string www = Address(links["www"]);
        string android = Address(links["storeAndroid"]);
        string ios = Address(links["storeIos"]);
        string retailer = Address(links["storeRetailer"]);

        var units = root["adUnits"].OnlyKeys("banner", "interstitial", "testBanner", "testInterstitial");
        string banner = Unit(units["banner"]);
        string inter = Unit(units["interstitial"]);
        string testBanner = Unit(units["testBanner"]);
        string testInter = Unit(units["testInterstitial"]);

        var house = root["houseAds"].OnlyKeys("loadDelay", "failLoads");
        var delayEntry = house["loadDelay"];
        if (delayEntry.Kind != JsonValueKind.Number) throw delayEntry.Fail($"must be a number of seconds from 0 to {MaxLoadDelay}");
        float delay = delayEntry.Single(0, MaxLoadDelay);
        bool fail = house["failLoads"].Flag();

        GameConfig.WebSite = www;
        GameConfig.StoreAndroid = android;
        GameConfig.StoreIos = ios;
        GameConfig.StoreRetailer = retailer;
        GameConfig.BannerUnit = banner;
        GameConfig.InterstitialUnit = inter;
        GameConfig.TestBannerUnit = testBanner;
        GameConfig.TestInterstitialUnit = testInter;
        GameConfig.HouseAdLoadDelay = delay;
        GameConfig.HouseAdFailLoads = fail;
    }

    static string Address(JsonEntry e)
    {
        string? s = e.Kind == JsonValueKind.String ? e.Text() : null;
        if (s == null || !WebAddress.IsValid(s)) throw e.Fail("must be an http or https address");
        return s;
    }

    static string Unit(JsonEntry e)
    {
        string? s = e.Kind == JsonValueKind.String ? e.Text() : null;
        if (string.IsNullOrWhiteSpace(s)) throw e.Fail("must be a non-empty text");
        return s;
    }
}
