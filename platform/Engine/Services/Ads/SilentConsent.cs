/*
 * Reports no error by passing null to each callback before the call returns.
 */
namespace NovaPatrol.Engine;

public sealed class SilentConsent : IConsentService
{
    public void Update(ConsentRequestParameters parameters, Action<string?> onUpdated) => onUpdated(null);
    public void LoadAndShowFormIfRequired(Action<string?> onDismissed) => onDismissed(null);
}
