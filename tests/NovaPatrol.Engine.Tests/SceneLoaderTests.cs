/*
 * Checks that SceneLoader turns a scene file and a template file into a working World, and that
 * faulty data is refused with an error naming the file and the entry at fault. A test usually
 * passes JSON fragments to Write, which wraps them into two files in a temporary folder, then runs
 * a fresh Loader on them against a new test world. The good cases inspect the objects, references,
 * particles and sounds that result. The faulty ones expect a SceneDataException and read its File,
 * Entry and Message.
 */
using System.Numerics;

namespace NovaPatrol.Engine.Tests;

public sealed class SceneLoaderTests : IDisposable
{
#pragma warning disable CS0649 // the data fills these
    /// <summary>
    /// Target for the "fields" data, with one field per kind of value or reference the tests load:
    /// numbers, an array, a template, another object, a control, a child and a clip. The JSON keys
    /// are these field names exactly, so renaming one here breaks the scenes below.
    /// </summary>
    sealed class Holder : Component
    {
        public int count;
        public float speed;
        public int[] pattern = [];
        public Template? prefab;
        public GameObject? target;
        public UiText? label;
        public GameObject? flame;
        public AudioClip? clip;
        /// <summary>
        /// Named by the "boss.press" click handler in the good scene, so it is reached through its
        /// name in the data and not by a call in this class.
        /// </summary>
        public void press() { }
    }
#pragma warning restore CS0649

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// folder and Dispose removes it afterwards. That is why Write can reuse the same two file
    /// names.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("scene-test-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    static SceneLoader Loader()
    {
        var clips = new ClipLibrary();
        clips.Add(new AudioClip("boom", 0.5f));
        // Only the component type "holder" and the clip "boom" are registered here. The fault
        // cases rely on that: "nope" and "silence" must stay unknown.
        return new SceneLoader(new ComponentRegistry().Register<Holder>("holder"), new ParticlePresets(), clips);
    }

    (string Scene, string Templates) Write(string objects, string templates, string? contacts = null)
    {
        var scene = Path.Combine(dir, "scene.json");
        var temps = Path.Combine(dir, "templates.json");
        // With two dollar signs only doubled braces are filled in, so single ones remain plain
        // JSON. The objects text goes between the array brackets as it is: it may hold several
        // entries parted by commas, or broken JSON for a fault case. Leaving contacts out lets the
        // ship and alien layers touch.
        File.WriteAllText(scene, $$"""{"layers":["ship","alien"],"contacts":{{contacts ?? """[["ship","alien"]]"""}},"objects":[{{objects}}]}""");
        File.WriteAllText(temps, $$"""{"templates":[{{templates}}]}""");
        return (scene, temps);
    }

    /// <summary>
    /// Serves as the valid template wherever the fault lies in the scene, so that the template file
    /// cannot be what fails. Its count of 2 differs from the boss's 3, which shows that a copy
    /// takes its values from the template.
    /// </summary>
    const string GoodTemplate = """{"name":"shot","tag":"alienShot","layer":"alien","collider":{"circle":0.2},"body":true,"components":[{"type":"holder","fields":{"count":2}}]}""";

    [Fact]
    public void A_good_scene_loads_with_its_references_resolved()
    {
        // The boss comes first yet refers to the ship and the score, which are listed after it, so
        // references can only be resolved once the later objects exist.
        var (scene, temps) = Write(
            """
            {"name":"boss","position":[1,2,0],"components":[{"type":"holder","fields":{
                "count":3,"speed":1.5,"pattern":[90,-1,270],"prefab":{"template":"shot"},"target":{"ref":"ship"},
                "label":{"ref":"score"},"flame":{"child":"engines"},"clip":{"clip":"boom"}}}],
             "children":[{"name":"engines","position":[0,-1,0]}]},
            {"name":"ship","layer":"ship","collider":{"box":[1,2]},"body":true},
            {"name":"score","ui":{"kind":"text","text":"Score 0","anchorMin":[0,0.9],"anchorMax":[0.5,1],"onClick":"boss.press"}}
            """, GoodTemplate);
        var world = TestWorld.Create();
        Loader().Load(world, scene, temps);

        var boss = world.Find("boss")!.GetComponent<Holder>()!;
        Assert.Equal((3, 1.5f), (boss.count, boss.speed));
        Assert.Equal([90, -1, 270], boss.pattern);
        // Same instead of Equal from here on: a reference must be the very object the world holds,
        // not a lookalike built a second time.
        Assert.Same(world.GetTemplate("shot"), boss.prefab);
        Assert.Same(world.Find("ship"), boss.target);
        Assert.Same(world.Find("score")!.Ui, boss.label);
        Assert.Same(world.Find("engines"), boss.flame);
        Assert.Equal("boom", boss.clip!.Name);
        // The child's place is given relative to its parent: (1,2,0) plus (0,-1,0) is (1,1,0).
        Assert.Equal(new Vector3(1, 1, 0), boss.flame!.Position);
        Assert.Same(boss, world.Find("score")!.Ui!.OnClick.Target);
        var shot = world.Instantiate("shot", Vector3.Zero, 0);
        Assert.Equal(2, shot.GetComponent<Holder>()!.count);
        Assert.Equal("alienShot", shot.Tag);
        // The contacts list names the pair as ship, alien, while this asks with the alien layer
        // first, so the pair has to count in either order.
        Assert.True(world.Physics.Contacts.Touches(shot.Collider!.Layer, world.Find("ship")!.Collider!.Layer));
    }

