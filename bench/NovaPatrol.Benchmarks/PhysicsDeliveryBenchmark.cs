using BenchmarkDotNet.Attributes;
using NovaPatrol.Engine;

namespace NovaPatrol.Benchmarks;

/// <summary>
/// The physics step of the crowded playfield with a listener on every body, so that every contact
/// is put in order, looked up in the last step's pairs and delivered to both sides, as in the game.
/// </summary>
[MemoryDiagnoser]
public class PhysicsDeliveryBenchmark
{
    sealed class Listener : Component
    {
        public int Heard;
        public override void OnTriggerEnter(GameObject other) => Heard++;
        public override void OnTriggerStay(GameObject other) => Heard++;
    }

    World world = null!;
    List<GameObject> objects = null!;
    float dt = GameTime.FixedDeltaTime;

    [Params(2000)]
    public int Bodies { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        world = new World(1, new Services { Log = new MemoryErrorLog() });
        objects = GameField.Fill(world, Bodies);
        foreach (var go in objects) go.AddComponent(new Listener());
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
