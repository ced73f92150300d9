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
        foreach (int n in new[] { 500, 1000, 2000, 4000, 8000 })
        {
            var bench = new PhysicsStepBenchmark { Bodies = n };
            bench.SetUp();
            int contacts = bench.Step();
            for (int k = 0; k < 3000; k++) bench.Step();
            var sw = System.Diagnostics.Stopwatch.StartNew();
            for (int k = 0; k < 200; k++) bench.Step();
            Console.WriteLine($"{n} bodies: {contacts} contacts, {bench.PairTests} pair tests, {sw.Elapsed.TotalMilliseconds / 200:F3} ms a step (rough)");
        }
    }
}
