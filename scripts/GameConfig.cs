namespace NovaPatrol.Scripts;

/// <summary>
/// Addresses and ad units the game reads, filled by the host from assets/config.json at start-up
/// (<see cref="ConfigFile.Load"/>). The defaults are the shipped values, so a world built without
/// the file (tests, tools) still has working links.
/// </summary>
public static class GameConfig
{
    public const string DefaultWebSite = "https://novapatrol.example.org/";
    public const string DefaultStoreAndroid = "https://apps.example.org/android/developer/nova-patrol-games";
    public const string DefaultStoreIos = "https://apps.example.org/ios/developer/nova-patrol-games";
    public const string DefaultStoreRetailer = "https://apps.example.org/retail/android/novapatrol?showAll=1";

    /// <summary>The maker's web site ("www").</summary>
    public static string WebSite { get => GameRecord.Current.WebSite; set => GameRecord.Current.WebSite = value; }
    /// <summary>The maker's developer page in the Android platform's store (variants 0 to 2).</summary>
    public static string StoreAndroid { get => GameRecord.Current.StoreAndroid; set => GameRecord.Current.StoreAndroid = value; }
    /// <summary>The maker's page in the iOS store (variants 3 and 4).</summary>
    public static string StoreIos { get => GameRecord.Current.StoreIos; set => GameRecord.Current.StoreIos = value; }
    /// <summary>This game's page in a retailer's Android store, listing all the maker's games (variants 5 and 6).</summary>
    public static string StoreRetailer { get => GameRecord.Current.StoreRetailer; set => GameRecord.Current.StoreRetailer = value; }

    public static string BannerUnit { get => GameRecord.Current.BannerUnit; set => GameRecord.Current.BannerUnit = value; }
    public static string InterstitialUnit { get => GameRecord.Current.InterstitialUnit; set => GameRecord.Current.InterstitialUnit = value; }
    public static string TestBannerUnit { get => GameRecord.Current.TestBannerUnit; set => GameRecord.Current.TestBannerUnit = value; }
    public static string TestInterstitialUnit { get => GameRecord.Current.TestInterstitialUnit; set => GameRecord.Current.TestInterstitialUnit = value; }

    /// <summary>Seconds of real time a house-ad load takes.</summary>
    public static float HouseAdLoadDelay { get => GameRecord.Current.HouseAdLoadDelay; set => GameRecord.Current.HouseAdLoadDelay = value; }
    /// <summary>Every house-ad load fails, so the retry paths can be watched.</summary>
    public static bool HouseAdFailLoads { get => GameRecord.Current.HouseAdFailLoads; set => GameRecord.Current.HouseAdFailLoads = value; }

    /// <summary>The "more" link of a build variant, or null where the variant opens nothing.</summary>
    public static string? StorePage(int variant) => variant switch
    {
        BuildVariant.AndroidStore or BuildVariant.AndroidStoreNoAds or BuildVariant.AndroidStoreKeys => StoreAndroid,
        BuildVariant.IosStoreTestAds or BuildVariant.IosStoreNoAds => StoreIos,
        BuildVariant.RetailerStore or BuildVariant.RetailerStoreNoAds => StoreRetailer,
        _ => null,
    };
}