    /// <summary>
    /// Each row holds one fault, and the file without the fault is valid, so the error can have
    /// only one source. The last column is a part of the expected entry, not the whole of it; a
    /// text such as "sprite.color" after the object's name also pins the property. It is empty for
    /// the entry without a name, as there is no name to quote.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Faults => new()
    {
        // name, scene objects, templates, where ("scene" or "templates") and the entry named
        { "unknown component", """{"name":"a","components":[{"type":"nope"}]}""", GoodTemplate, "scene", "object \"a\"" },
        { "unknown component in a template", """{"name":"a"}""", """{"name":"t","components":[{"type":"nope"}]}""", "templates", "template \"t\"" },
        { "unknown property", """{"name":"a","colour":[1,1,1]}""", GoodTemplate, "scene", "object \"a\"" },
        { "a size that never grows", """{"name":"a"}""", """{"name":"fx","particles":{"size":[0,16],"sizeEase":0}}""", "templates", "template \"fx\"" },
        { "unknown property of a child", """{"name":"a","children":[{"name":"kid","bogus":1}]}""", GoodTemplate, "scene", "\"kid\"" },
        { "unknown sprite property", """{"name":"a","sprite":{"name":"x","glow":1}}""", GoodTemplate, "scene", "object \"a\"" },
        { "unknown field", """{"name":"a","components":[{"type":"holder","fields":{"nope":1}}]}""", GoodTemplate, "scene", "object \"a\"" },
        { "a position with text in it", """{"name":"a","position":[0,"x",0]}""", GoodTemplate, "scene", "object \"a\"" },
        { "a position of two numbers", """{"name":"a","position":[0,1]}""", GoodTemplate, "scene", "object \"a\"" },
        { "a rotation as text", """{"name":"a","rotation":"left"}""", GoodTemplate, "scene", "object \"a\"" },
        { "a negative radius", """{"name":"a","layer":"ship","collider":{"circle":-1}}""", GoodTemplate, "scene", "object \"a\"" },
        { "text in a whole-number field", """{"name":"a","components":[{"type":"holder","fields":{"count":"lots"}}]}""", GoodTemplate, "scene", "object \"a\"" },
        { "a bad field value in a template", """{"name":"a"}""", """{"name":"t","components":[{"type":"holder","fields":{"count":"lots"}}]}""", "templates", "template \"t\"" },
        { "a missing template", """{"name":"a","components":[{"type":"holder","fields":{"prefab":{"template":"ghost"}}}]}""", GoodTemplate, "scene", "object \"a\"" },
        { "a missing template named by a template", """{"name":"a"}""", """{"name":"t","components":[{"type":"holder","fields":{"prefab":{"template":"ghost"}}}]}""", "templates", "template \"t\"" },
        { "a missing scene object", """{"name":"a","components":[{"type":"holder","fields":{"target":{"ref":"nobody"}}}]}""", GoodTemplate, "scene", "object \"a\"" },
        { "a missing child", """{"name":"a","components":[{"type":"holder","fields":{"flame":{"child":"engines"}}}]}""", GoodTemplate, "scene", "object \"a\"" },
        { "a missing clip", """{"name":"a","components":[{"type":"holder","fields":{"clip":{"clip":"silence"}}}]}""", GoodTemplate, "scene", "object \"a\"" },
        { "a control with no such method", """{"name":"a","ui":{"kind":"text","onClick":"a.fly"}}""", GoodTemplate, "scene", "object \"a\"" },
        { "unknown layer", """{"name":"a","layer":"nowhere","collider":{"circle":1}}""", GoodTemplate, "scene", "object \"a\"" },
        { "unknown layer in a template", """{"name":"a"}""", """{"name":"t","layer":"nowhere","collider":{"circle":1}}""", "templates", "template \"t\"" },
        { "a collider without a layer", """{"name":"a","collider":{"circle":1}}""", GoodTemplate, "scene", "object \"a\"" },
        { "two objects of one name", """{"name":"a"},{"name":"a"}""", GoodTemplate, "scene", "object \"a\"" },
        { "an entry without a name", """{"tag":"x"}""", GoodTemplate, "scene", "" },
        { "not JSON", """{"name":"a",""", GoodTemplate, "scene", "file" },
        // numbers the engine cannot run: a rate that would loop for ever, a burst that spins at restart
        { "a particle rate beyond any effect", """{"name":"a"}""", """{"name":"fx","particles":{"rate":1e30,"emitFor":1}}""", "templates", "template \"fx\" > particles.rate" },
        { "a burst beyond the particle limit", """{"name":"a"}""", """{"name":"fx","particles":{"burst":1e9}}""", "templates", "template \"fx\" > particles.burst" },
        { "a sprite with a fraction of frames", """{"name":"a","sprite":{"name":"x","frames":2.5}}""", GoodTemplate, "scene", "object \"a\" > sprite.frames" },
        { "a radius beyond the playfield's reach", """{"name":"a","layer":"ship","collider":{"circle":1e20}}""", GoodTemplate, "scene", "object \"a\" > collider.circle" },
        { "a colour above full", """{"name":"a","sprite":{"name":"x","color":[1,2,1]}}""", GoodTemplate, "scene", "object \"a\" > sprite.color" },
        { "a field number past any count or speed", """{"name":"a","components":[{"type":"holder","fields":{"speed":1e30}}]}""", GoodTemplate, "scene", "object \"a\" > field speed" },
    };

