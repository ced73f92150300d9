namespace NovaPatrol.Engine;

/// <summary>
/// Where the game keeps the player's files, in each system's own places:
/// on Linux (and other Unix) $XDG_CONFIG_HOME/novapatrol (else ~/.config/novapatrol) for the
/// preferences, score table and log, $XDG_DATA_HOME/novapatrol/replays (else ~/.local/share/...) for the
/// games kept, and novapatrol/ in the pictures folder for screenshots; on macOS
/// ~/Library/Application Support/Nova Patrol (replays/ inside it) and ~/Pictures/novapatrol; on
/// Windows %APPDATA%\novapatrol, %LOCALAPPDATA%\novapatrol\replays and novapatrol in the Pictures
/// folder. A place is null when it cannot be had: no home folder that exists (a daemon's
/// /nonexistent, a name that is not text) and no absolute folder in the environment. Never a
/// relative path: a folder made relative to wherever the game was started is not the player's.
/// </summary>
public sealed class GamePlaces
{
    public const string PrefsName = "prefs.json", LogName = "novapatrol.log";
    const string Name = "novapatrol", MacName = "Nova Patrol";

    /// <summary>The systems whose places differ.</summary>
    public enum Kind { Unix, MacOS, Windows }

    readonly Func<string, string?> env;
    readonly Func<Environment.SpecialFolder, string> special;
    readonly Func<string, bool> folderExists;

    /// <param name="env">Reads an environment variable.</param>
    /// <param name="special">The system's own folder (Windows), "" when it has none.</param>
    /// <param name="folderExists">Whether a folder is there.</param>
    public GamePlaces(Kind system, Func<string, string?> env, Func<Environment.SpecialFolder, string> special, Func<string, bool> folderExists)
    {
        System = system;
        this.env = env;
        this.special = special;
        this.folderExists = folderExists;
        Home = UsableHome();
        Config = ConfigFolder();
        Replays = ReplaysFolder();
        Pictures = PicturesFolder();
    }

    /// <summary>The places of the system the game runs on, from its environment now.</summary>
    public static GamePlaces Current() => new(
        OperatingSystem.IsWindows() ? Kind.Windows : OperatingSystem.IsMacOS() ? Kind.MacOS : Kind.Unix,
        Environment.GetEnvironmentVariable,
        f => Environment.GetFolderPath(f, Environment.SpecialFolderOption.DoNotVerify),
        Directory.Exists);

    public Kind System { get; }
    /// <summary>The home folder, when there is one that exists; else null.</summary>
    public string? Home { get; }
    /// <summary>The folder of the preferences, the score table and the log, or null.</summary>
    public string? Config { get; }
    /// <summary>The folder of the games kept, or null.</summary>
    public string? Replays { get; }
    /// <summary>The folder screenshots go to, or null.</summary>
    public string? Pictures { get; }

    /// <summary>The default preferences file, or null when there is no usable place for it.</summary>
    public string? PrefsFile => Config is { } c ? Path.Combine(c, PrefsName) : null;

    string? UsableHome()
    {
        // Windows's own (HOME there is a Unix shell's, and may be written the Unix way).
        string? home = System == Kind.Windows ? env("USERPROFILE") : env("HOME");
        if (string.IsNullOrEmpty(home)) home = special(Environment.SpecialFolder.UserProfile);
        // A name that was not text reads with replacement characters and names no folder anyone made.
        if (!Absolute(home) || home.Contains('\uFFFD') || !folderExists(home)) return null;
        return home;
    }

    static bool Absolute(string? path) => !string.IsNullOrWhiteSpace(path) && Path.IsPathFullyQualified(path);

    string? Under(string? root, params string[] parts) => root == null ? null : Path.Combine([root, .. parts]);

    /// <summary>An XDG variable when it names an absolute folder, else the home's default under it.</summary>
    string? Xdg(string variable, params string[] underHome)
    {
        string? value = env(variable);
        if (Absolute(value)) return value;
        return Under(Home, underHome);
    }

    string? WindowsFolder(Environment.SpecialFolder folder, string? variable)
    {
        string? path = special(folder);
        if (!Absolute(path) && variable != null) path = env(variable);
        return Absolute(path) ? path : null;
    }

    string? ConfigFolder() => System switch
    {
        Kind.Windows => Under(WindowsFolder(Environment.SpecialFolder.ApplicationData, "APPDATA"), Name),
        Kind.MacOS => Under(Home, "Library", "Application Support", MacName),
        _ => Under(Xdg("XDG_CONFIG_HOME", ".config"), Name),
    };

    string? ReplaysFolder() => System switch
    {
        Kind.Windows => Under(WindowsFolder(Environment.SpecialFolder.LocalApplicationData, "LOCALAPPDATA"), Name, "replays"),
        Kind.MacOS => Under(Home, "Library", "Application Support", MacName, "replays"),
        _ => Under(Xdg("XDG_DATA_HOME", ".local", "share"), Name, "replays"),
    };

    string? PicturesFolder() => System switch
    {
        Kind.Windows => Under(WindowsFolder(Environment.SpecialFolder.MyPictures, null) ?? Under(Home, "Pictures"), Name),
        Kind.MacOS => Under(Home, "Pictures", Name),
        _ => Under(UnixPictures(), Name),
    };

    /// <summary>XDG_PICTURES_DIR, else the one named in the desktop's user-dirs.dirs, else ~/Pictures.</summary>
    string? UnixPictures()
    {
        string? pictures = env("XDG_PICTURES_DIR");
        if (string.IsNullOrEmpty(pictures) && Xdg("XDG_CONFIG_HOME", ".config") is { } config)
            pictures = FromUserDirs(Path.Combine(config, "user-dirs.dirs"));
        return Absolute(pictures) ? pictures : Under(Home, "Pictures");
    }

    /// <summary>The line XDG_PICTURES_DIR="$HOME/..." of the desktop's folder list, if it has one.</summary>
    string? FromUserDirs(string file)
    {
        try
        {
            if (FileKinds.Of(file) != PathKind.File) return null;
            foreach (string raw in File.ReadLines(file))
            {
                string line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                string value = line["XDG_PICTURES_DIR=".Length..].Trim('"');
                if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = Home == null ? "" : Home + value[5..];
                return value;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }
}
