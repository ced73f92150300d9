using System.Numerics;

namespace NovaPatrol.Engine.Tests;

/// <summary>Small builders shared by the engine tests: a world with a log we can read, objects and templates.</summary>
static class TestWorld
{
    public static World Create(out MemoryErrorLog log, ulong seed = 1)
    {
        log = new MemoryErrorLog();
        return new World(seed, new Services { Log = log });
    }

    public static World Create() => Create(out _);

    public static GameObject Object(string name, params Component[] components)
    {
        var go = new GameObject(name);
        foreach (var c in components) go.AddComponent(c);
        return go;
    }

    /// <summary>An object with a circle collider on a layer, at a position.</summary>
    public static GameObject Circle(string name, int layer, Vector2 at, float radius = 0.5f, params Component[] components)
    {
        var go = Object(name, components);
        go.LocalPosition = new Vector3(at, 0);
        go.Collider = new Collider { Shape = ColliderShape.Circle, Radius = radius, Layer = layer };
        return go;
    }

    public static GameObject Box(string name, int layer, Vector2 at, Vector2 size, float rotation = 0, params Component[] components)
    {
        var go = Object(name, components);
        go.LocalPosition = new Vector3(at, 0);
        go.LocalRotation = rotation;
        go.Collider = new Collider { Shape = ColliderShape.Box, Size = size, Layer = layer };
        return go;
    }

    /// <summary>A template of one component type with data field values, as the loader would make it.</summary>
    public static Template Template<T>(World world, string name, Action<ObjectDef>? configure = null, params (string Field, object Value)[] fields)
        where T : Component, new()
    {
        var plan = new ObjectDef { Name = name };
        var comp = new ComponentDef(typeof(T).Name, static () => new T());
        foreach (var (field, value) in fields) comp.Fields[field] = new PlainValue(value);
        plan.Components.Add(comp);
        configure?.Invoke(plan);
        var t = new Template(plan);
        world.AddTemplate(t);
        return t;
    }

    /// <summary>Runs frames of a quarter second: a step that is exact in binary, so due times land on frames.</summary>
    public static void Frames(this World world, int count, float dt = 0.25f)
    {
        for (int i = 0; i < count; i++) world.Step(dt);
    }
}

/// <summary>Writes what happens to it into a shared journal, so tests can check the order of hooks across objects.</summary>
class Probe : Component
{
    public List<string> Journal = new();
    public string Label = "";

    protected void Note(string what) => Journal.Add($"{Label}{what}@{World.Time.FrameCount}");

    public override void Awake() => Note("Awake");
    public override void Start() => Note("Start");
    public override void Update() => Note("Update");
    public override void OnTriggerEnter(GameObject other) => Note("Enter:" + other.Name);
    public override void OnTriggerStay(GameObject other) => Note("Stay:" + other.Name);
}