    [Theory, MemberData(nameof(Faults))]
    public void A_fault_in_the_data_names_the_file_and_the_entry(string name, string objects, string templates, string where, string entry)
    {
        // The name only labels the case in the test results; the discard marks it as used on
        // purpose.
        _ = name;
        var (scene, temps) = Write(objects, templates);
        // Assert.Throws accepts this exact exception type only, so a JSON or file exception that
        // escapes the loader unwrapped fails the case.
        var e = Assert.Throws<SceneDataException>(() => Loader().Load(TestWorld.Create(), scene, temps));
        Assert.Equal(where == "scene" ? scene : temps, e.File);
        // An empty entry text is contained in any string, so for the unnamed object this line
        // checks nothing beyond Entry not being null.
        Assert.Contains(entry, e.Entry);
        Assert.StartsWith(e.File, e.Message);
    }

    [Fact]
    public void A_scene_object_is_called_an_object_whatever_its_folder_is_called()
    {
        // A modder's folder named after templates once made every scene fault read as a template's.
        string folder = Path.Combine(dir, "my-templates");
        Directory.CreateDirectory(folder);
        string scene = Path.Combine(folder, "scene.json"), temps = Path.Combine(folder, "templates.json");
        File.WriteAllText(scene, """{"objects":[{"name":"background","sprite":{"name":"bg","glow":1}}]}""");
        File.WriteAllText(temps, $$"""{"templates":[{{GoodTemplate}}]}""");
        var e = Assert.Throws<SceneDataException>(() => Loader().Load(TestWorld.Create(), scene, temps));
        // Compared whole, so the entry must start with "object" and carry no further text, unlike
        // the part match used for the table of faults.
        Assert.Equal("object \"background\"", e.Entry);
    }

