using BenchmarkDotNet.Attributes;

namespace NovaPatrol.Benchmarks;

/// <summary>The physics step of crowds from 500 to 8,000 bodies with no components, so nothing is delivered.</summary>
public class PhysicsStepBenchmark : PhysicsCrowd
{
    [Params(500, 1000, 2000, 4000, 8000)]
    public int Bodies { get; set; }

    /// <summary>
    /// False: every body on the playfield, so the crowd, and its contacts, thicken with the count.
    /// True: the field grows with the count, keeping 2,000 bodies' density, to show how the step
    /// itself scales.
    /// </summary>
    [Params(false, true)]
    public bool SameDensity { get; set; }

    [GlobalSetup]
    public void SetUp() => Build(Bodies, SameDensity ? MathF.Sqrt(Bodies / 2000f) : 1f);
}
