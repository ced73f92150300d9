/*
 * Runs GamePlaces against a table of systems and made-up environments and compares the config,
 * replays and pictures folders it works out, plus the prefs file. The test turns a row's text into
 * a variable table and sometimes a user-dirs.dirs file, then hands GamePlaces look-ups into that
 * table instead of the machine's own settings. Folder existence is still asked of the real disk,
 * so the rows' "~" stands for a temporary folder that exists while the test runs.
 */
namespace NovaPatrol.Engine.Tests;

/// <summary>Where the player's files go on each system, and nowhere at all without a usable home.</summary>
public sealed class GamePlacesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each row, so a user-dirs.dirs file written for one row
    /// cannot change the pictures folder of the next.
    /// </summary>
    readonly string home = Directory.CreateTempSubdirectory("places-test-").FullName;

    public void Dispose() => Directory.Delete(home, recursive: true);

    /// <summary>
    /// The table is static and cannot know the instance's folder, hence the "~" that the test
    /// replaces. A null expectation means that no place may be offered.
    /// </summary>
    public static TheoryData<string, GamePlaces.Kind, string?, string, string?, string?, string?> Cases => new()
    {
        // case, system, HOME ("~": the test's folder), other variables (NAME=VALUE;...), then the config, replays and pictures folders expected
        { "Linux's defaults", GamePlaces.Kind.Unix, "~", "", "~/.config/novapatrol", "~/.local/share/novapatrol/replays", "~/Pictures/novapatrol" },
        { "Linux's XDG folders", GamePlaces.Kind.Unix, "~", "XDG_CONFIG_HOME=/srv/c;XDG_DATA_HOME=/srv/d;XDG_PICTURES_DIR=/srv/p",
            "/srv/c/novapatrol", "/srv/d/novapatrol/replays", "/srv/p/novapatrol" },
        { "relative XDG folders count as none", GamePlaces.Kind.Unix, "~", "XDG_CONFIG_HOME=c;XDG_DATA_HOME=d;XDG_PICTURES_DIR=p",
            "~/.config/novapatrol", "~/.local/share/novapatrol/replays", "~/Pictures/novapatrol" },
        { "the desktop's own pictures folder", GamePlaces.Kind.Unix, "~", "userdirs=XDG_PICTURES_DIR=\"$HOME/Bilder\"", "~/.config/novapatrol", "~/.local/share/novapatrol/replays", "~/Bilder/novapatrol" },
        { "a home that does not exist", GamePlaces.Kind.Unix, "/nonexistent", "", null, null, null },
        { "a home whose name was not text", GamePlaces.Kind.Unix, "~/\uFFFD", "", null, null, null },
        { "a relative home", GamePlaces.Kind.Unix, ".", "", null, null, null },
        { "no home but XDG folders", GamePlaces.Kind.Unix, null, "XDG_CONFIG_HOME=/srv/c;XDG_DATA_HOME=/srv/d", "/srv/c/novapatrol", "/srv/d/novapatrol/replays", null },
        { "macOS", GamePlaces.Kind.MacOS, "~", "XDG_CONFIG_HOME=/srv/c",
            "~/Library/Application Support/Nova Patrol", "~/Library/Application Support/Nova Patrol/replays", "~/Pictures/novapatrol" },
        { "Windows", GamePlaces.Kind.Windows, null, "APPDATA=/w/Roaming;LOCALAPPDATA=/w/Local;MyPictures=/w/Pictures;UserProfile=~",
            "/w/Roaming/novapatrol", "/w/Local/novapatrol/replays", "/w/Pictures/novapatrol" },
        { "Windows without its known folders", GamePlaces.Kind.Windows, null, "", null, null, null },
        // A Unix shell's HOME is not Windows's home: the pictures fall back under USERPROFILE's.
        { "Windows with a shell's HOME and no Pictures folder", GamePlaces.Kind.Windows, "~/..", "APPDATA=/w/Roaming;LOCALAPPDATA=/w/Local;USERPROFILE=~",
            "/w/Roaming/novapatrol", "/w/Local/novapatrol/replays", "~/Pictures/novapatrol" },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Each_system_has_its_own_places_and_none_is_ever_relative(string name, GamePlaces.Kind system, string? homeVariable,
        string others, string? config, string? replays, string? pictures)
    {
        // The name labels the row in the test results; the discard counts as a use of the
        // parameter.
        _ = name;
        // Null passes through, so a missing HOME and a missing expected folder both stay null.
        string Home(string? s) => s?.Replace("~", home)!;
        var env = new Dictionary<string, string?> { ["HOME"] = Home(homeVariable) };
        foreach (var pair in others.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            // Cuts at the first equals sign, so a userdirs value may hold another one: its key is
            // userdirs and the rest is the whole XDG_PICTURES_DIR line.
            var (key, value) = (pair[..pair.IndexOf('=')], Home(pair[(pair.IndexOf('=') + 1)..]));
            if (key == "userdirs")
            {
                Directory.CreateDirectory(Path.Combine(home, ".config"));
                // The "$HOME" in the line is written as it stands, so GamePlaces has to expand it
                // itself to arrive at "~/Bilder".
                File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), "# written by xdg-user-dirs-update\n" + value + "\n");
            }
            else env[key] = value;
        }
        // Windows's known folders are read from the system; here from the same table.
        string Special(Environment.SpecialFolder f) => env.GetValueOrDefault(f.ToString()) ?? "";
        // The table's keys are case-sensitive: "UserProfile" answers as a known folder,
        // "USERPROFILE" as an environment variable, and the two Windows rows use one each.
        var places = new GamePlaces(system, v => env.GetValueOrDefault(v), Special, Directory.Exists);

        Assert.Equal((Home(config), Home(replays), Home(pictures)), (places.Config, places.Replays, places.Pictures));
        // The prefs file sits directly in the config folder, and without a config folder there is
        // none.
        Assert.Equal(config == null ? null : Path.Combine(Home(config), "prefs.json"), places.PrefsFile);
    }
}
