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
        if (args.Length > 0 && args[0] == "--seek") { SeekBenchmark.Run(); return; }
        // A short job run in this process: a few minutes for the whole set, figures good to a few per cent.
        var config = DefaultConfig.Instance.AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
    }

    /// <summary>
    /// How crowded each field is: contacts and exact pair tests of one step, and a quick timing;
    /// for the small crowds of the game itself, the plain search and the grid side by side, so the
    /// crowd size up to which the step searches plainly can be read off.
    /// </summary>
    static void Census()
    {
        Console.WriteLine($"the step searches plainly up to {NovaPatrol.Engine.PhysicsWorld.DefaultPlainSearchUpTo} colliders");
        foreach (int n in new[] { 25, 50, 100, 150, 200, 300, 400 })
        {
            // Interleaved, so a busy moment on a shared machine falls on both.
            var plain = new PhysicsStepBenchmark { Bodies = n, PlainSearchUpTo = int.MaxValue };
            var grid = new PhysicsStepBenchmark { Bodies = n, PlainSearchUpTo = 0 };
            plain.SetUp();
            grid.SetUp();
            Batch(plain, 3000);
            Batch(grid, 3000);
            double plainBest = double.MaxValue, gridBest = double.MaxValue;
            for (int round = 0; round < 15; round++)
            {
                plainBest = Math.Min(plainBest, Batch(plain, 400));
                gridBest = Math.Min(gridBest, Batch(grid, 400));
            }
            Console.WriteLine($"{n} bodies: {plain.Step()} contacts; plain {plainBest * 1000:F2} us a step at best ({plain.PairTests} pair tests), grid {gridBest * 1000:F2} us ({grid.PairTests})");
        }
        foreach (int n in new[] { 500, 1000, 2000, 4000, 8000 })
        {
            var bench = new PhysicsStepBenchmark { Bodies = n };
            bench.SetUp();
            int contacts = bench.Step();
            for (int k = 0; k < 3000; k++) bench.Step();
            // The best and the middle of 15 batches of 200 steps: other work on a shared machine only
            // ever adds time.
            var batches = new double[15];
            for (int b = 0; b < batches.Length; b++) batches[b] = Batch(bench, 200);
            System.Array.Sort(batches);
            Console.WriteLine($"{n} bodies: {contacts} contacts, {bench.PairTests} pair tests, {batches[0]:F3} ms a step at best, {batches[7]:F3} in the middle");
        }
    }

    /// <summary>Milliseconds a step over a batch of steps.</summary>
    static double Batch(PhysicsCrowd bench, int steps)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int k = 0; k < steps; k++) bench.Step();
        return System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds / steps;
    }
}
