using System.Text.Json;

namespace NovaPatrol.Engine;

/// <summary>
/// Integer preferences in a small JSON object ({"high": 1650, "music": 1}). Every change is written
/// at once and atomically (temporary file, flush, rename), so a crash never leaves half a file. A
/// damaged file is set aside as NAME.bad, the defaults are used and one warning is logged; a folder
/// that cannot be written warns once and the game plays on.
/// </summary>
public sealed class JsonFilePreferences : IPreferences
{
    readonly string path;
    readonly IErrorLog log;
    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    bool writeWarned;

    public JsonFilePreferences(string path, IErrorLog log)
    {
        this.path = Path.GetFullPath(path);
        this.log = log;
        Load();
    }

    public string FilePath => path;

    /// <summary>Every stored value, as read and as set since.</summary>
    public IReadOnlyDictionary<string, int> Values => values;

    /// <summary>The default place: $XDG_CONFIG_HOME (else ~/.config) / novapatrol / prefs.json.</summary>
    public static string DefaultPath()
    {
        string? root = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrWhiteSpace(root) || !Path.IsPathRooted(root))
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            root = OperatingSystem.IsWindows()
                ? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData)
                : Path.Combine(home, ".config");
        }
        return Path.Combine(root, "novapatrol", "prefs.json");
    }

    public int GetInt(string key, int defaultValue) => values.TryGetValue(key, out int v) ? v : defaultValue;
    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        values[key] = value;
        Save();
    }

    void Load()
    {
        if (Directory.Exists(path)) { SetAside("a folder stands where the file should be"); return; }
        if (!File.Exists(path)) return;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"it cannot be read ({e.Message})");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
            var read = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                    throw new FormatException($"\"{p.Name}\" is not a whole number");
                read[p.Name] = v;
            }
            foreach (var kv in read) values[kv.Key] = kv.Value;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            SetAside(e.Message);
        }
    }

    void SetAside(string why)
    {
        string bad = path + ".bad";
        string outcome;
        try
        {
            // An older damaged file gives way, but a folder is somebody's: it is never deleted,
            // the damaged file goes beside it under a numbered name instead.
            for (int n = 1; Directory.Exists(bad) && n < 1000; n++) bad = $"{path}.bad.{n}";
            if (File.Exists(bad)) File.Delete(bad);
            if (Directory.Exists(path)) Directory.Move(path, bad); else File.Move(path, bad);
            outcome = $"moved it to {bad}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            outcome = $"could not move it aside ({e.Message})";
        }
        log.Warn($"preferences file {path} is damaged ({why}); {outcome}; using defaults");
    }

    void Save()
    {
        string tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    json.WriteStartObject();
                    foreach (var kv in values) json.WriteNumber(kv.Key, kv.Value);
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
            log.Warn($"cannot store preferences in {path}: {e.Message.TrimEnd('.')}; settings will not be kept");
        }
    }
}
