using NovaPatrol.Engine;
using NovaPatrol.Game;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>A game played with assists is kept as one, and its replay starts from what it did and verifies.</summary>
public sealed class AssistReplayTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "novapatrol-assist-" + Guid.NewGuid().ToString("N"));

    public AssistReplayTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(80, 0, true)]
    [InlineData(100, 2, true)]
    [InlineData(100, 0, false)]
    public void The_kept_game_says_it_was_assisted_and_verifies(int speed, int extraLives, bool assisted)
    {
        var log = new MemoryErrorLog();
        var keeper = new GameKeeper(dir, null, log);
        string prefs = Path.Combine(dir, "prefs.json");
        File.WriteAllText(prefs, $$"""{"consentAnswered": 1, "assistSpeed": {{speed}}, "assistLives": {{extraLives}}}""");
        // The table the run begins with has an assisted game's row: the replay must begin with it too.
        File.WriteAllText(Path.Combine(dir, "scores.json"),
            """{"scores": [], "assisted": [{"initials": "SLO", "score": 900, "level": 2, "date": "2026-12-24", "speed": 70}]}""");
        var options = new GameOptions { Seed = 3, SeedGiven = true, RecordPath = keeper.LivePath, PrefsPath = prefs };
        var player = new KeyTaps(new() { [60] = Key.Enter, [1260] = Key.P, [1263] = Key.Q });
        using (var session = new GameSession(options, DeviceProfile.Headless(false), new PlatformParts { Log = log, Devices = player }))
        {
            for (int i = 0; i < 22 * 60; i++)
            {
                session.Step(HeadlessHost.FrameDelta);
                keeper.AfterFrame(session);
            }
            session.Stop();
            session.FinishRecording();
            keeper.RunEnded();
        }

        var kept = Assert.Single(KeptReplay.List(dir));
        Assert.Equal(assisted, kept.Assisted);
        Assert.Equal(assisted, Path.GetFileName(kept.Path).Contains("_assisted"));
        // Game time runs at the game's speed (the 20 s of play are 16 s of it at 80 %), but the
        // length is the player's 20 s, as the replay's time bar shows them.
        Assert.Equal(20, kept.Seconds);
        var header = ReplayFile.Read(kept.Path).Header;
        Assert.Equal(new ScoreEntry("SLO", 900, 2, new DateOnly(2026, 12, 24), Speed: 70), Assert.Single(header.Scores!.Value.Rows));

        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = GameProgram.Run(["--verify-replay", kept.Path, "--prefs", prefs], stdout, stderr);
        Assert.True(code == ExitCodes.Done, stderr.ToString());
        Assert.Contains("final figures match", stdout.ToString());
    }
}
