/*
 * An interstitial as LoadInterstitial's callback delivers it, shown and destroyed by its receiver.
 */
namespace NovaPatrol.Engine;

public interface IInterstitialAd
{
    bool CanShowAd();
    void Show();
    void Destroy();
}
