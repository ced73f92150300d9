using System.Numerics;
using System.Text.Json;

namespace NovaPatrol.Game;

/// <summary>
/// A recorded run read back whole before the first frame: the seed, the device and every frame.
/// A frame line may leave out what did not change since the line before. Anything malformed is
/// reported with its line number.
/// </summary>
public sealed class ReplayFile
{
    ReplayFile(ulong seed, DeviceProfile device, FrameInput[] frames, IReadOnlyDictionary<string, int>? prefs)
    {
        Prefs = prefs;
        Seed = seed;
        Device = device;
        Frames = frames;
    }

    public ulong Seed { get; }
    /// <summary>The stored preferences the recorded run started from, when the recording holds them.</summary>
    public IReadOnlyDictionary<string, int>? Prefs { get; }
    public DeviceProfile Device { get; }
    public FrameInput[] Frames { get; }

    static readonly string[] HeaderKeys = ["seed", "version", "game", "desktop", "accel", "dpi", "sw", "sh", "prefs"];
    static readonly string[] FrameKeys = ["f", "dt", "k", "px", "py", "pd", "ax", "ay", "az", "fo", "sw", "sh", "dpi"];

    public static ReplayFile Read(string path)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException(path, 0, "cannot read: " + e.Message);
        }
        return Parse(path, lines);
    }

    public static ReplayFile Parse(string file, IReadOnlyList<string> lines)
    {
        int n = 0;
        while (n < lines.Count && lines[n].Length > 0) n++;
        for (int i = n; i < lines.Count; i++)
            if (lines[i].Trim().Length > 0) throw new ReplayFormatException(file, n + 1, "empty line inside the recording");
        if (n == 0) throw new ReplayFormatException(file, 1, "empty file: the first line holds the seed");

        ulong seed;
        DeviceProfile device;
        Dictionary<string, int>? prefs = null;
        using (var head = ParseLine(file, 1, lines[0], HeaderKeys))
        {
            var h = head.RootElement;
            int version = Int(file, 1, h, "version", required: true, 0);
            if (version != InputRecorder.Version) throw new ReplayFormatException(file, 1, $"version {version} is not one this game reads ({InputRecorder.Version})");
            if (!h.TryGetProperty("seed", out var s) || s.ValueKind != JsonValueKind.Number || !s.TryGetUInt64(out seed))
                throw new ReplayFormatException(file, 1, "\"seed\" must be a whole number");
            device = new DeviceProfile(
                Int(file, 1, h, "desktop", false, 1) != 0,
                Int(file, 1, h, "accel", false, 0) != 0,
                Float(file, 1, h, "dpi", 96f),
                Int(file, 1, h, "sw", false, 480),
                Int(file, 1, h, "sh", false, 686));
            if (h.TryGetProperty("prefs", out var p))
            {
                if (p.ValueKind != JsonValueKind.Object) throw new ReplayFormatException(file, 1, "\"prefs\" must be an object of whole numbers");
                prefs = new Dictionary<string, int>(StringComparer.Ordinal);
                foreach (var kv in p.EnumerateObject())
                {
                    if (kv.Value.ValueKind != JsonValueKind.Number || !kv.Value.TryGetInt32(out int v))
                        throw new ReplayFormatException(file, 1, $"prefs \"{kv.Name}\" must be a whole number");
                    prefs[kv.Name] = v;
                }
            }
        }

        var frames = new FrameInput[n - 1];
        var current = new FrameInput
        {
            Acceleration = new Vector3(0, -0.5f, -1f),
            Focused = true,
            ScreenWidth = device.ScreenWidth,
            ScreenHeight = device.ScreenHeight,
            Dpi = device.Dpi,
        };
        for (int i = 1; i < n; i++)
        {
            int lineNo = i + 1;
            using var doc = ParseLine(file, lineNo, lines[i], FrameKeys);
            var e = doc.RootElement;
            long f = Long(file, lineNo, e, "f");
            if (f != i - 1) throw new ReplayFormatException(file, lineNo, $"frame {f} where frame {i - 1} was expected");
            float dt = Float(file, lineNo, e, "dt", float.NaN);
            if (!(dt >= 0 && dt <= 10)) throw new ReplayFormatException(file, lineNo, "\"dt\" must be a number of seconds from 0 to 10");
            current.Delta = dt;
            if (e.TryGetProperty("k", out var k))
            {
                if (k.ValueKind != JsonValueKind.Number || !k.TryGetInt64(out long bits)) throw new ReplayFormatException(file, lineNo, "\"k\" must be a whole number");
                current.Keys = (ulong)bits;
            }
            current.Pointer = new Vector2(Float(file, lineNo, e, "px", current.Pointer.X), Float(file, lineNo, e, "py", current.Pointer.Y));
            current.PointerDown = Int(file, lineNo, e, "pd", false, current.PointerDown ? 1 : 0) != 0;
            current.Acceleration = new Vector3(Float(file, lineNo, e, "ax", current.Acceleration.X),
                Float(file, lineNo, e, "ay", current.Acceleration.Y), Float(file, lineNo, e, "az", current.Acceleration.Z));
            current.Focused = Int(file, lineNo, e, "fo", false, current.Focused ? 1 : 0) != 0;
            current.ScreenWidth = Int(file, lineNo, e, "sw", false, current.ScreenWidth);
            current.ScreenHeight = Int(file, lineNo, e, "sh", false, current.ScreenHeight);
            current.Dpi = Float(file, lineNo, e, "dpi", current.Dpi);
            if (current.ScreenWidth <= 0 || current.ScreenHeight <= 0) throw new ReplayFormatException(file, lineNo, "the screen size must be positive");
            frames[i - 1] = current;
        }
        return new ReplayFile(seed, device, frames, prefs);
    }

    static JsonDocument ParseLine(string file, int line, string text, string[] allowed)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e) { throw new ReplayFormatException(file, line, "not JSON: " + e.Message); }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            doc.Dispose();
            throw new ReplayFormatException(file, line, "each line is a JSON object");
        }
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (Array.IndexOf(allowed, p.Name) < 0)
            {
                string name = p.Name;
                doc.Dispose();
                throw new ReplayFormatException(file, line, $"unknown field \"{name}\"");
            }
        }
        return doc;
    }

    static long Long(string file, int line, JsonElement e, string key)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out long x))
            throw new ReplayFormatException(file, line, $"\"{key}\" must be a whole number");
        return x;
    }

    static int Int(string file, int line, JsonElement e, string key, bool required, int fallback)
    {
        if (!e.TryGetProperty(key, out var v))
        {
            if (required) throw new ReplayFormatException(file, line, $"\"{key}\" is missing");
            return fallback;
        }
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int x))
            throw new ReplayFormatException(file, line, $"\"{key}\" must be a whole number");
        return x;
    }

    static float Float(string file, int line, JsonElement e, string key, float fallback)
    {
        if (!e.TryGetProperty(key, out var v))
        {
            if (float.IsNaN(fallback)) throw new ReplayFormatException(file, line, $"\"{key}\" is missing");
            return fallback;
        }
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float x) || !float.IsFinite(x))
            throw new ReplayFormatException(file, line, $"\"{key}\" must be a number");
        return x;
    }
}
