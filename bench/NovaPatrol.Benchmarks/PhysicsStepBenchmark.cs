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

    /// <summary>
    /// False: every body on the playfield, so the crowd, and its contacts, thicken with the count.
    /// True: the field grows with the count, keeping 2,000 bodies' density, to show how the step
    /// itself scales.
    /// </summary>
    [Params(false, true)]
    public bool SameDensity { get; set; }

    public int PairTests => world.Physics.LastPairTests;

    [GlobalSetup]
    public void SetUp()
    {
        world = new World(1, new Services { Log = new MemoryErrorLog() });
        objects = GameField.Fill(world, Bodies, SameDensity ? MathF.Sqrt(Bodies / 2000f) : 1f);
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
