using BenchmarkDotNet.Attributes;
using NovaPatrol.Engine;

namespace NovaPatrol.Benchmarks;

/// <summary>
/// One scheduler tick of a 60 Hz frame with 10,000 calls pending, spread over a second: about 167
/// come due each tick and go back in the queue, as repeats or as one-shot calls that schedule again.
/// </summary>
[MemoryDiagnoser]
public class SchedulerBenchmark
{
    public const int Pending = 10_000;

    sealed class Ticker : Component
    {
        public int runs;
        void Tick() => runs++;
        void Again()
        {
            runs++;
            Invoke(nameof(Again), 1f);
        }
    }

    World world = null!;

    [Params("repeating", "oneShotAgain")]
    public string Calls { get; set; } = "repeating";

    [GlobalSetup]
    public void SetUp()
    {
        world = new World(1, new Services { Log = new MemoryErrorLog() });
        for (int i = 0; i < Pending; i++)
        {
            var ticker = new Ticker();
            var go = new GameObject("ticker");
            go.AddComponent(ticker);
            world.Add(go);
            float first = i / (float)Pending;
            if (Calls == "repeating") ticker.InvokeRepeating("Tick", first, 1f);
            else ticker.Invoke("Again", first);
        }
        for (int i = 0; i < 120; i++) Tick();
    }

    [Benchmark]
    public int Tick()
    {
        var time = world.Time;
        time.Time += 1.0 / 60;
        time.FrameCount++;
        world.Scheduler.RunDue();
        return world.Scheduler.PendingCount;
    }
}
