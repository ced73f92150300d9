using NovaPatrol.Desktop;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>
/// The window's frame due times: a period apart whatever the wake-up's lateness, so the rate holds
/// at 60; a stall longer than a frame starts afresh instead of rushing frames to make up for it.
/// </summary>
public sealed class FramePacerTests
{
    [Theory]
    [InlineData(1000, 1010, 1100)]   // on time: the next due time, a period on
    [InlineData(1000, 1099, 1100)]   // just before it
    [InlineData(1000, 1130, 1100)]   // woke late: the next frame still falls due a period after the last
    [InlineData(1000, 1199, 1100)]   // late by just under a period
    [InlineData(1000, 1250, 1250)]   // late by more than a period: from now, no burst to catch up
    [InlineData(0, 5000, 5000)]      // the first frame
    [InlineData(9000, 1000, 1100)]   // a due time ahead of the clock (never more than a period away)
    public void Each_frame_falls_due_a_period_after_the_last_unless_it_stalled(long due, long now, long expected) =>
        Assert.Equal(expected, FramePacer.Next(due, now, 100));
}