    [Theory]
    [InlineData("a byte that is not UTF-8")]
    [InlineData("larger than any scene")]
    public void A_damaged_file_is_named_as_a_whole(string damage)
    {
        var (scene, temps) = Write("""{"name":"a"}""", GoodTemplate);
        // The first form pads a string with the full size limit in bytes, so the text around it
        // pushes the file over. In the second, 0xE9 opens a three-byte UTF-8 sequence but a quote
        // follows it, which makes the bytes invalid. Neither file can be read far enough to blame
        // an object, hence the entry "file".
        File.WriteAllBytes(scene, damage == "larger than any scene"
            ? [.. "{\"objects\":[],\"pad\":\""u8, .. new byte[JsonFile.DefaultMaxBytes], .. "\"}"u8]
            : [.. "{\"objects\":[{\"name\":\"a"u8, 0xE9, .. "\"}]}"u8]);
        var e = Assert.Throws<SceneDataException>(() => Loader().Load(TestWorld.Create(), scene, temps));
        Assert.Equal((scene, "file"), (e.File, e.Entry));
    }

    [Fact]
    public void A_good_file_with_a_byte_order_mark_loads()
    {
        var (scene, temps) = Write("""{"name":"a"}""", GoodTemplate);
        // The old bytes are read in full while the argument is built, before the file is opened
        // for writing, so the mark can be put in front of the same file.
        File.WriteAllBytes(scene, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(scene)]);
        var world = TestWorld.Create();
        Loader().Load(world, scene, temps);
        Assert.NotNull(world.Find("a"));
    }

    [Fact]
    public void An_unknown_layer_in_the_contacts_is_named()
    {
        var (scene, temps) = Write("""{"name":"a"}""", GoodTemplate, """[["ship","ghosts"]]""");
        var e = Assert.Throws<SceneDataException>(() => Loader().Load(TestWorld.Create(), scene, temps));
        // A bad pair belongs to no object, so the entry is the section's name and the unknown
        // layer appears in the message instead.
        Assert.Equal("contacts", e.Entry);
        Assert.Contains("ghosts", e.Message);
    }

    [Fact]
    public void A_blast_front_grows_fast_then_slows_and_sparks_fly_point_first()
    {
        var (scene, temps) = Write("""{"name":"a"}""",
            """{"name":"fx","particles":{"burst":6,"speed":[3,3],"spread":360,"size":[0,16],"sizeEase":3,"align":true}}""");
        var world = TestWorld.Create();
        Loader().Load(world, scene, temps);
        var fx = world.Instantiate("fx", Vector3.Zero, 0).Particles!;

        // The burst is out as soon as the copy is spawned, with no step of the world in between.
        Assert.Equal(6, fx.AliveCount);
        foreach (var p in fx.Alive)
        {
            // The picture points up (90 degrees) before it is turned: turned, it points along the flight.
            float pointing = (p.Rotation + 90f) * MathF.PI / 180f;
            // The dot product of two unit vectors is 1 only when they point the same way. A
            // rotation of 0 gives 90 degrees, or (0, 1), so that particle must fly straight up.
            // The fixed speed of 3 keeps the velocity from being zero, which could not be
            // normalised.
            Assert.Equal(1f, Vector2.Dot(Vector2.Normalize(p.Velocity), new Vector2(MathF.Cos(pointing), MathF.Sin(pointing))), 3);
        }
        // The expected sizes follow 16 * (1 - (1 - t)^3): halfway that is 16 * (1 - 0.125) = 14,
        // so seven eighths of the growth is over by half the life.
        Assert.Equal((0f, 14f, 16f), (fx.Settings.SizeAt(0), fx.Settings.SizeAt(0.5f), fx.Settings.SizeAt(1)));
    }

    [Fact]
    public void A_spawned_effect_carries_and_plays_its_sound()
    {
        var (scene, temps) = Write("""{"name":"a"}""", """{"name":"bang","audio":{"clip":"boom","playOnAwake":true}}""");
        var world = TestWorld.Create();
        Loader().Load(world, scene, temps);
        var fx = world.Instantiate("bang", Vector3.Zero, 0);
        Assert.Equal("boom", fx.Audio!.Clip?.Name);
        Assert.True(fx.Audio.IsPlaying);
        // Clearing the clip on the live copy leaves a mark that would show in its next life if the
        // spawn did not set the clip again from the template.
        fx.Audio.Clip = null;
        world.Destroy(fx);
        world.Step(1);
        var again = world.Instantiate("bang", Vector3.Zero, 0);
        // This must hold for the two checks after it to mean anything: a newly built object would
        // have its clip anyway, while a reused one has it only if spawning restores it.
        Assert.Same(fx, again);
        Assert.Equal("boom", again.Audio!.Clip?.Name);
        Assert.True(again.Audio.IsPlaying);
    }
}
