using System.Text.RegularExpressions;
using NovaPatrol.Engine;

namespace NovaPatrol.Game;

/// <summary>
/// The files the game keeps for the player, which nothing the command line names as an output may
/// replace: the preferences (those of --prefs and the system's own), the score table and the log
/// beside them, their set-aside, lock and temporary copies, and whatever is in the replays folder.
/// </summary>
public static partial class OwnFiles
{
    /// <summary>What of the game's own <paramref name="path"/> is ("the score table ..."), or null when it is none of them.</summary>
    public static string? Owner(string path, GameOptions o)
    {
        foreach (string? prefs in (ReadOnlySpan<string?>)[o.PrefsPath, JsonFilePreferences.DefaultPath()])
        {
            if (prefs == null) continue;
            string dir = Path.GetDirectoryName(Path.GetFullPath(prefs))!;
            foreach (var (file, what) in (ReadOnlySpan<(string, string)>)
                [(prefs, "the preferences file"), (JsonFileScoreStore.BesidePreferences(prefs), "the score table"),
                 (Path.Combine(dir, GamePlaces.LogName), "the game's log"), (Path.Combine(dir, GamePlaces.LogName + ".old"), "the game's old log")])
            {
                if (Copy(path, file) is string copy) return $"{copy}{what} {file}";
            }
        }
        if (GameKeeper.DefaultDir() is { } replays && Inside(path, replays)) return $"in the replays folder {replays}";
        return null;
    }

    /// <summary>"" when <paramref name="path"/> is <paramref name="file"/>, "a copy of " when it is one of its set-aside, lock or temporary copies, else null.</summary>
    static string? Copy(string path, string file)
    {
        string whole = Path.GetFullPath(file);
        foreach (string f in (ReadOnlySpan<string>)[whole, AtomicFile.Resolve(whole)])
        {
            if (FileKinds.Same(path, f)) return "";
            string full = Path.GetFullPath(path);
            if (!FileKinds.Same(Path.GetDirectoryName(full)!, Path.GetDirectoryName(f)!)) continue;
            string name = Path.GetFileName(full), own = Path.GetFileName(f);
            if (name.StartsWith(own, StringComparison.Ordinal) && CopySuffix().IsMatch(name[own.Length..])) return "a copy of ";
        }
        return null;
    }

    [GeneratedRegex(@"^(\.bad(\.\d+)?|\.lock|\.\d+-\d+\.tmp|\.tmp)$")]
    private static partial Regex CopySuffix();

    /// <summary>Whether <paramref name="path"/> is in <paramref name="folder"/> or a folder under it, through links too.</summary>
    static bool Inside(string path, string folder)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        while (dir != null)
        {
            if (FileKinds.Of(dir) == PathKind.Folder && FileKinds.Of(folder) == PathKind.Folder && FileKinds.Same(dir, folder)) return true;
            if (string.Equals(Path.TrimEndingDirectorySeparator(dir), Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)), StringComparison.Ordinal)) return true;
            dir = Path.GetDirectoryName(dir);
        }
        return false;
    }
}
