using System.Text.Json;

namespace NovaPatrol.Engine;

/// <summary>
/// One value of a <see cref="JsonFile"/> with the name a message gives it ("links.www",
/// "object \"ship\" > sprite.size"). The typed getters check kind and range and throw
/// <see cref="SceneDataException"/> naming the file and this entry.
/// </summary>
public readonly struct JsonEntry(JsonFile file, string name, JsonElement value, string? key = null)
{
    public JsonFile File { get; } = file;
    public string Name { get; } = name;
    public JsonElement Value { get; } = value;
    public JsonValueKind Kind => Value.ValueKind;

    public SceneDataException Fail(string message) => new(File.Name, Name, message);

    /// <summary>The same value under another name in messages.</summary>
    public JsonEntry Named(string label) => new(File, label, Value);

    string Child(string key) => Name == "file" ? key : $"{Name}.{key}";

    // ---- objects and lists ----

    public JsonEntry Object()
    {
        if (Kind != JsonValueKind.Object) throw Fail("must be an object");
        return this;
    }

    /// <summary>A required member of this object.</summary>
    public JsonEntry this[string key] => TryGet(key, out var e) ? e : throw new SceneDataException(File.Name, Child(key), "missing");

    public bool TryGet(string key, out JsonEntry member)
    {
        Object();
        if (Value.TryGetProperty(key, out var v)) { member = new JsonEntry(File, Child(key), v); return true; }
        member = default;
        return false;
    }

    /// <summary>Refuses any member not in <paramref name="keys"/>.</summary>
    public JsonEntry OnlyKeys(params ReadOnlySpan<string> keys)
    {
        Object();
        foreach (var p in Value.EnumerateObject())
            if (keys.IndexOf(p.Name) < 0) throw new SceneDataException(File.Name, Child(p.Name), "unknown entry");
        return this;
    }

    public IEnumerable<JsonEntry> Members()
    {
        Object();
        return MembersOf(this);
        static IEnumerable<JsonEntry> MembersOf(JsonEntry e)
        {
            foreach (var p in e.Value.EnumerateObject()) yield return new JsonEntry(e.File, e.Child(p.Name), p.Value, p.Name);
        }
    }

    /// <summary>The key of a member got from <see cref="Members"/>, whole even when it holds dots.</summary>
    public string Key { get; } = key ?? name;

    public IEnumerable<JsonEntry> Items()
    {
        if (Kind != JsonValueKind.Array) throw Fail("must be a list");
        return ItemsOf(this);
        static IEnumerable<JsonEntry> ItemsOf(JsonEntry e)
        {
            int i = 0;
            foreach (var v in e.Value.EnumerateArray()) yield return new JsonEntry(e.File, $"{e.Name}[{i++}]", v);
        }
    }

    // ---- values ----

    public string Text()
    {
        if (Kind != JsonValueKind.String) throw Fail("must be text");
        return Value.GetString()!;
    }

    public bool Flag() => Kind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fail("must be true or false"),
    };

    /// <summary>A finite number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public double Number(double min = double.MinValue, double max = double.MaxValue)
    {
        if (Kind != JsonValueKind.Number || !Value.TryGetDouble(out double d) || !double.IsFinite(d)) throw Fail("must be a number");
        if (d < min || d > max) throw Fail($"must be from {Show(min)} to {Show(max)}");
        return d;
    }

    public float Single(float min = -1e9f, float max = 1e9f) => (float)Number(min, max);

    public int Whole(int min = int.MinValue, int max = int.MaxValue)
    {
        if (Kind != JsonValueKind.Number || !Value.TryGetInt64(out long v)) throw Fail("must be a whole number");
        if (v < min || v > max) throw Fail($"must be a whole number from {min} to {max}");
        return (int)v;
    }

    public long Long()
    {
        if (Kind != JsonValueKind.Number || !Value.TryGetInt64(out long v)) throw Fail("must be a whole number");
        return v;
    }

    public ulong Unsigned()
    {
        if (Kind != JsonValueKind.Number || !Value.TryGetUInt64(out ulong v)) throw Fail("must be a whole number");
        return v;
    }

    static string Show(double v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
}
