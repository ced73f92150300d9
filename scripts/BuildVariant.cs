namespace NovaPatrol.Scripts;

/// <summary>
/// The build variants <see cref="menu.platformVersion"/> can hold. The build writes the variant of
/// this build (<c>Value</c>) into the other half of this class.
/// </summary>
public static partial class BuildVariant
{
    /// <summary>Ads with the production units, the Android store page.</summary>
    public const int AndroidStore = 0;
    public const int AndroidStoreNoAds = 1;
    /// <summary>Ads loaded but never hidden, shown or offered; arrow keys on every device, with a damped ship.</summary>
    public const int AndroidStoreKeys = 2;
    /// <summary>Ads with the ad network's test units, the iOS store page.</summary>
    public const int IosStoreTestAds = 3;
    public const int IosStoreNoAds = 4;
    /// <summary>Ads with the production units, this game's page at a retailer's store.</summary>
    public const int RetailerStore = 5;
    public const int RetailerStoreNoAds = 6;
}
