using NovaPatrol.Desktop;
using NovaPatrol.Engine;
using NovaPatrol.Scripts;

namespace NovaPatrol.Game;

/// <summary>
/// The window between runs: full screen or not, and the window's size and place, kept with the
/// preferences when the run ends and put back at the next start. The command line wins over it
/// (--windowed, --fullscreen, --size, --vsync).
/// </summary>
public static class WindowMemory
{
    const string X = "windowX", Y = "windowY", Width = "windowWidth", Height = "windowHeight";
    const int Far = 1 << 20, Largest = 1 << 15;

    /// <summary>The settings the window opens with; a stored size or place that makes no sense is left out with one warning.</summary>
    public static WindowSettings Settings(GameOptions options, IPreferences prefs, IErrorLog log, string? fontsDir, out bool vsync)
    {
        var bad = new List<string>();
        bool fullscreen = options.Fullscreen
            || (!options.Windowed && options.Width <= 0 && GameSettings.Read(prefs, GameSettings.Fullscreen, bad) == 1);
        vsync = options.VsyncGiven ? options.Vsync : GameSettings.Read(prefs, GameSettings.Vsync, bad) == 1;
        WindowPlacement? remembered = null;
        if (prefs.HasKey(Width) && prefs.HasKey(Height))
        {
            int x = prefs.GetInt(X, 0), y = prefs.GetInt(Y, 0), w = prefs.GetInt(Width, 0), h = prefs.GetInt(Height, 0);
            if (w >= WindowPlacement.MinWidth && h >= WindowPlacement.MinHeight && w <= Largest && h <= Largest && Math.Abs(x) <= Far && Math.Abs(y) <= Far)
                remembered = new WindowPlacement(x, y, w, h);
            else bad.Add($"window {w}x{h} at ({x}, {y})");
        }
        if (bad.Count > 0) log.Warn("preferences out of range, read as their defaults: " + string.Join(", ", bad));
        return new WindowSettings("Nova Patrol", options.Width, options.Height, fullscreen, fontsDir, vsync) { Remembered = remembered };
    }

    /// <summary>Keeps the window as the player leaves it (only what changed is written).</summary>
    public static void Save(IPreferences prefs, WindowPlacement windowed, bool fullscreen)
    {
        GameSettings.Set(prefs, GameSettings.Fullscreen, fullscreen ? 1 : 0);
        foreach (var (key, value) in (ReadOnlySpan<(string, int)>)[(X, windowed.X), (Y, windowed.Y), (Width, windowed.Width), (Height, windowed.Height)])
            if (!prefs.HasKey(key) || prefs.GetInt(key, 0) != value) prefs.SetInt(key, value);
    }
}
