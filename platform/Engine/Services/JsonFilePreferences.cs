using System.Text.Json;

namespace NovaPatrol.Engine;

/// <summary>
/// Integer preferences in a small JSON object ({"high": 1650, "music": 1}). Every change is written
/// at once and atomically (temporary file, flush, rename), so a crash never leaves half a file. A
/// damaged file is set aside as NAME.bad (NAME.bad.1 and on when older ones are there), the defaults
/// are used and one warning is logged; a folder that cannot be written warns once and the game plays
/// on. A link is written through to its target; a folder, device, pipe or socket standing where the
/// file should be is never read, moved or replaced.
/// </summary>
public sealed class JsonFilePreferences : IPreferences
{
    /// <summary>A preferences file holds a few numbers; anything larger is not one.</summary>
    public const long MaxBytes = InputFile.Megabyte;

    readonly string path;
    readonly IErrorLog log;
    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    bool writeWarned, readOnly;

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
        switch (FileKinds.Of(path))
        {
            case PathKind.Missing:
                // A link that leads nowhere is written through when the time comes; one that loops is damage.
                if (new FileInfo(path).LinkTarget != null)
                {
                    try { File.ResolveLinkTarget(path, returnFinalTarget: true); }
                    catch (IOException e) { SetAside($"it cannot be opened ({e.Message.TrimEnd('.')})"); }
                }
                return;
            case PathKind.Folder:
            case PathKind.Special:
                readOnly = true;
                log.Warn($"preferences file {path} is not a regular file; it is left alone and settings will not be kept");
                return;
        }
        try
        {
            using var json = JsonFile.Read(path, MaxBytes);
            var root = json.Root.Object();
            var read = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var p in root.Members()) read[p.Key] = p.Whole();
            foreach (var kv in read) values[kv.Key] = kv.Value;
        }
        catch (SceneDataException e)
        {
            SetAside(e.Message[(e.File.Length + 2)..]);
        }
    }

    void SetAside(string why) =>
        log.Warn($"preferences file {path} is damaged ({why}); {DamagedFile.SetAside(path)}; using defaults");

    void Save()
    {
        if (readOnly) return;
        try { AtomicFile.Write(path, Serialise()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (writeWarned) return;
            writeWarned = true;
            log.Warn($"cannot store preferences in {path}: {e.Message.TrimEnd('.')}; settings will not be kept");
        }
    }

    byte[] Serialise()
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var kv in values) json.WriteNumber(kv.Key, kv.Value);
            json.WriteEndObject();
        }
        return stream.ToArray();
    }
}
