namespace NovaPatrol.Engine;

/// <summary>The operations the game uses of a consent service. Callbacks arrive on the main thread; null means no error.</summary>
public interface IConsentService
{
    void Update(ConsentRequestParameters parameters, Action<string?> onUpdated);
    void LoadAndShowFormIfRequired(Action<string?> onDismissed);
}
