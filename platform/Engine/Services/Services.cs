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
    /// <summary>The local high-score table (in memory unless the host gives it a file).</summary>
    public ScoreTable Scores { get; set; } = new(new MemoryScoreStore());
    public IWindowService Window { get; set; } = new NoWindowService();
    /// <summary>The games kept for watching again (none unless the host keeps them).</summary>
    public IReplayShelf Replays { get; set; } = new NoReplayShelf();
    /// <summary>Where new games play (in the world that starts them unless the host says otherwise).</summary>
    public IGameStarts GameStarts { get; set; } = EveryGameHere.Instance;
}
