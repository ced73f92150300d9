using System.Numerics;
using System.Text;
using System.Text.Json;

namespace NovaPatrol.Game;

/// <summary>
/// Reads a recording line by line: the header when opened, then its frames, checkpoints, game
/// starts and its end. Frame lines hold only what changed since the line before (older recordings
/// hold every field and number each frame). Anything malformed is reported with its line number;
/// a last line that a crash cut short is dropped, so the recording plays to its last whole frame.
/// </summary>
public sealed class ReplayReader : IDisposable
{
    public const int OldestVersion = 1;
    static readonly string[] HeaderKeys = ["seed", "version", "game", "build", "desktop", "accel", "dpi", "sw", "sh", "prefs", "scores", "god", "title"];
    static readonly string[] CheckpointKeys = ["fr", "t", "score", "level", "lives", "hull", "objects", "places", "random"];
    static readonly string[] EndKeys = ["frames", "report"];

    readonly string file;
    readonly LineSource lines;
    FrameInput current;
    int blankLine;

    ReplayReader(string file, Stream stream)
    {
        this.file = file;
        lines = new LineSource(file, stream);
        try
        {
            Header = ReadHeader();
        }
        catch
        {
            lines.Dispose();
            throw;
        }
        current = new FrameInput
        {
            Acceleration = new Vector3(0, -0.5f, -1f),
            Focused = true,
            ScreenWidth = Header.Device.ScreenWidth,
            ScreenHeight = Header.Device.ScreenHeight,
            Dpi = Header.Device.Dpi,
        };
    }

