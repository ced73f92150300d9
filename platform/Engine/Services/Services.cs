namespace NovaPatrol.Engine;

/// <summary>What the game asks of the platform beyond the scene: each behind a small interface.</summary>
public sealed class Services
{
    public IErrorLog Log { get; set; } = new ConsoleErrorLog();
    public IPreferences Prefs { get; set; } = new MemoryPreferences();
    public IUrlOpener Urls { get; set; } = new NoUrlOpener();
    public IAudioSink Audio { get; set; } = NullAudioSink.Instance;
    public IAdsService Ads { get; set; } = new SilentAds();
    public IConsentService Consent { get; set; } = new SilentConsent();
    public IScreenService Screen { get; set; } = new NoScreenService();
}

/// <summary>Screen settings the game fixes at scene load.</summary>
public interface IScreenService
{
    /// <summary>Width over height of the playfield's frame; the desktop letterboxes to it.</summary>
    void SetCameraAspect(float aspect);
    /// <summary>Never dim or sleep while the game runs.</summary>
    void KeepAwake();
}

public sealed class NoScreenService : IScreenService
{
    public float Aspect { get; private set; } = 0.7f;
    public bool KeptAwake { get; private set; }
    public void SetCameraAspect(float aspect) => Aspect = aspect;
    public void KeepAwake() => KeptAwake = true;
}
