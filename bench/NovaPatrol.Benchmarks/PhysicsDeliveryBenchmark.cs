using BenchmarkDotNet.Attributes;
using NovaPatrol.Engine;

namespace NovaPatrol.Benchmarks;

/// <summary>
/// The physics step of the crowded playfield with a listener on every body, so that every contact
/// is put in order, looked up in the last step's pairs and delivered to both sides, as in the game.
/// </summary>
public class PhysicsDeliveryBenchmark : PhysicsCrowd
{
    sealed class Listener : Component
    {
        public int Heard;
        public override void OnTriggerEnter(GameObject other) => Heard++;
        public override void OnTriggerStay(GameObject other) => Heard++;
    }

    [Params(2000)]
    public int Bodies { get; set; }

    [GlobalSetup]
    public void SetUp() => Build(Bodies, 1f, static () => new Listener());
}
