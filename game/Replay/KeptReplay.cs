using System.Globalization;
using System.Text.RegularExpressions;

namespace NovaPatrol.Game;

/// <summary>
/// A game kept in the replays folder. Its file name says when it ended, its score, the level it
/// reached and how long it lasted, so the list needs no file opened:
/// "20261224-071205_score12345_level4_252s.npr" ("_practice" after the length for a practice game,
/// "_assisted" after that for a game played with assists, "_cut" before the extension when a crash ended it).
/// </summary>
public sealed partial record KeptReplay(string Path, DateTime Date, int Score, int Level, int Seconds, bool CutShort, bool Practice = false, bool Assisted = false)
{
    public const string Extension = ".npr";

    public static string FileName(DateTime date, int score, int level, double seconds, bool cutShort, bool practice = false, bool assisted = false) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{date:yyyyMMdd-HHmmss}_score{score}_level{level}_{(int)Math.Round(seconds)}s{(practice ? "_practice" : "")}{(assisted ? "_assisted" : "")}{(cutShort ? "_cut" : "")}{Extension}");

    [GeneratedRegex(@"^(\d{8}-\d{6})_score(\d{1,10})_level(\d{1,6})_(\d{1,9})s(_practice)?(_assisted)?(_cut)?(-\d+)?\.npr$")]
    private static partial Regex NamePattern();

    /// <summary>The kept game a file name describes, or null for any other file.</summary>
    public static KeptReplay? FromPath(string path)
    {
        var m = NamePattern().Match(System.IO.Path.GetFileName(path));
        if (!m.Success
            || !DateTime.TryParseExact(m.Groups[1].Value, "yyyyMMdd-HHmmss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)
            || !int.TryParse(m.Groups[2].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int score)
            || !int.TryParse(m.Groups[3].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int level)
            || !int.TryParse(m.Groups[4].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int seconds))
            return null;
        return new KeptReplay(path, date, score, level, seconds, m.Groups[7].Success, m.Groups[5].Success, m.Groups[6].Success);
    }

    /// <summary>
    /// The kept games of a folder, newest first (none when the folder is missing or unreadable). Only
    /// regular files are games: a pipe or a device named like one is not listed, so nothing opens it.
    /// </summary>
    public static List<KeptReplay> List(string dir)
    {
        var list = new List<KeptReplay>();
        try
        {
            foreach (var path in Directory.EnumerateFiles(dir, "*" + Extension))
                if (FromPath(path) is { } kept && NovaPatrol.Engine.FileKinds.Of(path) == NovaPatrol.Engine.PathKind.File) list.Add(kept);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        list.Sort((a, b) => b.Date != a.Date ? b.Date.CompareTo(a.Date) : string.CompareOrdinal(b.Path, a.Path));
        return list;
    }

    /// <summary>
    /// Whether the game itself wrote the file: a regular file, not a link, whose first line is a
    /// recording's header naming this game. Only such a file is ever deleted.
    /// </summary>
    public static bool MadeByTheGame(string path)
    {
        try
        {
            if (new FileInfo(path).LinkTarget != null || NovaPatrol.Engine.FileKinds.Of(path) != NovaPatrol.Engine.PathKind.File) return false;
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1 << 12);
            using var lines = new LineSource(path, stream);
            if (!lines.Next()) return false;
            using var header = NovaPatrol.Engine.JsonFile.Parse(path, lines.Line.ToArray());
            return header.Root.Kind == System.Text.Json.JsonValueKind.Object && header.Root.TryGet("game", out var game)
                && game.Kind == System.Text.Json.JsonValueKind.String && game.Text() == InputRecorder.GameName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NovaPatrol.Engine.SceneDataException or ReplayFormatException) { return false; }
    }

    /// <summary>
    /// The kept games newest first, as pruning sees them: a date the clock now calls the future can
    /// only come from a clock that was (or is) wrong, so such games count as older than any dated up
    /// to now, and a game just played is never ranked behind them.
    /// </summary>
    public static List<KeptReplay> NewestFirst(IEnumerable<KeptReplay> kept, DateTime now) =>
        kept.OrderByDescending(k => k.Date <= now.AddMinutes(1)).ThenByDescending(k => k.Date).ThenByDescending(k => k.Path, StringComparer.Ordinal).ToList();

    /// <summary>"4:12" for the list.</summary>
    public string Length => string.Create(CultureInfo.InvariantCulture, $"{Seconds / 60}:{Seconds % 60:00}");
}
