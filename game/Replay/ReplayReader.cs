using System.Numerics;
using System.Text;
using System.Text.Json;
using NovaPatrol.Engine;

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
    static readonly string[] HeaderKeys = ["seed", "version", "game", "build", "desktop", "accel", "dpi", "sw", "sh", "prefs", "scores", "god", "title", "own"];
    static readonly string[] CheckpointKeys = ["fr", "t", "score", "level", "lives", "hull", "objects", "places", "random"];
    static readonly string[] EndKeys = ["frames", "report"];

    readonly string file;
    readonly LineSource lines;
    /// <summary>
    /// The input as of the last accepted frame line. Each new frame line starts from it and sets
    /// only the fields it names.
    /// </summary>
    FrameInput current;
    /// <summary>
    /// Number of the first blank line met, or 0 while there is none. Blank lines at the end of a
    /// recording are allowed, so the fault waits until a line with content follows.
    /// </summary>
    int blankLine;

    ReplayReader(string file, Stream stream)
    {
        this.file = file;
        lines = new LineSource(file, stream);
        // When the header is refused the caller gets no reader to dispose, so the lines and the
        // stream under them are closed here.
        try
        {
            Header = ReadHeader();
        }
        catch
        {
            lines.Dispose();
            throw;
        }
        // What the first frame line changes: a field it leaves out keeps the value set here. The
        // screen size and dpi come from the header, so the header has to be read first.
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
        // Opening a pipe waits for a writer, and a device never ends: only a regular file is read.
        if (FileKinds.Of(path) is PathKind.Folder or PathKind.Special)
            throw new ReplayFormatException(path, 0, InputFile.Problem(path) ?? "is not a regular file");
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
    /// <summary>True when that game was a practice game.</summary>
    public bool GameStartPractice { get; private set; }
    /// <summary>The frame in which the ship was hit, and whether it was lost (after <see cref="ReplayItem.Hit"/>).</summary>
    public (long Frame, bool Lost) Hit { get; private set; }
    /// <summary>The frame from which a player took the game over, and the key bindings they played with (after <see cref="ReplayItem.TakeOver"/>).</summary>
    public (long Frame, int[] Bindings) TakeOver { get; private set; }
    /// <summary>The recorded run's final report fields (after <see cref="ReplayItem.End"/>).</summary>
    public JsonElement EndReport { get; private set; }
    /// <summary>True when the last line was cut short and left out.</summary>
    public bool CutShort { get; private set; }
    public int Line => lines.Number;

    /// <summary>
    /// Builds the exception for the line last read but does not throw it; callers write "throw
    /// Fault(...)".
    /// </summary>
    ReplayFormatException Fault(string message) => new(file, lines.Number, message);

    ReplayHeader ReadHeader()
    {
        if (!lines.Next()) throw new ReplayFormatException(file, 1, lines.NothingRead());
        if (lines.Line.Trim((byte)' ').IsEmpty) throw new ReplayFormatException(file, 1, "empty file: the first line holds the seed");
        // A compressed file cut inside its first line gives the piece before the cut: say so, not that it is bad JSON.
        if (lines.Compressed && !lines.Ended && !WholeJson(lines.Line))
            throw new ReplayFormatException(file, 1, "the compressed data is damaged or cut short: its first line breaks off");
        return Entries(h =>
        {
            h.OnlyKeys(HeaderKeys);
            int version = h["version"].Whole();
            if (version < OldestVersion || version > InputRecorder.Version)
                throw Fault($"version {version} is not one this game reads ({OldestVersion} to {InputRecorder.Version})");
            ulong seed = h["seed"].Unsigned();
            var device = new DeviceProfile(
                Optional(h, "desktop", 1) != 0,
                Optional(h, "accel", 0) != 0,
                h.TryGet("dpi", out var dpi) ? dpi.Single(0, 10000) : 96f,
                Optional(h, "sw", 480),
                Optional(h, "sh", 686));
            if (device.ScreenWidth <= 0 || device.ScreenHeight <= 0) throw Fault("the screen size must be positive");
            Dictionary<string, int>? prefs = null;
            if (h.TryGet("prefs", out var p))
            {
                prefs = new Dictionary<string, int>(StringComparer.Ordinal);
                foreach (var kv in p.Members()) prefs[kv.Key] = kv.Whole();
            }
            string? build = h.TryGet("build", out var b) ? b.Text() : null;
            return new ReplayHeader(version, seed, device, prefs, build, h.TryGet("scores", out var table) ? Scores(table) : null,
                Optional(h, "god", 0) != 0, h.TryGet("title", out var title) ? TitleCarry.Read(title) : null,
                Optional(h, "own", 0) != 0);
        });
    }

    static bool WholeJson(ReadOnlySpan<byte> text)
    {
        try
        {
            // Made from a span alone, the reader treats the text as complete, so a piece such as
            // {"seed":1 raises JsonException instead of waiting for more.
            var reader = new Utf8JsonReader(text);
            while (reader.Read()) { }
            return true;
        }
        catch (JsonException) { return false; }
    }

    /// <summary>
    /// The fallback stands in for a missing key only; a key that is present must hold a whole
    /// number.
    /// </summary>
    static int Optional(JsonEntry e, string key, int fallback) => e.TryGet(key, out var v) ? v.Whole() : fallback;

    // {"last":"ABC","rows":[["ABC",12000,4,"2026-12-24"], ["XYZ",900,2,"2026-12-25",1], ["SLO",700,2,"2026-12-25",0,80,1], ...]}
    static (IReadOnlyList<ScoreEntry>, string) Scores(JsonEntry table)
    {
        table.OnlyKeys("last", "rows");
        var list = new List<ScoreEntry>();
        foreach (var row in table["rows"].Items())
        {
            var cells = row.Items().ToArray();
            if (cells.Length is not (4 or 5 or 7)) throw row.Fail("must be [initials, score, level, date], with 1 after it for a row still unsigned (0 if not), then speed and extra lives for an assisted game");
            if (!DateOnly.TryParseExact(cells[3].Text(), "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var date))
                throw cells[3].Fail("must be a date written 2026-12-24");
            var entry = new ScoreEntry(cells[0].Text(), cells[1].Whole(), cells[2].Whole(), date, cells.Length >= 5 && cells[4].Whole(0, 1) == 1);
            if (cells.Length == 7) entry = entry with { Speed = cells[5].Whole(1, 100), ExtraLives = cells[6].Whole(0) };
            list.Add(entry);
        }
        return (list, table["last"].Text());
    }

    /// <summary>
    /// Reads the current line (a header, checkpoint, game start or end: a few lines a recording)
    /// with the shared JSON reader; a fault names the line and the entry. Frame lines, every line
    /// but a few, keep to the streaming reader, which allocates nothing.
    /// </summary>
    T Entries<T>(Func<JsonEntry, T> read)
    {
        try
        {
            // The document is disposed when this method returns, so what the callback returns must
            // not point into it; ReadEnd clones its element for this reason.
            using var json = JsonFile.Parse(file, lines.Line.ToArray(), $"line {lines.Number}");
            var root = json.Root;
            if (root.Kind != JsonValueKind.Object) throw Fault("each line is a JSON object");
            return read(root);
        }
        catch (SceneDataException e)
        {
            string said = e.Message.StartsWith(e.File + ": ", StringComparison.Ordinal) ? e.Message[(e.File.Length + 2)..] : e.Message;
            if (said.StartsWith($"line {lines.Number}: ", StringComparison.Ordinal)) said = said[$"line {lines.Number}: ".Length..];
            throw Fault(said);
        }
    }

    /// <summary>Reads the next line after the header and says what it held.</summary>
    public ReplayItem Next()
    {
        while (true)
        {
            // Faults raised by LineSource itself, such as a line that is too long, come from
            // outside the try below, so they reach the caller and never count as a cut last line.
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
            // Stands before the try, so a blank line in the middle is reported even when the line
            // after it is unfinished.
            if (blankLine != 0) throw new ReplayFormatException(file, blankLine, "empty line inside the recording");
            try
            {
                // A bad line that has its end of line is passed on as a fault. A last line without
                // one is still returned as usual when it reads whole.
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
                if (r.ValueTextEquals("hit"u8)) { ReadHit(); return ReplayItem.Hit; }
                if (r.ValueTextEquals("takeover"u8)) { ReadTakeOver(); return ReplayItem.TakeOver; }
            }
            ReadFrame(ref r);
            return ReplayItem.Frame;
        }
        catch (JsonException e) { throw Fault("not JSON: " + e.Message); }
        // A key with an escape that decodes to no character (half of a UTF-16 pair) cannot be named.
        catch (InvalidOperationException) { throw Fault("a key holds an escape that is no character (half of a UTF-16 pair, alone)"); }
    }

    void ReadFrame(ref Utf8JsonReader r)
    {
        // Version 1 lines must carry both "f" and "dt". Later ones may omit them: after a frame
        // with "dt" 0.016, the line {"px":120} moves the pointer and keeps 0.016.
        bool old = Header.Version < 2;
        // Null tells a missing "f" from frame 0.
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
            // Each value helper leaves the reader on the value; this steps to the next name or the
            // closing brace.
            if (!r.Read()) throw Fault("not JSON: the line ends inside its object");
        }
        if (r.TokenType != JsonTokenType.EndObject) throw Fault("each line is a JSON object");
        if (r.Read()) throw Fault("not JSON: more after the object");
        if (old && f == null) throw Fault("\"f\" must be a whole number");
        if (f != null && f != FramesRead) throw Fault($"frame {f} where frame {FramesRead} was expected");
        if (old && !hasDelta) throw Fault("\"dt\" is missing");
        if (next.ScreenWidth <= 0 || next.ScreenHeight <= 0) throw Fault("the screen size must be positive");
        // Taken over only after all checks, so a refused line does not advance the frame count.
        current = next;
        FramesRead++;
    }

    /// <summary>
    /// Call with the reader on the name; it steps to the value. The reader is a struct, so without
    /// ref the caller's would stay behind on the name. The token type is tested first because
    /// TryGetInt64 throws on anything but a number.
    /// </summary>
    long WholeValue(ref Utf8JsonReader r, string key)
    {
        r.Read();
        if (r.TokenType != JsonTokenType.Number || !r.TryGetInt64(out long v)) throw Fault($"\"{key}\" must be a whole number");
        return v;
    }

    int IntValue(ref Utf8JsonReader r, string key)
    {
        r.Read();
        // Read as an int directly, so 3000000000 is refused instead of wrapping in a cast.
        if (r.TokenType != JsonTokenType.Number || !r.TryGetInt32(out int v)) throw Fault($"\"{key}\" must be a whole number");
        return v;
    }

    float FloatValue(ref Utf8JsonReader r, string key)
    {
        r.Read();
        // The finite test also refuses a number too large for a float, such as 1e50.
        if (r.TokenType != JsonTokenType.Number || !r.TryGetSingle(out float v) || !float.IsFinite(v)) throw Fault($"\"{key}\" must be a number");
        return v;
    }

    void ReadCheckpoint() => Checkpoint = Entries(line =>
    {
        var c = line.OnlyKeys("c")["c"].OnlyKeys(CheckpointKeys);
        long frame = c["fr"].Long();
        // A checkpoint describes the world after the frame line just before it, so it must follow
        // that line directly, ahead of the next frame.
        if (frame != FramesRead - 1) throw Fault($"a checkpoint of frame {frame} after frame {FramesRead - 1}");
        return new Checkpoint(frame, c["t"].Number(), c["score"].Whole(), c["level"].Whole(), c["lives"].Whole(),
            c["hull"].Single(), c["objects"].Whole(), Hex(c["places"]), Hex(c["random"]));
    });

    void ReadEnd() => EndReport = Entries(line =>
    {
        var e = line.OnlyKeys("end")["end"].OnlyKeys(EndKeys);
        long frames = e["frames"].Long();
        // This is a count, not a frame number, so it is compared without the minus one used for
        // checkpoints and game starts.
        if (frames != FramesRead) throw Fault($"the end says {frames} frames after {FramesRead}");
        return e["report"].Object().Value.Clone();
    });

    void ReadStart() => (GameStartFrame, GameStartPractice) = Entries(line =>
    {
        long frame = line.OnlyKeys("start", "practice")["start"].Long();
        if (frame != FramesRead - 1) throw Fault($"a game start after frame {frame}, read after frame {FramesRead - 1}");
        return (frame, line.TryGet("practice", out var p) && p.Whole(0, 1) == 1);
    });

    // {"hit":1234} or {"hit":1234,"lost":1}, written after the frame it names.
    void ReadHit() => Hit = Entries(line =>
    {
        line.OnlyKeys("hit", "lost");
        long frame = line["hit"].Long();
        if (frame != FramesRead - 1) throw Fault($"a hit in frame {frame}, read after frame {FramesRead - 1}");
        return (frame, line.TryGet("lost", out var lost) && lost.Whole(0, 1) == 1);
    });

    // {"takeover":1234,"bind":[...]}, written before the frame it names: the keys of every rebindable action's slots.
    void ReadTakeOver() => TakeOver = Entries(line =>
    {
        line.OnlyKeys("takeover", "bind");
        long frame = line["takeover"].Long();
        if (frame != FramesRead) throw Fault($"a take-over from frame {frame}, read before frame {FramesRead}");
        var slots = line["bind"].Items().Select(e => e.Whole(InputBindings.None, 63)).ToArray();
        if (slots.Length != InputBindings.Rebindable.Length * InputBindings.SlotsPerAction) throw Fault("\"bind\" must hold every slot of the rebindable actions");
        for (int i = 0; i < slots.Length; i++)
            if (!InputBindings.Fits(i % InputBindings.SlotsPerAction, slots[i])) throw Fault($"\"bind\" has no key {slots[i]} for slot {i}");
        return (frame, slots);
    });

    static ulong Hex(JsonEntry e)
    {
        // Plain hex digits only: "1f" gives 31, while "0x1f" or a space is refused.
        if (!ulong.TryParse(e.Text(), System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out ulong x))
            throw e.Fail("must be a hexadecimal digest");
        return x;
    }

    /// <summary>
    /// Closes the underlying stream too, including one passed to Open by the caller.
    /// </summary>
    public void Dispose() => lines.Dispose();
}

