using NovaPatrol.Engine;

namespace NovaPatrol.Game;

// The desktop's offline stand-ins for the advertising and consent services.
public sealed partial class GameSession
{
    static void WireAds(Services services)
    {
        services.Ads = new SilentAds();
        services.Consent = new SilentConsent();
    }
}
