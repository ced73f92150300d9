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

    /// <summary>Loads assets/scene.json and assets/templates.json into a new world (statics reset first).</summary>
    public static World Load(ulong seed = 1, IPreferences? prefs = null)
    {
        GameStatics.Reset();
        var services = new Services { Log = new MemoryErrorLog(), Prefs = prefs ?? new MemoryPreferences() };
        var world = new World(seed, services) { HonourCollectionRequests = false };
        string dir = Path.Combine(AppContext.BaseDirectory, "assets");
        new SceneLoader(ScriptRegistry.Create(), null, Clips).Load(world, Path.Combine(dir, "scene.json"), Path.Combine(dir, "templates.json"));
        return world;
    }

    public static menu Menu(World world) => world.Find("menu")!.GetComponent<menu>()!;

    /// <summary>Runs whole frames until at least that much more game time has passed.</summary>
    public static void Run(World world, double seconds)
    {
        double end = world.Time.Time + seconds - 1e-6;
        while (world.Time.Time < end) world.Step(Frame);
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
