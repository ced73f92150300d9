using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

// Consent and advertising by build variant.
public partial class menu
{
    void startAdsAndConsent() { }
    public void GDPR_requestConsent() { }
    public void LoadBannerAd() { }
    public void LoadInterstitialAd() { }
    void showInter() { }
    public void showBanner() { }
    public void hideBanner() { }
}
