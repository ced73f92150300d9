/*
 * Copies three asset files into a temporary folder and constructs a GameSession on them twice,
 * first as copied and then with one ad unit in config.json emptied. No frame is stepped, so the
 * failure has to come from the constructor itself. Both sessions share the same options, which
 * leaves the edited file as the only difference between them.
 */
using NovaPatrol.Game;
using NovaPatrol.House;
using NovaPatrol.Scripts;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>The session reads assets/config.json before the first frame and stops on a bad one.</summary>
public sealed class ConfigRunTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "novapatrol-configrun-" + Guid.NewGuid().ToString("N"));

    public ConfigRunTests()
    {
        Directory.CreateDirectory(dir);
        new GameRecord().MakeCurrent();
    }

    public void Dispose()
    {
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void The_game_stops_with_exit_code_4_on_a_bad_configuration_and_runs_with_the_shipped_one()
    {
        string assets = Path.Combine(dir, "assets");
        Directory.CreateDirectory(assets);
        foreach (var name in new[] { "scene.json", "templates.json", "config.json" })
            File.Copy(Path.Combine(RepoRoot(), "assets", name), Path.Combine(assets, name));
        var options = new GameOptions { Headless = true, AssetsDir = assets, PrefsPath = Path.Combine(dir, "prefs.json") };

        using (var session = new GameSession(options, DeviceProfile.Headless(false)))
            Assert.IsType<HouseAds>(session.World.Services.Ads);

        // Replace returns the text unchanged when nothing matches, so the shipped file must hold
        // exactly this quoted value; otherwise the configuration stays good and the Throws below
        // fails.
        File.WriteAllText(Path.Combine(assets, "config.json"), File.ReadAllText(Path.Combine(assets, "config.json")).Replace("\"house/interstitial\"", "\"\""));
        var e = Assert.Throws<RunFailure>(() => new GameSession(options, DeviceProfile.Headless(false)));
        Assert.Equal(4, e.ExitCode);
        Assert.Equal("config.json: adUnits.interstitial: must be a non-empty text", e.Message);
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the first one holding NovaPatrol.slnx; above the
    /// topmost folder Parent is null, which ends the loop in the throw.
    /// </summary>
    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "NovaPatrol.slnx"))) return d.FullName;
        throw new InvalidOperationException("repository root not found");
    }
}
