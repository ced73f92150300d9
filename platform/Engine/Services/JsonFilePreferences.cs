using System.Text.Json;

namespace NovaPatrol.Engine;

/// <summary>
/// Integer preferences in a small JSON object ({"high": 1650, "music": 1}). Every change is written
/// at once and atomically (temporary file, flush, rename), so a crash never leaves half a file. A
/// damaged file is set aside as NAME.bad (NAME.bad.1 and on when older ones are there), the defaults
/// are used and one warning is logged; a folder that cannot be written warns once and the game plays
/// on. A link is written through to its target; a folder, device, pipe or socket standing where the
/// file should be is never read, moved or replaced. Two windows may share the file: each write takes
/// the file's lock, reads what is stored and puts only this run's changes over it (a key kept highest,
/// the high score, keeps the higher of the two), so neither window undoes the other's settings.
/// </summary>
public sealed class JsonFilePreferences : IPreferences
{
    /// <summary>A preferences file holds a few numbers; anything larger is not one.</summary>
    public const long MaxBytes = InputFile.Megabyte;

    readonly string path;
    readonly IErrorLog log;
    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    // The keys this run has set since its last write: only these go over what another window stored.
    readonly HashSet<string> changed = new(StringComparer.Ordinal);
    bool writeWarned, readOnly;

    /// <summary>Keys whose stored value never goes down when two windows write (the high score).</summary>
    public IReadOnlySet<string> KeptHighest { get; init; } = new HashSet<string>();

    public JsonFilePreferences(string path, IErrorLog log)
    {
        this.path = Path.GetFullPath(path);
        this.log = log;
        Load();
    }

    public string FilePath => path;

    /// <summary>Every stored value, as read and as set since.</summary>
    public IReadOnlyDictionary<string, int> Values => values;

    /// <summary>The default place (see <see cref="GamePlaces"/>), or null when the system gives none.</summary>
    public static string? DefaultPath() => GamePlaces.Current().PrefsFile;

    public int GetInt(string key, int defaultValue) => values.TryGetValue(key, out int v) ? v : defaultValue;
    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        values[key] = value;
        changed.Add(key);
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
            foreach (var kv in Read(path)) values[kv.Key] = kv.Value;
        }
        catch (SceneDataException e)
        {
            SetAside(e.Message[(e.File.Length + 2)..]);
        }
    }

    static Dictionary<string, int> Read(string path)
    {
        using var json = JsonFile.Read(path, MaxBytes);
        var read = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var p in json.Root.Object().Members()) read[p.Key] = p.Whole();
        return read;
    }

    void SetAside(string why) =>
        log.Warn($"preferences file {path} is damaged ({why}); {DamagedFile.SetAside(path)}; using defaults");

    /// <summary>
    /// What to store: the file as another window may have left it, with this run's changes over it;
    /// this run's values alone when the file is not there or cannot be read.
    /// </summary>
    Dictionary<string, int> Merged(string target)
    {
        Dictionary<string, int> stored;
        try { stored = FileKinds.Of(target) == PathKind.File ? Read(target) : new(values, StringComparer.Ordinal); }
        catch (SceneDataException) { stored = new(values, StringComparer.Ordinal); }
        foreach (string key in changed)
        {
            int mine = values[key];
            stored[key] = KeptHighest.Contains(key) && stored.TryGetValue(key, out int theirs) && theirs > mine ? theirs : mine;
        }
        return stored;
    }

    void Save()
    {
        if (readOnly) return;
        try
        {
            string target = AtomicFile.Resolve(path);
            using (FileLock.Take(target)) AtomicFile.Write(path, Serialise(Merged(target)));
            changed.Clear();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (writeWarned) return;
            writeWarned = true;
            log.Warn($"cannot store preferences in {path}: {e.Message.TrimEnd('.')}; settings will not be kept");
        }
    }

    static byte[] Serialise(Dictionary<string, int> values)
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
