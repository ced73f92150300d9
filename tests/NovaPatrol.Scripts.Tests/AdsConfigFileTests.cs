/*
 * Checks that ConfigFile.Load turns JSON text into the static GameConfig values, and that a bad
 * file ends in a SceneDataException holding the file name and, for a bad entry, its path. The
 * constructor gives each test an empty directory and a new current GameRecord; Write then puts a
 * config.json there for Load to read. The bad-entry cases are made from Good by one text
 * replacement, so each differs from a loadable file in one respect.
 */
using NovaPatrol.Engine;

namespace NovaPatrol.Scripts.Tests;

/// <summary>Reading assets/config.json: the shipped file, and the errors that name their entry.</summary>
public sealed class AdsConfigFileTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "novapatrol-config-" + Guid.NewGuid().ToString("N"));

    public AdsConfigFileTests()
    {
        Directory.CreateDirectory(dir);
        // The bad-entry test expects built-in values after its load fails, so values loaded by an
        // earlier test must not still be current.
        new GameRecord().MakeCurrent();
    }

    public void Dispose()
    {
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// The bad-entry cases search this text character by character, so a change to its spacing or
    /// values must be repeated in their data.
    /// </summary>
    const string Good = """
        {"links":{"www":"https://a.example/","storeAndroid":"https://b.example/","storeIos":"http://c.example/","storeRetailer":"https://d.example/?all=1"},
         "adUnits":{"banner":"u1","interstitial":"u2","testBanner":"u3","testInterstitial":"u4"},
         "houseAds":{"loadDelay":0.25,"failLoads":true}}
        """;

    string Write(string text)
    {
        string path = Path.Combine(dir, "config.json");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_good_file_fills_every_value()
    {
        ConfigFile.Load(Write(Good));
        Assert.Equal(("https://a.example/", "https://b.example/", "http://c.example/", "https://d.example/?all=1"),
            (GameConfig.WebSite, GameConfig.StoreAndroid, GameConfig.StoreIos, GameConfig.StoreRetailer));
        Assert.Equal(("u1", "u2", "u3", "u4"),
            (GameConfig.BannerUnit, GameConfig.InterstitialUnit, GameConfig.TestBannerUnit, GameConfig.TestInterstitialUnit));
        Assert.Equal(0.25f, GameConfig.HouseAdLoadDelay);
        Assert.True(GameConfig.HouseAdFailLoads);
    }

    [Fact]
    public void The_shipped_file_loads_with_the_built_in_values()
    {
        string shipped = Path.Combine(RepoRoot(), "assets", "config.json");
        ConfigFile.Load(shipped);
        Assert.Equal(GameConfig.DefaultWebSite, GameConfig.WebSite);
        Assert.Equal(GameConfig.DefaultStoreRetailer, GameConfig.StoreRetailer);
        Assert.False(GameConfig.HouseAdFailLoads);
    }

    // a change to the good file, the entry the error must name
    [Theory]
    [InlineData("\"www\":\"https://a.example/\"", "\"www\":\"file:///etc/passwd\"", "links.www")]
    [InlineData("\"storeIos\":\"http://c.example/\",", "", "links.storeIos")]
    [InlineData("\"banner\":\"u1\"", "\"banner\":\" \"", "adUnits.banner")]
    [InlineData("\"testInterstitial\":\"u4\"", "\"testInterstitial\":4", "adUnits.testInterstitial")]
    [InlineData("\"loadDelay\":0.25", "\"loadDelay\":-1", "houseAds.loadDelay")]
    [InlineData("\"failLoads\":true", "\"failLoads\":\"yes\"", "houseAds.failLoads")]
    [InlineData("\"failLoads\":true", "\"failLoads\":true,\"extra\":1", "houseAds.extra")]
    [InlineData("\"houseAds\"", "\"houseAdz\"", "houseAdz")]
    [InlineData("{\"links\"", "[{\"links\"", "file")]
    public void A_bad_entry_is_named_and_changes_nothing(string from, string to, string entry)
    {
        string text = Good.Replace(from, to);
        // Replace returns the text unchanged when it finds nothing, so this catches a case whose
        // search text no longer occurs in Good.
        Assert.NotEqual(Good, text);
        var e = Assert.Throws<SceneDataException>(() => ConfigFile.Load(Write(text)));
        Assert.Equal("config.json", e.File);
        Assert.Equal(entry, e.Entry);
        // With failLoads set to "yes", the www entry ahead of it is valid, yet it must not be
        // stored: a failed load leaves even its good entries unapplied.
        Assert.Equal(GameConfig.DefaultWebSite, GameConfig.WebSite);
        Assert.Equal("house/banner", GameConfig.BannerUnit);
    }

    [Fact]
    public void A_missing_file_is_an_error_naming_it()
    {
        var e = Assert.Throws<SceneDataException>(() => ConfigFile.Load(Path.Combine(dir, "config.json")));
        Assert.Equal("config.json", e.File);
    }

    static string RepoRoot()
    {
        // Climbs from the test binaries' directory to the nearest one holding the solution file;
        // Parent is null at the file system root, which ends the loop.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "NovaPatrol.slnx"))) return d.FullName;
        throw new InvalidOperationException("repository root not found");
    }
}
