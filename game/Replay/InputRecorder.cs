using System.Globalization;

namespace NovaPatrol.Game;

/// <summary>
/// Writes a run as JSON lines: the seed and device first, then each frame's delta time and input.
/// Lines are formatted into one reused buffer, so recording allocates nothing per frame.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    public const int Version = 1;
    readonly StreamWriter writer;
    readonly char[] line = new char[512];
    int length;
    float lastDpi;

    public InputRecorder(string path, ulong seed, DeviceProfile device, IReadOnlyDictionary<string, int>? prefs = null)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        writer = new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false), 1 << 16);
        lastDpi = device.Dpi;
        writer.Write(string.Create(CultureInfo.InvariantCulture,
            $"{{\"seed\":{seed},\"version\":{Version},\"game\":\"NovaPatrol\",\"desktop\":{(device.IsDesktop ? 1 : 0)},\"accel\":{(device.HasAccelerometer ? 1 : 0)},\"dpi\":{device.Dpi},\"sw\":{device.ScreenWidth},\"sh\":{device.ScreenHeight}{PrefsText(prefs)}}}"));
        writer.Write('\n');
    }

    // The stored preferences the run started from, so its replay meets the same high score and notices.
    static string PrefsText(IReadOnlyDictionary<string, int>? prefs)
    {
        if (prefs == null) return "";
        var sb = new System.Text.StringBuilder(",\"prefs\":{");
        bool first = true;
        foreach (var (key, value) in prefs.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append(System.Text.Json.JsonSerializer.Serialize(key)).Append(':').Append(value.ToString(CultureInfo.InvariantCulture));
        }
        return sb.Append('}').ToString();
    }

    public void Write(long frame, in FrameInput f)
    {
        length = 0;
        Put("{\"f\":"); Put(frame);
        Put(",\"dt\":"); Put(f.Delta);
        Put(",\"k\":"); Put((long)f.Keys);
        Put(",\"px\":"); Put(f.Pointer.X);
        Put(",\"py\":"); Put(f.Pointer.Y);
        Put(",\"pd\":"); Put(f.PointerDown ? 1 : 0);
        Put(",\"ax\":"); Put(f.Acceleration.X);
        Put(",\"ay\":"); Put(f.Acceleration.Y);
        Put(",\"az\":"); Put(f.Acceleration.Z);
        Put(",\"fo\":"); Put(f.Focused ? 1 : 0);
        Put(",\"sw\":"); Put(f.ScreenWidth);
        Put(",\"sh\":"); Put(f.ScreenHeight);
        if (f.Dpi != lastDpi) { Put(",\"dpi\":"); Put(f.Dpi); lastDpi = f.Dpi; }
        Put("}\n");
        writer.Write(line, 0, length);
    }

    void Put(string s)
    {
        s.CopyTo(0, line, length, s.Length);
        length += s.Length;
    }

    void Put(long v)
    {
        v.TryFormat(line.AsSpan(length), out int n, default, CultureInfo.InvariantCulture);
        length += n;
    }

    // The shortest text that reads back as the same float, so a replay is exact.
    void Put(float v)
    {
        v.TryFormat(line.AsSpan(length), out int n, "R", CultureInfo.InvariantCulture);
        length += n;
    }

    public void Dispose()
    {
        writer.Flush();
        writer.Dispose();
    }
}
