using NovaPatrol.Engine;
using NovaPatrol.Game;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>A run that opens on a carried title (as runs after the replays screen did in older windows, whose kept games still play) shows the title the last one left.</summary>
public sealed class TitleAfterReplaysTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "novapatrol-title-" + Guid.NewGuid().ToString("N"));

    public TitleAfterReplaysTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    static GameSession Session(string prefs, PlatformParts parts, string? record = null) =>
        new(new GameOptions { Seed = 5, SeedGiven = true, PrefsPath = prefs, RecordPath = record }, DeviceProfile.Headless(false), parts);

    static void Steps(GameSession session, int frames)
    {
        for (int i = 0; i < frames; i++) session.Step(1f / 60f);
    }

    static (string Score, bool High, int ToSign, float Hull) Title() =>
        (NovaPatrol.Scripts.menu.scoreText.Text, NovaPatrol.Scripts.menu.highScoreText.Visible, NovaPatrol.Scripts.ScoreBoard.toSign, NovaPatrol.Scripts.menu.shipDamage.Value);

    /// <summary>The house banner at the top of the title (made a moment after the scene starts).</summary>
    static bool BannerShown(GameSession session) => session.World.Find("houseBanner") is { ActiveSelf: true };

    /// <summary>Opens the score table as its title control does: true when it offers to sign a row.</summary>
    static bool OffersToSign(GameSession session)
    {
        var board = session.World.Find("scoreBoard")!.GetComponent<NovaPatrol.Scripts.ScoreBoard>()!;
        board.open();
        bool signing = board.IsSigning;
        board.close();
        return signing;
    }

    [Fact]
    public void The_title_after_the_replays_keeps_its_last_score_high_score_line_and_row_to_sign_and_so_does_its_replay()
    {
        string prefs = Path.Combine(dir, "prefs.json");
        File.WriteAllText(prefs, "{\"consentAnswered\": 1}");
        var log = new MemoryErrorLog();

        // A game that ends in the top ten, then the title it leaves.
        TitleCarry carried;
        using (var before = Session(prefs, new PlatformParts { Log = log }))
        {
            Steps(before, 30);
            NovaPatrol.Scripts.menu.score = 5661;
            // The hull gauge as the last ship left it, not full.
            NovaPatrol.Scripts.menu.shipDamage.Value = 7;
            before.World.Find("menu")!.GetComponent<NovaPatrol.Scripts.menu>()!.gameOver();
            Steps(before, 200);
            Assert.True(ScriptStateOnTitle());
            Assert.True(BannerShown(before));
            carried = TitleCarry.Capture(before.World);
            Assert.Equal(("Score 5661", true, 0, 7f), Title());
        }

        // The run after the replays screen, recorded as the window records it.
        string recording = Path.Combine(dir, "after.npr");
        using (var after = Session(prefs, new PlatformParts { Log = log, Title = carried }, recording))
        {
            Steps(after, 30);
            Assert.Equal(("Score 5661", true, 0, 7f), Title());
            Steps(after, 180);
            Assert.True(BannerShown(after));
            // The table screen is opened by hand, not by recorded keys: after the recording ends.
            after.FinishRecording();
            Assert.True(OffersToSign(after));
        }

        // Its replay opens on the same title.
        using (var replay = new GameSession(new GameOptions { Headless = true, ReplayPath = recording }, DeviceProfile.Headless(false), new PlatformParts { Log = log }))
        {
            Steps(replay, 1);
            Assert.Equal(("Score 5661", true, 0, 7f), Title());
            while (!replay.Finished) replay.Step(1f / 60f);
            Assert.Null(replay.Replay!.Mismatch);
        }
        Assert.Empty(log.Warnings);
    }

    static bool ScriptStateOnTitle() => NovaPatrol.Scripts.menu.startGameText.Visible;
}
