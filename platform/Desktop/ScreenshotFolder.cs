namespace NovaPatrol.Desktop;

/// <summary>
/// Where the screenshot key saves: the user's pictures folder (XDG_PICTURES_DIR, else the one named
/// in the desktop's user-dirs.dirs, else ~/Pictures), under novapatrol/, one file per shot named by
/// the date and time it was taken.
/// </summary>
public static class ScreenshotFolder
{
    public static string Resolve(Func<string, string?> env)
    {
        string home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? pictures = env("XDG_PICTURES_DIR");
        if (string.IsNullOrEmpty(pictures))
        {
            string config = env("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
            pictures = FromUserDirs(Path.Combine(config, "user-dirs.dirs"), home);
        }
        if (string.IsNullOrEmpty(pictures) || !Path.IsPathRooted(pictures)) pictures = Path.Combine(home, "Pictures");
        return Path.Combine(pictures, "novapatrol");
    }

    /// <summary>The line XDG_PICTURES_DIR="$HOME/..." of the desktop's folder list, if it has one.</summary>
    static string? FromUserDirs(string file, string home)
    {
        try
        {
            if (!File.Exists(file)) return null;
            foreach (string raw in File.ReadLines(file))
            {
                string line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                string value = line["XDG_PICTURES_DIR=".Length..].Trim('"');
                if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value[5..];
                return value;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>A file in <paramref name="folder"/> named by the time, with a number added if that name is taken.</summary>
    public static string NewFile(string folder, DateTime now)
    {
        string stem = "novapatrol-" + now.ToString("yyyy-MM-dd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path) || Directory.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }

    /// <summary>The path as the player would type it, with ~ for the home folder.</summary>
    public static string Shown(string path, string? home)
    {
        if (!string.IsNullOrEmpty(home) && path.StartsWith(home + "/", StringComparison.Ordinal)) return "~" + path[home.Length..];
        return path;
    }
}
