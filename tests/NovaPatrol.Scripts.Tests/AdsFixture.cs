using NovaPatrol.Engine;

namespace NovaPatrol.Scripts.Tests;

/// <summary>
/// A world holding only the controller, on an inactive object so that its scene set-up never runs:
/// the advertising calls are driven one by one, by name, the way the game schedules them.
/// </summary>
public sealed class AdsFixture
{
    public const ulong Seed = 7;
    public readonly World World;
    public readonly RecordingAds Ads;
    public readonly RecordingConsent Consent;
    public readonly MemoryErrorLog Log = new();
    public readonly menu Menu;

    public AdsFixture(int variant)
    {
        var services = new Services { Log = Log };
        World = new World(Seed, services) { State = new GameRecord() };
        menu.platformVersion = variant;
        Ads = new RecordingAds(World);
        Consent = new RecordingConsent(World);
        services.Ads = Ads;
        services.Consent = Consent;
        var go = new GameObject("menu");
        go.SetActive(false);
        Menu = go.AddComponent(new menu());
        World.Add(go);
    }

    /// <summary>The draws the controller will make, in order, from the world's seed.</summary>
    public static GameRandom SameDraws() => new(Seed);

    /// <summary>Runs one of the controller's methods now, through the scheduler.</summary>
    public void Call(string method)
    {
        Menu.Invoke(method, 0);
        World.Step(0);
    }

    /// <summary>Lets game time run in frames of 0.05 s.</summary>
    public void Run(double seconds)
    {
        double end = World.Time.Time + seconds - 1e-6;
        while (World.Time.Time < end) World.Step(0.05f);
    }

}
