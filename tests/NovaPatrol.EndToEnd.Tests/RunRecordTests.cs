using NovaPatrol.Engine;
using NovaPatrol.Game;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>
/// Each run keeps its own record of the game: two runs in one process, stepped in turn or on two
/// threads at once, each end exactly where they end alone.
/// </summary>
public sealed class RunRecordTests
{
    const float Frame = 1f / 60f;

    static GameSession Pilot(ulong seed, bool god) =>
        new(new GameOptions { Headless = true, Autoplay = true, God = god, Seed = seed, SeedGiven = true, Seconds = 600 },
            DeviceProfile.Headless(touch: false), new PlatformParts { Log = new MemoryErrorLog() });

    static string Alone(ulong seed, bool god)
    {
        using var s = Pilot(seed, god);
        while (!s.Finished) s.Step(Frame);
        return RunReport.GameFields(s);
    }

    [Fact]
    public void Two_runs_stepped_frame_by_frame_in_turn_each_report_what_they_report_alone()
    {
        string godAlone = Alone(3, god: true), mortalAlone = Alone(4, god: false);
        // Both are built before either steps, so neither's start is the other's.
        using var god = Pilot(3, god: true);
        using var mortal = Pilot(4, god: false);
        while (!god.Finished || !mortal.Finished)
        {
            if (!god.Finished) god.Step(Frame);
            if (!mortal.Finished) mortal.Step(Frame);
        }
        Assert.Equal(godAlone, RunReport.GameFields(god));
        Assert.Equal(mortalAlone, RunReport.GameFields(mortal));
        Assert.NotEqual(godAlone, mortalAlone);
    }

    [Fact]
    public async Task Two_runs_on_two_threads_at_once_each_report_what_they_report_alone()
    {
        string godAlone = Alone(3, god: true), mortalAlone = Alone(4, god: false);
        string[] both = await Task.WhenAll(Task.Run(() => Alone(3, god: true)), Task.Run(() => Alone(4, god: false)));
        Assert.Equal([godAlone, mortalAlone], both);
    }
}
