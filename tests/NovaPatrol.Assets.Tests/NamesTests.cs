using System.Text.Json;

namespace NovaPatrol.Assets.Tests;

/// <summary>The names the game asks for must all be there, spelled exactly as the scene spells them.</summary>
public class NamesTests
{
    /// <summary>
    /// Yields fixed names first, then the numbered families, whose ranges must grow when the game
    /// gains a sprite.
    /// </summary>
    static IEnumerable<string> RequiredSprites()
    {
        string[] fixedNames =
        [
            "background", "starsFar", "starsNear", "myShip", "engines", "shieldBall", "shieldRing",
            "b1", "l1", "s1", "p1", "particleSpark", "particleGlow", "particleDebris", "shockwave", "flash",
            "title", "lifeIcon", "bombIcon", "joystickKnob", "gaugeFrame", "gaugeFill", "pauseBand", "houseAd", "bannerAd",
        ];
        foreach (string n in fixedNames) yield return n;
        // Numbers 27 and 28 are gaps in the series, which leaves 32 aliens; ArtLibraryTests relies
        // on alien27 being unknown.
        for (int n = 1; n <= 34; n++) if (n is not (27 or 28)) yield return "alien" + n;
        for (int n = 1; n <= 9; n++) yield return "alienShot" + n;
        for (int n = 1; n <= 8; n++) yield return "myShot" + n;
        for (int n = 1; n <= 8; n++) yield return "g" + n;
    }

    /// <summary>
    /// Spelling counts here: "laserBuller" matches the field in playerCon, and SoundLibraryTests
    /// expects "laserBullet" to be unknown.
    /// </summary>
    static readonly string[] RequiredClips =
    [
        "singBullet", "multBullet", "flameBullet", "axeBullet", "laserBuller", "machineGunSound",
        "bonusSound", "lilBangSound", "bonusLifeSound", "killPop", "bombBoom", "myMusic",
    ];

    [Fact]
    public void Every_name_the_game_uses_is_provided()
    {
        var missing = new List<string>();
        foreach (string n in RequiredSprites()) if (!ArtLibrary.Has(n)) missing.Add("sprite " + n);
        foreach (string n in RequiredClips) if (!SoundLibrary.Has(n)) missing.Add("clip " + n);
        Assert.Empty(missing);
        // A set drops repeats, so the counts differ if the library lists a sprite twice.
        Assert.Equal(ArtLibrary.SpriteNames.Count, new HashSet<string>(ArtLibrary.SpriteNames).Count);
    }

    [Fact]
    public void Every_sprite_and_clip_the_scene_data_names_is_provided()
    {
        // The scene and template files name sprites as "sprite": "x" or "sprite": { "name": "x" }, slider
        // pictures as "fill"/"frame", and clips as "clip": "x". Each must be one this library makes.
        var missing = new List<string>();
        var files = new List<string>(SceneFiles());
        // The check must see the game's own data, or it proves nothing.
        Assert.Contains(files, f => Path.GetFileName(f) == "scene.json");
        Assert.Contains(files, f => Path.GetFileName(f) == "templates.json");
        foreach (string file in files)
        {
            // The parser rejects comments and trailing commas by default; these options let the
            // data files use them.
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            Walk(doc.RootElement, Path.GetFileName(file), missing);
            // Every template but the invisible wave spawner shows something: a picture or particles, on itself or a child.
            if (Path.GetFileName(file) == "templates.json")
                foreach (var t in doc.RootElement.GetProperty("templates").EnumerateArray())
                    if (t.GetProperty("name").GetString() is string name && name != "wave" && !Shows(t)) missing.Add($"templates.json: \"{name}\" shows nothing");
        }
        Assert.Empty(missing);
    }

    /// <summary>
    /// Looks for the property's presence alone, on the object or at any depth below it; whether the
    /// sprite's name exists is left to Walk.
    /// </summary>
    static bool Shows(JsonElement o)
    {
        if (o.TryGetProperty("sprite", out _) || o.TryGetProperty("particles", out _)) return true;
        if (o.TryGetProperty("children", out var children))
            foreach (var c in children.EnumerateArray()) if (Shows(c)) return true;
        return false;
    }

    static void Walk(JsonElement e, string file, List<string> missing)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var x in e.EnumerateArray()) Walk(x, file, missing);
            return;
        }
        if (e.ValueKind != JsonValueKind.Object) return;
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name is "sprite" or "fill" or "frame" && SpriteName(p.Value) is string s && !ArtLibrary.Has(s))
                missing.Add($"{file}: sprite \"{s}\"");
            // A picture made as a strip of frames must be cut and played as one (an artist's file of
            // the same name is cut by what the data says): otherwise the whole strip shows squeezed, or stands still.
            else if (p.Name == "sprite" && p.Value.ValueKind == JsonValueKind.Object && SpriteName(p.Value) is string strip
                && FramesOf(strip) is > 1 and int frames
                && !(p.Value.TryGetProperty("frames", out var f) && f.GetInt32() == frames && p.Value.TryGetProperty("fps", out var fps) && fps.GetSingle() > 0))
                missing.Add($"{file}: sprite \"{strip}\" is a strip of {frames} frames: give it \"frames\": {frames} and an \"fps\"");
            if (p.Name == "clip" && p.Value.ValueKind == JsonValueKind.String && !SoundLibrary.Has(p.Value.GetString()!))
                missing.Add($"{file}: clip \"{p.Value.GetString()}\"");
            Walk(p.Value, file, missing);
        }
    }

    static readonly Dictionary<string, int> Frames = new();
    static int FramesOf(string name)
    {
        lock (Frames)
        {
            if (!Frames.TryGetValue(name, out int n)) Frames[name] = n = ArtLibrary.Generate(name).Frames;
            return n;
        }
    }

    /// <summary>
    /// Accepts both spellings, "x" and { "name": "x" }; any other shape gives null, meaning there
    /// is no name to check.
    /// </summary>
    static string? SpriteName(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString(),
        JsonValueKind.Object when v.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String => n.GetString(),
        _ => null,
    };

    /// <summary>
    /// Climbs from the test's output folder to the one holding NovaPatrol.slnx, then lists the JSON
    /// files directly in its assets folder. If either folder is missing the result is empty, and
    /// the caller's Contains checks fail rather than pass on nothing.
    /// </summary>
    static IEnumerable<string> SceneFiles()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "NovaPatrol.slnx"))) dir = dir.Parent;
        if (dir == null) return [];
        string assets = Path.Combine(dir.FullName, "assets");
        return Directory.Exists(assets) ? Directory.GetFiles(assets, "*.json") : [];
    }
}
