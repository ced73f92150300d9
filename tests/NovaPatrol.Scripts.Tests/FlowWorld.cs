using NovaPatrol.Assets;
using NovaPatrol.Engine;
using NovaPatrol.Scripts;

namespace NovaPatrol.Scripts.Tests;

/// <summary>
/// Worlds for the tests: the real scene and templates as the game loads them, and a clock to run
/// them frame by frame at 60 frames a second.
/// </summary>
public static class FlowWorld
{
    public const float Frame = 1f / 60f;

    static readonly ClipLibrary Clips = BuildClips();

    static ClipLibrary BuildClips()
    {
        var lib = new ClipLibrary();
        foreach (var name in SoundLibrary.ClipNames) lib.Add(new AudioClip(name, SoundLibrary.LengthOf(name)));
        return lib;
    }

    /// <summary>Loads assets/scene.json and assets/templates.json into a new world (with a record of its own).</summary>
    public static World Load(ulong seed = 1, IPreferences? prefs = null, IAudioSink? audio = null, IErrorLog? log = null, ScoreTable? scores = null)
    {
        var services = new Services { Log = log ?? new MemoryErrorLog(), Prefs = prefs ?? new MemoryPreferences(), Audio = audio ?? NullAudioSink.Instance };
        if (scores != null) services.Scores = scores;
        var world = new World(seed, services) { HonourCollectionRequests = false, State = new GameRecord() };
        string dir = Path.Combine(AppContext.BaseDirectory, "assets");
        new SceneLoader(ScriptRegistry.Create(), null, Clips).Load(world, Path.Combine(dir, "scene.json"), Path.Combine(dir, "templates.json"));
        return world;
    }

    /// <summary>
    /// A bare world with just the templates waves, aliens, alien shots and bonuses need: a body and the
    /// game's component each, no pictures or colliders. "alien1" has the scale (2, 2, 1) so that a
    /// wave's size factor shows as a product.
    /// </summary>
    public static World Small(ulong seed = 1)
    {
        var world = new World(seed, new Services { Log = new MemoryErrorLog() }) { State = new GameRecord() };
        world.AddTemplate(Template("wave", "alien", () => new waveScript(), body: false));
        var alien = Template("alien1", "alien", () => new alienShip());
        alien.Def.Scale = new System.Numerics.Vector3(2, 2, 1);
        world.AddTemplate(alien);
        world.AddTemplate(Template("alien7", "alien", () => new alienShip()));
        for (int n = 1; n <= 9; n++) world.AddTemplate(Template("alienShot" + n, "alienShot", () => new alienShot()));
        foreach (var b in BonusNames) world.AddTemplate(Template(b, "bonus", () => new bonusScript()));
        return world;
    }

    public static readonly string[] BonusNames = ["b1", "l1", "s1", "p1", "g1", "g2", "g3", "g4", "g5", "g6", "g7", "g8"];

    static Template Template(string name, string tag, Func<Component> create, bool body = true)
    {
        var def = new ObjectDef { Name = name, Tag = tag, Body = body };
        def.Components.Add(new ComponentDef(create().GetType().Name, create));
        return new Template(def);
    }

    /// <summary>A menu that is in the world but never set up: its level code runs on a bare world's generator alone.</summary>
    public static menu BareMenu(World world)
    {
        var go = new GameObject("menu");
        var m = go.AddComponent(new menu());
        world.Add(go);
        return m;
    }

    public static menu Menu(World world) => world.Find("menu")!.GetComponent<menu>()!;

    /// <summary>A text of the scene, found by its name.</summary>
    public static UiText Text(World world, string name) => (UiText)world.Find(name)!.Ui!;

    /// <summary>Runs whole frames until at least that much more game time has passed.</summary>
    public static void Run(World world, double seconds)
    {
        double end = world.Time.Time + seconds - 1e-6;
        while (world.Time.Time < end) world.Step(Frame);
    }

    /// <summary>A key held for one frame and let go the next, as a player's tap.</summary>
    public static void Press(World world, Key key)
    {
        world.Input.SetKey(key, true);
        world.Step(Frame);
        world.Input.SetKey(key, false);
        world.Step(Frame);
    }

    /// <summary>Runs frames until the condition holds or the time is up; true if it held.</summary>
    public static bool RunUntil(World world, Func<bool> done, double maxSeconds)
    {
        double end = world.Time.Time + maxSeconds;
        while (world.Time.Time < end)
        {
            if (done()) return true;
            world.Step(Frame);
        }
        return done();
    }

    public static int Count(World world, string tag) => world.CountWithTag(tag);

    public static int CountNamed(World world, string name)
    {
        int n = 0;
        foreach (var go in world.Objects) if (!go.IsDestroyed && go.Name == name) n++;
        return n;
    }
}
