using System.Globalization;
using System.IO.Compression;
using System.Text;
using NovaPatrol.Engine;

namespace NovaPatrol.Game;

/// <summary>
/// Writes a run as gzip-compressed JSON lines: the seed, device and stored preferences first, then
/// each frame's input, holding only what changed since the frame before; a checkpoint every 10 s of
/// game time; a line when a game starts; and at the end a last checkpoint and the run's final report
/// fields. The file is flushed once a second of game time, so a crash loses at most that much. A
/// write that fails (a full disk, a file taken away) stops the recording with one warning and the
/// game goes on. Lines are formatted into one reused buffer, so recording allocates nothing per frame.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    public const int Version = 2;
    /// <summary>The header's "game": how a file the game wrote is told from another named like one.</summary>
    public const string GameName = "NovaPatrol";
    readonly Stream file;
    readonly IErrorLog? log;
    GZipStream zip;
    BufferedStream buffered;
    readonly byte[] line = new byte[512];
    int length;
    FrameInput last;
    long lastSecond;
    double nextCheckpoint = Checkpoint.Interval;
    long lastCheckpointFrame = -1;
    float lastHull;
    int lastState;
    bool closed;

    public InputRecorder(string path, ulong seed, DeviceProfile device, IReadOnlyDictionary<string, int>? prefs = null, IErrorLog? log = null, ScoreTable? scores = null, bool god = false, TitleCarry? title = null, bool worldPerGame = false)
        : this(OpenFile(path), path, seed, device, prefs, log, scores, god, title, worldPerGame) { }

    /// <summary>Records into a stream the caller hands over (tests; the recorder closes it).</summary>
    public InputRecorder(Stream file, string name, ulong seed, DeviceProfile device, IReadOnlyDictionary<string, int>? prefs = null, IErrorLog? log = null, ScoreTable? scores = null, bool god = false, TitleCarry? title = null, bool worldPerGame = false)
    {
        this.file = file;
        this.log = log;
        Path = name;
        zip = new GZipStream(file, CompressionLevel.SmallestSize, leaveOpen: true);
        buffered = new BufferedStream(zip, 1 << 16);
        last = new FrameInput
        {
            Acceleration = new System.Numerics.Vector3(0, -0.5f, -1f),
            Focused = true,
            ScreenWidth = device.ScreenWidth,
            ScreenHeight = device.ScreenHeight,
            Dpi = device.Dpi,
        };
        string head = string.Create(CultureInfo.InvariantCulture,
            $"{{\"seed\":{seed},\"version\":{Version},\"game\":\"{GameName}\",\"build\":{JsonStrings.Quote(GameVersion.Build)},\"desktop\":{(device.IsDesktop ? 1 : 0)},\"accel\":{(device.HasAccelerometer ? 1 : 0)},\"dpi\":{device.Dpi.ToString("R", CultureInfo.InvariantCulture)},\"sw\":{device.ScreenWidth},\"sh\":{device.ScreenHeight}{(god ? ",\"god\":1" : "")}{(worldPerGame ? ",\"own\":1" : "")}{PrefsText(prefs)}{ScoresText(scores)}{TitleText(title)}}}\n");
        Emit(Encoding.UTF8.GetBytes(head));
    }

    // The title the run opened on when it began for a game started on a window's title.
    static string TitleText(TitleCarry? title) => title is { } t ? t.HeaderText() : "";

    static FileStream OpenFile(string path)
    {
        string? dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read | FileShare.Delete, 1 << 12);
    }

    public string Path { get; }
    /// <summary>True once a write failed and the recording stopped.</summary>
    public bool Failed { get; private set; }
    public bool Closed => closed;
    /// <summary>The file's size so far (what the compressor still holds not counted).</summary>
    public long Length
    {
        get
        {
            try { return closed || Failed ? 0 : file.Length; }
            catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException) { return 0; }
        }
    }

    // The stored preferences the run started from, so its replay meets the same high score and notices.
    static string PrefsText(IReadOnlyDictionary<string, int>? prefs)
    {
        if (prefs == null) return "";
        var sb = new StringBuilder(",\"prefs\":{");
        bool first = true;
        foreach (var (key, value) in prefs.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append(JsonStrings.Quote(key)).Append(':').Append(value.ToString(CultureInfo.InvariantCulture));
        }
        return sb.Append('}').ToString();
    }

    // The high-score table the run started from: what the table screen shows and lets the player sign
    // (a fifth cell of 1 marks the last game's row, still open to signing).
    static string ScoresText(ScoreTable? scores)
    {
        if (scores == null) return "";
        var sb = new StringBuilder(",\"scores\":{\"last\":");
        sb.Append(JsonStrings.Quote(scores.LastInitials)).Append(",\"rows\":[");
        // The assisted games' rows after the others; a row may add whether it is still unsigned, and
        // an assisted game's then its speed and extra lives.
        int n = 0;
        foreach (var rows in (ReadOnlySpan<IReadOnlyList<ScoreEntry>>)[scores.Entries, scores.Assisted])
            foreach (var e in rows)
            {
                if (n++ > 0) sb.Append(',');
                sb.Append('[').Append(JsonStrings.Quote(e.Initials)).Append(',')
                  .Append(e.Score.ToString(CultureInfo.InvariantCulture)).Append(',').Append(e.Level.ToString(CultureInfo.InvariantCulture))
                  .Append(",\"").Append(e.Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)).Append('"');
                if (e.Unsigned || e.IsAssisted) sb.Append(e.Unsigned ? ",1" : ",0");
                if (e.IsAssisted) sb.Append(',').Append(e.Speed.ToString(CultureInfo.InvariantCulture)).Append(',').Append(e.ExtraLives.ToString(CultureInfo.InvariantCulture));
                sb.Append(']');
            }
        return sb.Append("]}").ToString();
    }

    /// <summary>Writes one frame's input: only the fields that differ from the frame before.</summary>
    public void Write(long frame, in FrameInput f)
    {
        length = 0;
        Put("{");
        if (!Same(f.Delta, last.Delta) || frame == 0) Field("dt", f.Delta);
        if (f.Keys != last.Keys) Field("k", (long)f.Keys);
        if (!Same(f.Pointer.X, last.Pointer.X)) Field("px", f.Pointer.X);
        if (!Same(f.Pointer.Y, last.Pointer.Y)) Field("py", f.Pointer.Y);
        if (f.PointerDown != last.PointerDown) Field("pd", f.PointerDown ? 1 : 0);
        if (!Same(f.Acceleration.X, last.Acceleration.X)) Field("ax", f.Acceleration.X);
        if (!Same(f.Acceleration.Y, last.Acceleration.Y)) Field("ay", f.Acceleration.Y);
        if (!Same(f.Acceleration.Z, last.Acceleration.Z)) Field("az", f.Acceleration.Z);
        if (f.Focused != last.Focused) Field("fo", f.Focused ? 1 : 0);
        if (f.GamepadConnected != last.GamepadConnected) Field("gp", f.GamepadConnected ? 1 : 0);
        if (f.ScreenWidth != last.ScreenWidth) Field("sw", f.ScreenWidth);
        if (f.ScreenHeight != last.ScreenHeight) Field("sh", f.ScreenHeight);
        if (!Same(f.Dpi, last.Dpi)) Field("dpi", f.Dpi);
        Put("}\n");
        last = f;
        Emit(line.AsSpan(0, length));
    }

    static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>
    /// After each frame: a checkpoint when another 10 s of game time have passed, and the file
    /// flushed when another second has.
    /// </summary>
    public void AfterFrame(World world, long frame)
    {
        NoteHit(ScriptState.Of(world), frame);
        double t = world.Time.UnscaledTime;
        if (t >= nextCheckpoint)
        {
            WriteCheckpoint(Checkpoint.Take(world, frame));
            nextCheckpoint = (Math.Floor(t / Checkpoint.Interval) + 1) * Checkpoint.Interval;
        }
        long second = (long)t;
        if (second > lastSecond)
        {
            lastSecond = second;
            Flush();
        }
    }

    public void WriteCheckpoint(in Checkpoint c)
    {
        if (c.Frame == lastCheckpointFrame) return;
        lastCheckpointFrame = c.Frame;
        length = 0;
        Put("{\"c\":{\"fr\":"); Put(c.Frame);
        Put(",\"t\":"); Put(c.Time);
        Put(",\"score\":"); Put(c.Score);
        Put(",\"level\":"); Put(c.Level);
        Put(",\"lives\":"); Put(c.Lives);
        Put(",\"hull\":"); Put(c.Hull);
        Put(",\"objects\":"); Put(c.Objects);
        Put(",\"places\":\""); PutHex(c.Places);
        Put("\",\"random\":\""); PutHex(c.Random);
        Put("\"}}\n");
        Emit(line.AsSpan(0, length));
    }

    /// <summary>
    /// A line when the ship lost hull in this frame (and whether that lost the ship), so the list
    /// and the viewer can show where a game went wrong without playing it. Only a ship in play is
    /// hit: a new game's or a new life's full gauge, and a quit, are not.
    /// </summary>
    void NoteHit(ScriptState game, long frame)
    {
        float hull = game.Hull;
        int state = game.GameState;
        if (hull < lastHull && lastState == NovaPatrol.Scripts.GameState.Playing)
        {
            length = 0;
            Put("{\"hit\":"); Put(frame);
            if (state == NovaPatrol.Scripts.GameState.ShipDestroyed) Put(",\"lost\":1");
            Put("}\n");
            Emit(line.AsSpan(0, length));
        }
        lastHull = hull;
        lastState = state;
    }

    /// <summary>
    /// Marks that from <paramref name="frame"/> on a player plays the recorded game, with these key
    /// bindings; then the recording goes on as any run's does, from the world as it stands.
    /// </summary>
    public void WriteTakeOver(long frame, ReadOnlySpan<int> bindings, World world)
    {
        var sb = new StringBuilder("{\"takeover\":").Append(frame.ToString(CultureInfo.InvariantCulture)).Append(",\"bind\":[");
        for (int i = 0; i < bindings.Length; i++) sb.Append(i > 0 ? "," : "").Append(bindings[i].ToString(CultureInfo.InvariantCulture));
        Emit(Encoding.UTF8.GetBytes(sb.Append("]}\n").ToString()));
        double t = world.Time.UnscaledTime;
        nextCheckpoint = (Math.Floor(t / Checkpoint.Interval) + 1) * Checkpoint.Interval;
        lastSecond = (long)t;
        var game = ScriptState.Of(world);
        lastHull = game.Hull;
        lastState = game.GameState;
        Flush();
    }

    /// <summary>Marks that a game (a practice game) began after <paramref name="frame"/>, so a viewer can go straight to it.</summary>
    public void WriteGameStart(long frame, bool practice = false)
    {
        length = 0;
        Put("{\"start\":"); Put(frame);
        if (practice) Put(",\"practice\":1");
        Put("}\n");
        Emit(line.AsSpan(0, length));
    }

    /// <summary>The last checkpoint and the run's final report fields (a JSON object), then the file is closed.</summary>
    public void Finish(in Checkpoint final, long frames, string reportJson)
    {
        if (closed) return;
        WriteCheckpoint(final);
        Emit(Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{{\"end\":{{\"frames\":{frames},\"report\":{reportJson}}}}}\n")));
        Close();
    }

    /// <summary>
    /// Writes, as a compressed part of its own, the ending <see cref="Finish"/> writes: what a copy of
    /// a recording taken mid-run needs to be a finished recording.
    /// </summary>
    public static void WriteEnding(Stream to, in Checkpoint final, long frames, string reportJson)
    {
        using var zip = new GZipStream(to, CompressionLevel.SmallestSize, leaveOpen: true);
        string text = FormattableString.Invariant(
            $"{{\"c\":{{\"fr\":{final.Frame},\"t\":{final.Time:R},\"score\":{final.Score},\"level\":{final.Level},\"lives\":{final.Lives},\"hull\":{final.Hull:R},\"objects\":{final.Objects},\"places\":\"{final.Places:x16}\",\"random\":\"{final.Random:x16}\"}}}}\n{{\"end\":{{\"frames\":{frames},\"report\":{reportJson}}}}}\n");
        zip.Write(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>
    /// Ends the current compressed part so that the file, as it stands, is a whole gzip file; later
    /// lines go into a new part. Returns the file's length at that point (-1 once recording stopped).
    /// </summary>
    public long EndPart()
    {
        if (closed || Failed) return -1;
        try
        {
            buffered.Flush();
            zip.Dispose();
            file.Flush();
            long at = file.Length;
            zip = new GZipStream(file, CompressionLevel.SmallestSize, leaveOpen: true);
            buffered = new BufferedStream(zip, 1 << 16);
            return at;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Stop(e);
            return -1;
        }
    }

    /// <summary>Hands what was written so far to the system, so a kill loses nothing before this point.</summary>
    public void Flush()
    {
        if (closed || Failed) return;
        try
        {
            buffered.Flush();
            file.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { Stop(e); }
    }

    /// <summary>Ends the file cleanly (whatever was written stays playable). Safe to call more than once.</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        if (!Failed)
        {
            try
            {
                buffered.Flush();
                zip.Dispose();
                file.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { Stop(e); }
        }
        try { file.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Stop(e); }
    }

    public void Dispose() => Close();

    void Emit(ReadOnlySpan<byte> bytes)
    {
        if (closed || Failed) return;
        try { buffered.Write(bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { Stop(e); }
    }

    void Stop(Exception e)
    {
        if (Failed) return;
        Failed = true;
        (log ?? new ConsoleErrorLog()).Warn($"the recording {Path} stopped: {e.Message}; the game goes on");
        // The streams are left as they are: closing them would only try the same write again.
        try { file.Dispose(); } catch (Exception) { }
    }

    void Field(string name, float v)
    {
        Comma(); Put("\""); Put(name); Put("\":"); Put(v);
    }

    void Field(string name, long v)
    {
        Comma(); Put("\""); Put(name); Put("\":"); Put(v);
    }

    void Comma()
    {
        if (length > 1) Put(",");
    }

    void Put(string s)
    {
        for (int i = 0; i < s.Length; i++) line[length++] = (byte)s[i];
    }

    void Put(long v)
    {
        v.TryFormat(line.AsSpan(length), out int n, default, CultureInfo.InvariantCulture);
        length += n;
    }

    // The shortest text that reads back as the same number, so a replay is exact.
    void Put(float v)
    {
        v.TryFormat(line.AsSpan(length), out int n, "R", CultureInfo.InvariantCulture);
        length += n;
    }

    void Put(double v)
    {
        v.TryFormat(line.AsSpan(length), out int n, "R", CultureInfo.InvariantCulture);
        length += n;
    }

    void PutHex(ulong v)
    {
        v.TryFormat(line.AsSpan(length), out int n, "x16", CultureInfo.InvariantCulture);
        length += n;
    }
}
