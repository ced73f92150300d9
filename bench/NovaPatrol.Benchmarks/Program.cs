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

    /// <summary>How crowded each field is: contacts and exact pair tests of one step, and a quick timing.</summary>
    static void Census()
    {
        foreach (int n in new[] { 500, 1000, 2000, 4000, 8000 })
        {
            var bench = new PhysicsStepBenchmark { Bodies = n };
            bench.SetUp();
            int contacts = bench.Step();
            for (int k = 0; k < 3000; k++) bench.Step();
            // The best and the middle of 15 batches of 200 steps: other work on a shared machine only
            // ever adds time.
            var batches = new double[15];
            for (int b = 0; b < batches.Length; b++)
            {
                long start = System.Diagnostics.Stopwatch.GetTimestamp();
                for (int k = 0; k < 200; k++) bench.Step();
                batches[b] = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds / 200;
            }
            System.Array.Sort(batches);
            Console.WriteLine($"{n} bodies: {contacts} contacts, {bench.PairTests} pair tests, {batches[0]:F3} ms a step at best, {batches[7]:F3} in the middle");
        }
    }
}
