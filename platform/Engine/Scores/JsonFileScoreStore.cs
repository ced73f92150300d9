using System.Globalization;
using System.Text.Json;

namespace NovaPatrol.Engine;

/// <summary>
/// The high-score table in a small JSON file beside the preferences:
/// {"lastInitials": "ABC", "scores": [{"initials": "ABC", "score": 12000, "level": 4, "date": "2026-12-24"}]}.
/// Written atomically (temporary file, flush, rename). A damaged file is set aside as NAME.bad with one
/// warning and the table starts empty; a folder that cannot be written warns once and the game plays on.
/// </summary>
public sealed class JsonFileScoreStore : IScoreStore
{
    /// <summary>Ten rows take a few hundred bytes; anything this large is not a table.</summary>
    const long MaxBytes = 1 << 20;
    const string DateFormat = "yyyy-MM-dd";

    readonly string path;
    readonly IErrorLog log;
    bool writeWarned;

    public JsonFileScoreStore(string path, IErrorLog log)
    {
        this.path = Path.GetFullPath(path);
        this.log = log;
    }

    public string FilePath => path;

    /// <summary>
    /// The table's file for a preferences file: "scores.json" beside the usual "prefs.json", and
    /// NAME.scores.json beside any other, so two sets of preferences in one folder keep two tables.
    /// </summary>
    public static string BesidePreferences(string prefsPath)
    {
        string full = Path.GetFullPath(prefsPath);
        string dir = Path.GetDirectoryName(full)!;
        string name = Path.GetFileName(full);
        if (name == "prefs.json") return Path.Combine(dir, "scores.json");
        return Path.Combine(dir, Path.GetFileNameWithoutExtension(name) + ".scores.json");
    }

    public (IReadOnlyList<ScoreEntry> Entries, string? LastInitials) Load()
    {
        if (Directory.Exists(path))
        {
            writeWarned = true;
            log.Warn($"score table {path} is a folder; it is left alone and scores will not be kept");
            return (Array.Empty<ScoreEntry>(), null);
        }
        if (!File.Exists(path)) return (Array.Empty<ScoreEntry>(), null);
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxBytes) throw new FormatException($"larger than {MaxBytes} bytes");
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            return Parse(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            SetAside(e.Message.TrimEnd('.'));
            return (Array.Empty<ScoreEntry>(), null);
        }
    }

    static (IReadOnlyList<ScoreEntry>, string?) Parse(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
        string? last = null;
        if (root.TryGetProperty("lastInitials", out var l))
        {
            last = l.ValueKind == JsonValueKind.String ? l.GetString() : null;
            if (last == null || !ScoreTable.IsInitials(last)) throw new FormatException("\"lastInitials\" is not three letters A to Z");
        }
        var list = new List<ScoreEntry>();
        if (!root.TryGetProperty("scores", out var rows)) return (list, last);
        if (rows.ValueKind != JsonValueKind.Array) throw new FormatException("\"scores\" is not a list");
        int n = 0;
        foreach (var row in rows.EnumerateArray())
        {
            n++;
            if (row.ValueKind != JsonValueKind.Object) throw new FormatException($"score {n} is not an object");
            string initials = Text(row, "initials", n);
            if (!ScoreTable.IsInitials(initials)) throw new FormatException($"score {n}: \"initials\" is not three letters A to Z");
            int score = Whole(row, "score", n);
            int level = Whole(row, "level", n);
            if (score <= 0 || level < 1) throw new FormatException($"score {n}: the score or the level is below its least");
            if (!DateOnly.TryParseExact(Text(row, "date", n), DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
                throw new FormatException($"score {n}: \"date\" is not a date ({DateFormat})");
            list.Add(new ScoreEntry(initials, score, level, date));
        }
        return (list, last);
    }

    static string Text(JsonElement row, string name, int n) =>
        row.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"score {n}: \"{name}\" is missing or not a text");

    static int Whole(JsonElement row, string name, int n) =>
        row.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw new FormatException($"score {n}: \"{name}\" is missing or not a whole number");

    void SetAside(string why)
    {
        string bad = path + ".bad";
        string outcome;
        try
        {
            // A folder of that name is somebody's: the damaged file goes under a numbered name instead.
            for (int n = 1; Directory.Exists(bad) && n < 1000; n++) bad = $"{path}.bad.{n}";
            if (File.Exists(bad)) File.Delete(bad);
            File.Move(path, bad);
            outcome = $"moved it to {bad}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            outcome = $"could not move it aside ({e.Message.TrimEnd('.')})";
        }
        log.Warn($"score table {path} is damaged ({why}); {outcome}; starting an empty table");
    }

    public void Save(IReadOnlyList<ScoreEntry> entries, string lastInitials)
    {
        if (writeWarned && Directory.Exists(path)) return;
        string tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    json.WriteStartObject();
                    json.WriteString("lastInitials", lastInitials);
                    json.WriteStartArray("scores");
                    foreach (var e in entries)
                    {
                        json.WriteStartObject();
                        json.WriteString("initials", e.Initials);
                        json.WriteNumber("score", e.Score);
                        json.WriteNumber("level", e.Level);
                        json.WriteString("date", e.Date.ToString(DateFormat, CultureInfo.InvariantCulture));
                        json.WriteEndObject();
                    }
                    json.WriteEndArray();
                    json.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception) { }
            if (writeWarned) return;
            writeWarned = true;
            log.Warn($"cannot store the score table in {path}: {e.Message.TrimEnd('.')}; scores will not be kept");
        }
    }
}