    public static ReplayReader Open(string path)
    {
        FileStream stream;
        try { stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1 << 16); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException(path, 0, "cannot read: " + e.Message);
        }
        return new ReplayReader(path, stream);
    }

    /// <summary>Reads a recording held in memory (tests, a stream the caller owns).</summary>
    public static ReplayReader Open(string name, Stream stream) => new(name, stream);

    public ReplayHeader Header { get; }
    public bool Compressed => lines.Compressed;
    /// <summary>The frame last read (valid after <see cref="ReplayItem.Frame"/>).</summary>
    public FrameInput Frame => current;
    public long FramesRead { get; private set; }
    public Checkpoint Checkpoint { get; private set; }
    /// <summary>The frame after which the last game began (after <see cref="ReplayItem.GameStart"/>).</summary>
    public long GameStartFrame { get; private set; }
    /// <summary>The recorded run's final report fields (after <see cref="ReplayItem.End"/>).</summary>
    public JsonElement EndReport { get; private set; }
    /// <summary>True when the last line was cut short and left out.</summary>
    public bool CutShort { get; private set; }
    public int Line => lines.Number;

    ReplayFormatException Fault(string message) => new(file, lines.Number, message);

    ReplayHeader ReadHeader()
    {
        if (!lines.Next()) throw new ReplayFormatException(file, 1, lines.NothingRead());
        if (lines.Line.Trim((byte)' ').IsEmpty) throw new ReplayFormatException(file, 1, "empty file: the first line holds the seed");
        using var head = ParseDocument(HeaderKeys);
        var h = head.RootElement;
        int version = Int(h, "version", required: true, 0);
        if (version < OldestVersion || version > InputRecorder.Version)
            throw Fault($"version {version} is not one this game reads ({OldestVersion} to {InputRecorder.Version})");
        if (!h.TryGetProperty("seed", out var s) || s.ValueKind != JsonValueKind.Number || !s.TryGetUInt64(out ulong seed))
            throw Fault("\"seed\" must be a whole number");
        var device = new DeviceProfile(
            Int(h, "desktop", false, 1) != 0,
            Int(h, "accel", false, 0) != 0,
            Float(h, "dpi", 96f),
            Int(h, "sw", false, 480),
            Int(h, "sh", false, 686));
        if (device.ScreenWidth <= 0 || device.ScreenHeight <= 0) throw Fault("the screen size must be positive");
        Dictionary<string, int>? prefs = null;
        if (h.TryGetProperty("prefs", out var p))
        {
            if (p.ValueKind != JsonValueKind.Object) throw Fault("\"prefs\" must be an object of whole numbers");
            prefs = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var kv in p.EnumerateObject())
            {
                if (kv.Value.ValueKind != JsonValueKind.Number || !kv.Value.TryGetInt32(out int v))
                    throw Fault($"prefs \"{kv.Name}\" must be a whole number");
                prefs[kv.Name] = v;
            }
        }
        string? build = null;
        if (h.TryGetProperty("build", out var b))
        {
            if (b.ValueKind != JsonValueKind.String) throw Fault("\"build\" must be a text");
            build = b.GetString();
        }
        return new ReplayHeader(version, seed, device, prefs, build, h.TryGetProperty("scores", out var table) ? Scores(table) : null,
            Int(h, "god", false, 0) != 0, h.TryGetProperty("title", out var title) ? Title(title) : null);
    }

    // {"score":5661,"after":1,"sign":0}
    TitleCarry Title(JsonElement title)
    {
        if (title.ValueKind != JsonValueKind.Object) throw Fault("\"title\" must hold \"score\", \"after\" and \"sign\"");
        int sign = Int(title, "sign", false, -1);
        if (sign < -1) throw Fault("\"title\" \"sign\" must be a row's place or -1");
        return new TitleCarry(Int(title, "score", true, 0), Int(title, "after", false, 0) != 0, sign);
    }

    // {"last":"ABC","rows":[["ABC",12000,4,"2026-12-24"], ...]}
    (IReadOnlyList<NovaPatrol.Engine.ScoreEntry>, string) Scores(JsonElement table)
    {
        const string wants = "\"scores\" must hold \"last\" (three letters) and \"rows\" of [initials, score, level, date]";
        if (table.ValueKind != JsonValueKind.Object
            || !table.TryGetProperty("last", out var last) || last.ValueKind != JsonValueKind.String
            || !table.TryGetProperty("rows", out var rows) || rows.ValueKind != JsonValueKind.Array)
            throw Fault(wants);
        var list = new List<NovaPatrol.Engine.ScoreEntry>();
        foreach (var row in rows.EnumerateArray())
        {
            if (row.ValueKind != JsonValueKind.Array || row.GetArrayLength() != 4
                || row[0].ValueKind != JsonValueKind.String || !Whole(row[1], out int score) || !Whole(row[2], out int level)
                || row[3].ValueKind != JsonValueKind.String
                || !DateOnly.TryParseExact(row[3].GetString(), "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var date))
                throw Fault(wants);
            list.Add(new NovaPatrol.Engine.ScoreEntry(row[0].GetString()!, score, level, date));
        }
        return (list, last.GetString()!);
    }

    /// <summary>Reads the next line after the header and says what it held.</summary>
    public ReplayItem Next()
    {
        while (true)
        {
            if (!lines.Next())
            {
                return ReplayItem.None;
            }
            var text = lines.Line;
            if (text.Trim((byte)' ').IsEmpty)
            {
                if (blankLine == 0) blankLine = lines.Number;
                continue;
            }
            if (blankLine != 0) throw new ReplayFormatException(file, blankLine, "empty line inside the recording");
            try
            {
                return ReadLine(text);
            }
            catch (ReplayFormatException) when (!lines.Ended)
            {
                // The file ends inside this line: what a crash or a kill leaves. Play what came before.
                CutShort = true;
                return ReplayItem.None;
            }
        }
    }

    ReplayItem ReadLine(ReadOnlySpan<byte> text)
    {
        // The reader takes bytes that are not UTF-8 and fails later, when a name is read as text.
        if (!System.Text.Unicode.Utf8.IsValid(text)) throw Fault("not valid UTF-8 text");
        var r = new Utf8JsonReader(text);
        try
        {
            if (!r.Read() || r.TokenType != JsonTokenType.StartObject) throw Fault("each line is a JSON object");
            if (!r.Read()) throw Fault("not JSON: the line ends inside its object");
            if (r.TokenType == JsonTokenType.PropertyName)
            {
                if (r.ValueTextEquals("c"u8)) { ReadCheckpoint(); return ReplayItem.Checkpoint; }
                if (r.ValueTextEquals("end"u8)) { ReadEnd(); return ReplayItem.End; }
                if (r.ValueTextEquals("start"u8)) { ReadStart(); return ReplayItem.GameStart; }
            }
            ReadFrame(ref r);
            return ReplayItem.Frame;
        }
        catch (JsonException e) { throw Fault("not JSON: " + e.Message); }
    }

    void ReadFrame(ref Utf8JsonReader r)
    {
        bool old = Header.Version < 2;
        long? f = null;
        bool hasDelta = false;
        var next = current;
        while (r.TokenType == JsonTokenType.PropertyName)
        {
            if (r.ValueTextEquals("f"u8)) f = WholeValue(ref r, "f");
            else if (r.ValueTextEquals("dt"u8))
            {
                float dt = FloatValue(ref r, "dt");
                if (!(dt >= 0 && dt <= 10)) throw Fault("\"dt\" must be a number of seconds from 0 to 10");
                next.Delta = dt;
                hasDelta = true;
            }
            else if (r.ValueTextEquals("k"u8)) next.Keys = (ulong)WholeValue(ref r, "k");
            else if (r.ValueTextEquals("px"u8)) next.Pointer.X = FloatValue(ref r, "px");
            else if (r.ValueTextEquals("py"u8)) next.Pointer.Y = FloatValue(ref r, "py");
            else if (r.ValueTextEquals("pd"u8)) next.PointerDown = WholeValue(ref r, "pd") != 0;
            else if (r.ValueTextEquals("ax"u8)) next.Acceleration.X = FloatValue(ref r, "ax");
            else if (r.ValueTextEquals("ay"u8)) next.Acceleration.Y = FloatValue(ref r, "ay");
            else if (r.ValueTextEquals("az"u8)) next.Acceleration.Z = FloatValue(ref r, "az");
            else if (r.ValueTextEquals("fo"u8)) next.Focused = WholeValue(ref r, "fo") != 0;
            else if (r.ValueTextEquals("gp"u8)) next.GamepadConnected = WholeValue(ref r, "gp") != 0;
            else if (r.ValueTextEquals("sw"u8)) next.ScreenWidth = IntValue(ref r, "sw");
            else if (r.ValueTextEquals("sh"u8)) next.ScreenHeight = IntValue(ref r, "sh");
            else if (r.ValueTextEquals("dpi"u8)) next.Dpi = FloatValue(ref r, "dpi");
            else throw Fault($"unknown field \"{r.GetString()}\"");
            if (!r.Read()) throw Fault("not JSON: the line ends inside its object");
        }
        if (r.TokenType != JsonTokenType.EndObject) throw Fault("each line is a JSON object");
        if (r.Read()) throw Fault("not JSON: more after the object");
        if (old && f == null) throw Fault("\"f\" must be a whole number");
        if (f != null && f != FramesRead) throw Fault($"frame {f} where frame {FramesRead} was expected");
        if (old && !hasDelta) throw Fault("\"dt\" is missing");
        if (next.ScreenWidth <= 0 || next.ScreenHeight <= 0) throw Fault("the screen size must be positive");
        current = next;
        FramesRead++;
    }

    long WholeValue(ref Utf8JsonReader r, string key)
    {
        r.Read();
        if (r.TokenType != JsonTokenType.Number || !r.TryGetInt64(out long v)) throw Fault($"\"{key}\" must be a whole number");
        return v;
    }

    int IntValue(ref Utf8JsonReader r, string key)
    {
        r.Read();
        if (r.TokenType != JsonTokenType.Number || !r.TryGetInt32(out int v)) throw Fault($"\"{key}\" must be a whole number");
        return v;
    }

    float FloatValue(ref Utf8JsonReader r, string key)
    {
        r.Read();
        if (r.TokenType != JsonTokenType.Number || !r.TryGetSingle(out float v) || !float.IsFinite(v)) throw Fault($"\"{key}\" must be a number");
        return v;
    }

    void ReadCheckpoint()
    {
        using var doc = ParseDocument(["c"]);
        var c = doc.RootElement.GetProperty("c");
        if (c.ValueKind != JsonValueKind.Object) throw Fault("\"c\" must be an object");
        foreach (var p in c.EnumerateObject())
            if (Array.IndexOf(CheckpointKeys, p.Name) < 0) throw Fault($"unknown field \"{p.Name}\"");
        long frame = Long(c, "fr");
        if (frame != FramesRead - 1) throw Fault($"a checkpoint of frame {frame} after frame {FramesRead - 1}");
        if (!c.TryGetProperty("t", out var t) || t.ValueKind != JsonValueKind.Number || !t.TryGetDouble(out double time) || !double.IsFinite(time))
            throw Fault("\"t\" must be a number");
        Checkpoint = new Checkpoint(frame, time, Int(c, "score", true, 0), Int(c, "level", true, 0), Int(c, "lives", true, 0),
            Float(c, "hull", float.NaN), Int(c, "objects", true, 0), Hex(c, "places"), Hex(c, "random"));
    }

    void ReadEnd()
    {
        using var doc = ParseDocument(["end"]);
        var e = doc.RootElement.GetProperty("end");
        if (e.ValueKind != JsonValueKind.Object) throw Fault("\"end\" must be an object");
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(EndKeys, p.Name) < 0) throw Fault($"unknown field \"{p.Name}\"");
        if (Long(e, "frames") != FramesRead) throw Fault($"the end says {Long(e, "frames")} frames after {FramesRead}");
        if (!e.TryGetProperty("report", out var report) || report.ValueKind != JsonValueKind.Object) throw Fault("\"report\" must be an object");
        EndReport = report.Clone();
    }

    void ReadStart()
    {
        using var doc = ParseDocument(["start"]);
        long frame = Long(doc.RootElement, "start");
        if (frame != FramesRead - 1) throw Fault($"a game start after frame {frame}, read after frame {FramesRead - 1}");
        GameStartFrame = frame;
    }

    static bool Whole(JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    JsonDocument ParseDocument(string[] allowed)
    {
        JsonDocument doc;
        if (!System.Text.Unicode.Utf8.IsValid(lines.Line)) throw Fault("not valid UTF-8 text");
        try { doc = JsonDocument.Parse(lines.Line.ToArray()); }
        catch (JsonException e) { throw Fault("not JSON: " + e.Message); }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            doc.Dispose();
            throw Fault("each line is a JSON object");
        }
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (Array.IndexOf(allowed, p.Name) < 0)
            {
                string name = p.Name;
                doc.Dispose();
                throw Fault($"unknown field \"{name}\"");
            }
        }
        return doc;
    }

    long Long(JsonElement e, string key)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out long x))
            throw Fault($"\"{key}\" must be a whole number");
        return x;
    }

    ulong Hex(JsonElement e, string key)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.String
            || !ulong.TryParse(v.GetString(), System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out ulong x))
            throw Fault($"\"{key}\" must be a hexadecimal digest");
        return x;
    }

    int Int(JsonElement e, string key, bool required, int fallback)
    {
        if (!e.TryGetProperty(key, out var v))
        {
            if (required) throw Fault($"\"{key}\" is missing");
            return fallback;
        }
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int x))
            throw Fault($"\"{key}\" must be a whole number");
        return x;
    }

    float Float(JsonElement e, string key, float fallback)
    {
        if (!e.TryGetProperty(key, out var v))
        {
            if (float.IsNaN(fallback)) throw Fault($"\"{key}\" is missing");
            return fallback;
        }
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float x) || !float.IsFinite(x))
            throw Fault($"\"{key}\" must be a number");
        return x;
    }

    public void Dispose() => lines.Dispose();
}

