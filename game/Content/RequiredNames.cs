using NovaPatrol.Engine;

namespace NovaPatrol.Game;

/// <summary>
/// Another assets folder may change what the objects and templates hold, but it must keep every one
/// the shipped data has, of the same kind: the game's code looks them up by name and takes their
/// text, image or slider, their components and their parts (body, sprite, sound, collider) as given,
/// so a missing or changed one would only fail in the middle of play, every frame. It may add to
/// them, never take away. Checked before anything is built, against the copy of the shipped files
/// built into the game, so the files beside the executable, edited in place, are held to it too.
/// </summary>
public static class RequiredNames
{
    public static void Check(AssetFolder given, List<ObjectDef> templates, SceneLoader.SceneFile scene, SceneLoader reader)
    {
        byte[] shippedTemplates = Shipped("templates.json"), shippedScene = Shipped("scene.json");
        // The usual case, the data as shipped, costs one comparison of bytes.
        if (Same(given.TemplatesPath, shippedTemplates) && Same(given.ScenePath, shippedScene)) return;
        Compare(given.TemplatesPath, "template", Index(templates), Index(reader.ReadTemplates("the shipped templates.json", shippedTemplates)));
        Compare(given.ScenePath, "object", Index(scene.Objects), Index(reader.ReadScene("the shipped scene.json", shippedScene).Objects));
    }

    static byte[] Shipped(string name)
    {
        using var stream = typeof(RequiredNames).Assembly.GetManifestResourceStream("shipped/" + name)
            ?? throw new InvalidOperationException($"the game was built without its copy of {name}");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    static bool Same(string path, byte[] shipped)
    {
        try { return InputFile.ReadAll(path, shipped.Length + 1L).AsSpan().SequenceEqual(shipped); }
        catch (InputFileException) { return false; }
    }

    static void Compare(string file, string kind, Dictionary<string, ObjectDef> have, Dictionary<string, ObjectDef> want)
    {
        foreach (var (name, shipped) in want)
        {
            if (!have.TryGetValue(name, out var mine)) throw new RunFailure(ExitCodes.BadAssets, $"{file}: {kind} \"{name}\" is missing");
            if (Lacks(shipped, mine) is string lack) throw new RunFailure(ExitCodes.BadAssets, $"{file}: {kind} \"{name}\": {lack}");
        }
    }

    /// <summary>What <paramref name="mine"/> lacks that the game's code expects of <paramref name="shipped"/>, or null.</summary>
    static string? Lacks(ObjectDef shipped, ObjectDef mine)
    {
        if (shipped.Ui != null && mine.Ui?.GetType() != shipped.Ui.GetType())
            return $"must be a {UiKind(shipped.Ui)}, as the game's code uses it (not {(mine.Ui == null ? "without a \"ui\"" : "a " + UiKind(mine.Ui))})";
        foreach (var c in shipped.Components)
            if (!mine.Components.Exists(m => m.Type == c.Type)) return $"must keep its component \"{c.Type}\"";
        if (shipped.Body && !mine.Body) return "must keep its body";
        if (shipped.Sprite != null && mine.Sprite == null) return "must keep its sprite";
        if (shipped.Audio != null && mine.Audio == null) return "must keep its audio";
        if (shipped.Collider != null && mine.Collider == null) return "must keep its collider";
        if (shipped.Particles != null && mine.Particles == null) return "must keep its particles";
        return null;
    }

    static string UiKind(UiElement e) => e switch
    {
        UiText => "text",
        UiImage => "image",
        UiSlider => "slider",
        UiPanel => "panel",
        _ => e.GetType().Name,
    };

    // Children are found by name too, so they count as much as top-level entries.
    static Dictionary<string, ObjectDef> Index(List<ObjectDef> objects)
    {
        var into = new Dictionary<string, ObjectDef>(StringComparer.Ordinal);
        Add(objects, into);
        return into;
    }

    static void Add(List<ObjectDef> objects, Dictionary<string, ObjectDef> into)
    {
        foreach (var o in objects)
        {
            into.TryAdd(o.Name, o);
            Add(o.Children, into);
        }
    }
}
