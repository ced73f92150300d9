using BenchmarkDotNet.Attributes;
using NovaPatrol.Engine;

namespace NovaPatrol.Benchmarks;

/// <summary>
/// One physics step (move every body, find the contacts, tell begins from lasts) over a field of
/// moving trigger bodies. Bodies step forward and back on alternate calls, so the crowd stays where
/// it was put however long the run.
/// </summary>
[MemoryDiagnoser]
public abstract class PhysicsCrowd
{
    World world = null!;
    List<GameObject> objects = null!;
    float dt = GameTime.FixedDeltaTime;

    public int PairTests => world.Physics.LastPairTests;

    /// <summary>The crowd size up to which the step searches plainly (the engine's own choice unless set).</summary>
    public int PlainSearchUpTo { get; set; } = PhysicsWorld.DefaultPlainSearchUpTo;

    /// <summary>Fills the field, gives every body <paramref name="listener"/>'s kind of component if asked, and settles the contacts.</summary>
    protected void Build(int bodies, float spread, Func<Component>? listener = null)
    {
        world = new World(1, new Services { Log = new MemoryErrorLog() });
        world.Physics.PlainSearchUpTo = PlainSearchUpTo;
        objects = GameField.Fill(world, bodies, spread);
        if (listener != null)
            foreach (var go in objects) go.AddComponent(listener());
        for (int i = 0; i < 4; i++) Step();
    }

    [Benchmark]
    public int Step()
    {
        world.Physics.Integrate(objects, dt);
        dt = -dt;
        world.Physics.FindContacts(objects);
        return world.Physics.LastContactCount;
    }
}
