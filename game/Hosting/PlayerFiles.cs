using NovaPatrol.Engine;

namespace NovaPatrol.Game;

/// <summary>
/// The player's own files a run uses: the preferences (--prefs, else the system's place), the score
/// table and the log beside them, and the folder of the games kept. Each is null where the system
/// gives no place for it (no usable home folder): the run then keeps it in memory, never in a folder
/// relative to wherever the game was started.
/// </summary>
public static class PlayerFiles
{
    public static string? Prefs(GameOptions o) => o.PrefsPath ?? JsonFilePreferences.DefaultPath();

    public static string? Scores(GameOptions o) => Prefs(o) is { } p ? JsonFileScoreStore.BesidePreferences(p) : null;

    public static string? Log(GameOptions o) =>
        Prefs(o) is { } p ? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(p))!, GamePlaces.LogName) : null;

    /// <summary>The one line a run without a home folder says.</summary>
    public static string NoHome()
    {
        string home = Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } h ? $"HOME is {h}, which is no folder" : "HOME is not set";
        return $"no usable home folder ({home}): settings, scores and games are kept in memory for this run only";
    }
}
