/*
 * Spoils one entry in a copy of the game's JSON assets, starts a short headless run on the copy
 * and expects it to be refused with one line that names the entry. Spoils lists the damage, the
 * asset it is done to and the message; the test picks the edit by words in the damage's
 * description and finds the entry with Named. The copies lie in a temporary folder, so the real
 * assets are never changed.
 */
using System.Text.Json.Nodes;
using NovaPatrol.Game;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>
/// Scene data that is well formed but not what the game's code binds to by name: the loader stops
/// it with exit 4 naming the entry, instead of letting it throw every frame of play.
/// </summary>
public sealed class SceneKindTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("novapatrol-kinds-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Searches depth first, an entry before its children, and returns the first match. The object
    /// is the live node, so edits to it change the parsed document. A missing name throws, so a
    /// renamed asset fails the test instead of leaving the data unspoiled.
    /// </summary>
    static JsonObject Named(JsonArray list, string name)
    {
        foreach (var node in list)
        {
            var o = node!.AsObject();
            if ((string?)o["name"] == name) return o;
            if (o["children"] is JsonArray kids && Find(kids, name) is { } found) return found;
        }
        throw new InvalidOperationException($"no entry {name}");

        // Turns the exception from a branch without the name into null, so that the search moves
        // on to the next sibling.
        static JsonObject? Find(JsonArray kids, string name)
        {
            try { return Named(kids, name); } catch (InvalidOperationException) { return null; }
        }
    }

    public static TheoryData<string, string, string> Spoils => new()
    {
        // what is done to the data, the file, what the message says
        { "the names of the score text and a life icon swapped", "scene.json", "object \"score\": must be a text" },
        { "the score text's ui block deleted", "scene.json", "object \"score\": must be a text" },
        { "the ship's components deleted", "scene.json", "object \"myShip\": must keep its component \"HullFlash\"" },
        { "an alien's component deleted", "templates.json", "template \"alien2\": must keep its component \"alienShip\"" },
        { "the background's sprite deleted", "scene.json", "object \"background\": must keep its sprite" },
    };

    /// <summary>
    /// The descriptions also steer the switch below: a reworded row that matches no case falls to
    /// the default and removes the background's sprite.
    /// </summary>
    [Theory, MemberData(nameof(Spoils))]
    public void Data_the_game_cannot_bind_to_is_refused_at_load(string spoil, string file, string says)
    {
        string root = Path.Combine(AppContext.BaseDirectory, "assets");
        string assets = Path.Combine(dir, "assets");
        Directory.CreateDirectory(assets);
        foreach (var f in Directory.GetFiles(root, "*.json")) File.Copy(f, Path.Combine(assets, Path.GetFileName(f)));
        string path = Path.Combine(assets, file);
        var data = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        var list = data[file == "scene.json" ? "objects" : "templates"]!.AsArray();
        switch (spoil)
        {
            // The swap goes through a third name. Renaming ls3 to score first would leave two
            // entries called score, and Named would find whichever comes first.
            case var s when s.Contains("swapped"):
                Named(list, "score")["name"] = "tmp";
                Named(list, "ls3")["name"] = "score";
                Named(list, "tmp")["name"] = "ls3";
                break;
            case var s when s.Contains("ui block"): Named(list, "score").Remove("ui"); break;
            case var s when s.Contains("ship's"): Named(list, "myShip").Remove("components"); break;
            case var s when s.Contains("alien's"): Named(list, "alien2").Remove("components"); break;
            default: Named(list, "background").Remove("sprite"); break;
        }
        File.WriteAllText(path, data.ToJsonString());

        var stderr = new StringWriter();
        int code = GameProgram.Run(["--headless", "--frames", "60", "--assets", assets], new StringWriter(), stderr);
        Assert.Equal(ExitCodes.BadAssets, code);
        Assert.Contains(says, stderr.ToString());
        // One line in all shows that loading stopped at the entry, with no further errors from
        // frames played.
        Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
