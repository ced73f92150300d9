using NovaPatrol.Engine;

namespace NovaPatrol.Desktop;

/// <summary>
/// The screenshot key's files: one file per shot in the pictures folder's game folder (see
/// <see cref="GamePlaces"/>), named by the date and time it was taken.
/// </summary>
public static class ScreenshotFolder
{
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
