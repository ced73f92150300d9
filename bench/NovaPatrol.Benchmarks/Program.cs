using NovaPatrol.Engine;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace NovaPatrol.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--census") { Census(); return; }
        // A short job run in this process: a few minutes for the whole set, figures good to a few per cent.
        var config = DefaultConfig.Instance.AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
    }

    /// <summary>How crowded each field is: contacts and narrow-phase pair tests of one step.</summary>
    static void Census()
    {
        var only = Environment.GetEnvironmentVariable("CENSUS_BODIES");
        foreach (int n in only != null ? [int.Parse(only)] : new[] { 500, 1000, 2000, 4000, 8000 })
        {
            var bench = new PhysicsStepBenchmark { Bodies = n };
            bench.SetUp();
            int contacts = bench.Step();
            int warm = only != null ? 30000 : 3000;
            for (int k = 0; k < warm; k++) bench.Step();
            // The best and the middle of 15 batches of 200 steps: other work on a shared machine only
            // ever adds time.
            var batches = new double[15];
            for (int b = 0; b < batches.Length; b++)
            {
                long start = System.Diagnostics.Stopwatch.GetTimestamp();
                for (int k = 0; k < 200; k++) bench.Step();
                batches[b] = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds / 200;
            }
            System.Array.Clear(PhysicsWorld.Phase); System.Array.Clear(PhysicsWorld.Counts);
            for (int k = 0; k < 2000; k++) bench.Step();
            Console.WriteLine("  phases us: " + string.Join(" ", PhysicsWorld.Phase.Select(t => (t * 1e6 / System.Diagnostics.Stopwatch.Frequency / 2000).ToString("F1"))));
            Console.WriteLine($"  rows {PhysicsWorld.Counts[0]/2000} iterations {PhysicsWorld.Counts[1]/2000} queries {PhysicsWorld.Counts[2]/2000}");
            System.Array.Sort(batches);
            Console.WriteLine($"{n} bodies: {contacts} contacts, {bench.PairTests} pair tests, {batches[0]:F3} ms a step at best, {batches[7]:F3} in the middle");
        }
    }
}
