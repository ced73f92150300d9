using BenchmarkDotNet.Attributes;
using NovaPatrol.Engine;

namespace NovaPatrol.Benchmarks;

/// <summary>
/// One physics step (move every body, find and deliver contacts) over a field of moving trigger bodies.
/// Bodies step forward and back on alternate calls, so the crowd stays where it was put however long
/// the run.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    World world = null!;
    List<GameObject> objects = null!;
    float dt = GameTime.FixedDeltaTime;

    [Params(500, 1000, 2000, 4000, 8000)]
    public int Bodies { get; set; }

    /// <summary>1: all over the playfield, as the game has them. Larger: the same density over a wider field.</summary>
    [Params(1f)]
    public float Spread { get; set; } = 1f;

    public int PairTests => world.Physics.LastPairTests;

    [GlobalSetup]
    public void SetUp()
    {
        world = new World(1, new Services { Log = new MemoryErrorLog() });
        objects = GameField.Fill(world, Bodies, Spread);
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
