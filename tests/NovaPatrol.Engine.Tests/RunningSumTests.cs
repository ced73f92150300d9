namespace NovaPatrol.Engine.Tests;

public class RunningSumTests
{
    // The grid's running sum skips runs of empty buckets eight or four at a time: it must leave exactly what
    // the plain loop leaves, at every length (the tail past the last four) and whatever the pattern,
    // and touch nothing past the length it was given.
    [Theory]
    [InlineData("", 0)]
    [InlineData("3", 1)]
    [InlineData("0 0 0 0 0 0 0 0 0", 9)]
    [InlineData("0 0 0 0 2 0 0 0 0 0 0 1 0", 13)]
    [InlineData("1 0 0 0 0 0 0 0 0 0 0 0 0 0 0 5 7", 17)]
    [InlineData("4 1 0 2 9 9 9 9 0 0 0 0 3", 13)]
    [InlineData("0 0 0 0 0 0 6 0 8 8 8 8", 10)]
    [InlineData("0 0 0 0 0 0 0 5 0 0 0 0 0 0 0 0 0 0 0 0 1 0 0", 23)]
    [InlineData("0 0 0 0 0 0 0 0 3 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 9", 24)]
    public void Leaves_what_the_plain_loop_leaves(string counts, int length)
    {
        int[] values = counts.Length == 0 ? [] : counts.Split(' ').Select(int.Parse).ToArray();
        int[] expected = (int[])values.Clone();
        for (int k = 0, sum = 0; k < length; k++) expected[k] = sum += expected[k];
        PhysicsWorld.RunningSum(values, length);
        Assert.Equal(expected, values);
    }

    [Fact]
    public void A_length_past_the_counts_is_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => PhysicsWorld.RunningSum(new int[3], 4));
}
