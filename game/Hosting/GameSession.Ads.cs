using NovaPatrol.Engine;
using NovaPatrol.House;
using NovaPatrol.Scripts;

namespace NovaPatrol.Game;

// The desktop's offline stand-ins for the advertising and consent services, and the configuration
// they and the links read.
public sealed partial class GameSession
{
    public string ConfigPath => Path.Combine(Assets.Root, "config.json");

    /// <summary>
    /// Reads assets/config.json (links, ad units, house-ad settings) and puts the house ads and the
    /// consent dialog in place. Runs after the world exists and before the scene loads, whose set-up
    /// starts them. Headless runs get them too, so a replay meets the same dialogs as its recording.
    /// </summary>
    void WireAds()
    {
        if (!File.Exists(Assets.ScenePath) && !File.Exists(ConfigPath)) return; // the empty stand-in scene
        try { ConfigFile.Load(ConfigPath); }
        catch (SceneDataException e) { throw new RunFailure(ExitCodes.BadAssets, e.Message); }
        World.Services.Ads = new HouseAds(World, GameConfig.HouseAdLoadDelay, GameConfig.HouseAdFailLoads, GameConfig.WebSite);
        World.Services.Consent = new HouseConsent(World, World.Services.Prefs);
    }
}
