using System.Globalization;
using System.Text.Json;

namespace NovaPatrol.Engine;

/// <summary>
/// The high-score table in a small JSON file beside the preferences:
/// {"lastInitials": "ABC", "scores": [{"initials": "ABC", "score": 12000, "level": 4, "date": "2026-12-24"}]};
/// the last game's row carries "unsigned": true until it is signed or the next game starts. Games
/// played with assists are under "assisted", each row also with its "speed" (percent, when below
/// 100) and "extraLives" (when any).
/// Written atomically (temporary file, flush, rename). A damaged file is set aside as NAME.bad (NAME.bad.1
/// and on when older ones are there) with one warning and the table starts empty; a folder that cannot
/// be written warns once and the game plays on; a folder, device, pipe or socket where the file should
/// be is left alone. Two windows may share the table: each change is made, under the file's lock, to the
/// table as stored at that moment, so a row one window adds is never lost to the other's write.
/// </summary>
public sealed class JsonFileScoreStore : IScoreStore
{
    /// <summary>Ten rows take a few hundred bytes; anything this large is not a table.</summary>
    const long MaxBytes = InputFile.Megabyte;
    const string DateFormat = "yyyy-MM-dd";

    readonly string path;
    readonly IErrorLog log;
    bool writeWarned, readOnly;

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

    static readonly ScoreRows Empty = new(Array.Empty<ScoreEntry>(), null);

    public ScoreRows Load()
    {
        switch (FileKinds.Of(path))
        {
            case PathKind.Missing: return Empty;
            case PathKind.Folder:
            case PathKind.Special:
                readOnly = true;
                log.Warn($"score table {path} is not a regular file; it is left alone and scores will not be kept");
                return Empty;
        }
        try
        {
            return Read(path);
        }
        catch (SceneDataException e)
        {
            SetAside(e.Message[(e.File.Length + 2)..]);
            return Empty;
        }
    }

    static ScoreRows Read(string path)
    {
        using var json = JsonFile.Read(path, MaxBytes);
        return Parse(json.Root.Object());
    }

    static ScoreRows Parse(JsonEntry root)
    {
        string? last = null;
        if (root.TryGet("lastInitials", out var l))
        {
            last = l.Text();
            if (!ScoreTable.IsInitials(last)) throw l.Fail("not three letters A to Z");
        }
        var list = new List<ScoreEntry>();
        if (root.TryGet("scores", out var rows)) ParseRows(rows, false, list);
        // Games played with assists, ranked apart; a version without assists never reads them.
        if (root.TryGet("assisted", out var assisted)) ParseRows(assisted, true, list);
        return new(list, last);
    }

    static void ParseRows(JsonEntry rows, bool assisted, List<ScoreEntry> list)
    {
        foreach (var row in rows.Items())
        {
            var r = row.Object();
            string initials = r["initials"].Text();
            if (!ScoreTable.IsInitials(initials)) throw r["initials"].Fail("not three letters A to Z");
            int score = r["score"].Whole(1);
            int level = r["level"].Whole(1);
            var date = r["date"];
            if (!DateOnly.TryParseExact(date.Text(), DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
                throw date.Fail($"not a date ({DateFormat})");
            bool unsigned = r.TryGet("unsigned", out var u) && u.Flag();
            int speed = 100, extraLives = 0;
            if (assisted)
            {
                speed = r.TryGet("speed", out var s) ? s.Whole(1, 100) : 100;
                extraLives = r.TryGet("extraLives", out var x) ? x.Whole(0) : 0;
                if (speed == 100 && extraLives == 0) throw row.Fail("an assisted game's row needs a speed below 100 or extra lives");
            }
            list.Add(new ScoreEntry(initials, score, level, day, unsigned, speed, extraLives));
        }
    }

    void SetAside(string why) =>
        log.Warn($"score table {path} is damaged ({why}); {DamagedFile.SetAside(path)}; starting an empty table");

    public ScoreRows Save(ScoreRows held, Func<ScoreRows, ScoreRows> change)
    {
        if (readOnly) return change(held);
        ScoreRows stored = change(held);
        try
        {
            string target = AtomicFile.Resolve(path);
            using (FileLock.Take(target))
            {
                // What another window stored since this run last looked; this run's own table when
                // the file is gone or damaged (the damage was set aside, or is the other window's).
                ScoreRows now = held;
                try { if (FileKinds.Of(target) == PathKind.File) now = Read(target); }
                catch (SceneDataException) { }
                stored = change(now);
                AtomicFile.Write(path, Serialise(stored.Entries, stored.LastInitials));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!writeWarned) log.Warn($"cannot store the score table in {path}: {e.Message.TrimEnd('.')}; scores will not be kept");
            writeWarned = true;
        }
        return stored;
    }

    static byte[] Serialise(IReadOnlyList<ScoreEntry> entries, string? lastInitials)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            if (lastInitials != null) json.WriteString("lastInitials", lastInitials);
            WriteRows(json, "scores", entries, false);
            if (entries.Any(e => e.IsAssisted)) WriteRows(json, "assisted", entries, true);
            json.WriteEndObject();
        }
        return stream.ToArray();
    }

    static void WriteRows(Utf8JsonWriter json, string name, IReadOnlyList<ScoreEntry> entries, bool assisted)
    {
        json.WriteStartArray(name);
        foreach (var e in entries)
        {
            if (e.IsAssisted != assisted) continue;
            json.WriteStartObject();
            json.WriteString("initials", e.Initials);
            json.WriteNumber("score", e.Score);
            json.WriteNumber("level", e.Level);
            json.WriteString("date", e.Date.ToString(DateFormat, CultureInfo.InvariantCulture));
            if (e.Speed < 100) json.WriteNumber("speed", e.Speed);
            if (e.ExtraLives > 0) json.WriteNumber("extraLives", e.ExtraLives);
            if (e.Unsigned) json.WriteBoolean("unsigned", true);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }
}
