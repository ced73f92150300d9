using NovaPatrol.Game;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>The step-time histogram behind the report's warm frame time: good to 1 % from microseconds to seconds.</summary>
public class StepTimesTests
{
    [Theory]
    [InlineData(new double[] { 5.2 }, 0.5, 5.2)]                      // a headless frame
    [InlineData(new double[] { 6, 6, 6, 15_000 }, 0.5, 6)]            // one slow frame does not move the median
    [InlineData(new double[] { 6, 6, 6, 15_000 }, 0.99, 15_000)]      // a windowed frame's work, far up the scale
    [InlineData(new double[] { 0.01, 0.02 }, 0.5, 0.1)]               // below the scale: its first bucket
    public void Percentiles_come_within_one_per_cent(double[] steps, double fraction, double expected)
    {
        var times = new StepTimes();
        foreach (var s in steps) times.Add(s);
        Assert.InRange(times.Percentile(fraction), expected * 0.99, expected * 1.01);
    }

    [Fact]
    public void No_steps_give_zero()
    {
        Assert.Equal(0, new StepTimes().Percentile(0.5));
    }
}
