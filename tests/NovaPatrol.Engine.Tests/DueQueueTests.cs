namespace NovaPatrol.Engine.Tests;

public class DueQueueTests
{
    // The heap of scheduled calls and delayed destroys must hand calls out exactly as a full sort on (due, sequence) would,
    // however pushes and pops interleave: many ties on the due time, a NaN, and a heap that grows.
    [Theory]
    [InlineData(1, 300)]
    [InlineData(7, 2000)]
    public void Pops_come_out_in_due_then_queued_order(int seed, int operations)
    {
        var random = new Random(seed);
        var queue = new DueQueue<ScheduledCall>(4);
        var reference = new List<(double Due, long Seq, ScheduledCall Call)>();
        long seq = 0;
        for (int op = 0; op < operations; op++)
        {
            if (reference.Count == 0 || random.Next(3) > 0)
            {
                double due = random.Next(10) == 0 ? double.NaN : random.Next(20) * 0.5;
                var call = new ScheduledCall();
                queue.Enqueue(call, due, seq);
                reference.Add((due, seq++, call));
                continue;
            }
            reference.Sort((a, b) => a.Due.CompareTo(b.Due) != 0 ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq));
            Assert.True(queue.TryPeek(out var first, out double firstDue));
            Assert.Same(reference[0].Call, first);
            Assert.Equal(reference[0].Due, firstDue);
            queue.Dequeue();
            reference.RemoveAt(0);
        }
        Assert.Equal(reference.Count, queue.Count);
    }
}
