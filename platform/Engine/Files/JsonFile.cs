using System.Text.Json;
using System.Text.Unicode;

namespace NovaPatrol.Engine;

/// <summary>
/// One reader for the game's JSON files (scene, templates, configuration, preferences, recording
/// lines): the file is checked for kind and size before it is read, must be UTF-8 (a byte-order mark
/// is allowed), and every fault names the file and the entry, as "file: entry: what is wrong".
/// </summary>
public sealed class JsonFile : IDisposable
{
    /// <summary>The largest data file read: far beyond any real scene, far below what would hurt.</summary>
    public const long DefaultMaxBytes = 16 * InputFile.Megabyte;

    readonly JsonDocument doc;

    JsonFile(string name, JsonDocument doc)
    {
        Name = name;
        this.doc = doc;
    }

    /// <summary>The file as messages name it.</summary>
    public string Name { get; }
    public JsonEntry Root => new(this, "file", doc.RootElement);

    /// <summary>Reads and parses a file. Throws <see cref="SceneDataException"/> naming the file.</summary>
    public static JsonFile Read(string path, long maxBytes = DefaultMaxBytes, string? name = null)
    {
        name ??= path;
        byte[] bytes;
        try { bytes = InputFile.ReadAll(path, maxBytes); }
        catch (InputFileException e) { throw new SceneDataException(name, "file", e.Message); }
        return Parse(name, bytes);
    }

    /// <summary>Parses text already read (a line of a recording, for one). Throws <see cref="SceneDataException"/>.</summary>
    public static JsonFile Parse(string name, ReadOnlyMemory<byte> bytes, string entry = "file")
    {
        var span = bytes.Span;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        if (!Utf8.IsValid(bytes.Span)) throw new SceneDataException(name, entry, "not valid UTF-8 text");
        try
        {
            var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 64 };
            var file = new JsonFile(name, JsonDocument.Parse(bytes, options));
            // An escape like \ud800 alone is valid JSON but no text: reading it (even comparing a key
            // with it) throws far from here. Only a file with escapes in it can hold one.
            if (bytes.Span.IndexOf("\\u"u8) >= 0 && LoneSurrogate(file.Root) is var (at, key))
            {
                file.Dispose();
                throw new SceneDataException(name, at == "file" ? entry : entry == "file" ? at : $"{entry}: {at}",
                    $"{(key ? "a key holds" : "holds")} an escape that is no character (half of a UTF-16 pair, alone)");
            }
            return file;
        }
        catch (JsonException e)
        {
            throw new SceneDataException(name, entry, $"not valid JSON ({e.Message.TrimEnd('.')})");
        }
    }

    /// <summary>The first entry whose text (or one of whose keys) does not decode to valid UTF-16, or null.</summary>
    static (string Entry, bool Key)? LoneSurrogate(JsonEntry e)
    {
        switch (e.Kind)
        {
            case JsonValueKind.String:
                try { e.Value.GetString(); }
                catch (InvalidOperationException) { return (e.Name, false); }
                return null;
            case JsonValueKind.Object:
                foreach (var p in e.Value.EnumerateObject())
                {
                    string key;
                    try { key = p.Name; }
                    catch (InvalidOperationException) { return (e.Name, true); }
                    if (LoneSurrogate(new JsonEntry(e.File, e.Name == "file" ? key : $"{e.Name}.{key}", p.Value)) is { } inner) return inner;
                }
                return null;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var v in e.Value.EnumerateArray())
                    if (LoneSurrogate(new JsonEntry(e.File, $"{e.Name}[{i++}]", v)) is { } inner) return inner;
                return null;
            default:
                return null;
        }
    }

    public void Dispose() => doc.Dispose();
}
