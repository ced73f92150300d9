using NovaPatrol.Game;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>
/// The report's bytes per frame come from a per-thread counter. The window builds its first session
/// on a worker while the window opens and steps it on the main thread, so the figure must start
/// from the stepping thread's own count, not the builder's.
/// </summary>
public sealed class AllocationFigureTests
{
    [Fact]
    public async Task A_session_built_on_one_thread_and_stepped_on_another_reports_a_sane_figure()
    {
        using var session = await Task.Run(() => new GameSession(new GameOptions { Headless = true }, DeviceProfile.Headless(false)));
        double figure = double.NaN;
        // A thread of its own, so nothing this test's thread did before counts either way.
        var stepper = new Thread(() =>
        {
            for (int i = 0; i < 30; i++) session.Step(1 / 60f);
            session.Stop();
            figure = session.AllocatedBytesPerFrame;
        });
        stepper.Start();
        stepper.Join();
        Assert.InRange(figure, 0, 4_000_000);
    }
}
