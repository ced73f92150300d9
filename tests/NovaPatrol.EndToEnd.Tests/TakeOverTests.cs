/*
 * Records a headless autoplay game, replays it to a chosen frame, hands the running session to a
 * scripted player and checks the recording that comes of it. One test compares that recording with
 * the original up to the take-over and runs the program's verifier on it. The other puts a
 * half-finished recording back on disk and has GameKeeper take it in. In both,
 * TakenOverGame.Record is called while the session still stands at the take-over frame, and its
 * result goes to TakeOver before any live step.
 */
using NovaPatrol.Engine;
using NovaPatrol.Game;
using NovaPatrol.Scripts;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>Playing on from a moment of a replay: the game taken over is recorded, kept as practice, and verifies.</summary>
public sealed class TakeOverTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "novapatrol-takeover-" + Guid.NewGuid().ToString("N"));

    public TakeOverTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A folder that cannot be deleted for an IOException must not fail a test that has already
        // passed or hide the failure of one that has not.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>The player after the take-over: holds J (their move left) for a while, then up, then nothing.</summary>
    sealed class Player : IInputDriver
    {
        int frame;
        public void BeforeFrame(World world)
        {
            frame++;
            // The counter is raised before it is read, so J is held in frames 1 to 89, Up in 90 to
            // 149, and nothing from 150 on. Each key is the bit whose number is its enum value.
            world.Input.KeyBits = frame < 90 ? 1UL << (int)Key.J : frame < 150 ? 1UL << (int)Key.Up : 0;
        }
    }

    /// <summary>
    /// Turns a recording into comparable text, each entry tagged with the number of frames read so
    /// far. The take-over entry is left out because only the taken-over file holds one.
    /// </summary>
    static List<(long, string)> Lines(string path, long frames)
    {
        var lines = new List<(long, string)>();
        using var reader = ReplayReader.Open(path);
        // Entries that follow the last wanted frame still count; reading ends at the first entry
        // that takes the frame count above the limit.
        for (var item = reader.Next(); item != ReplayItem.None && reader.FramesRead <= frames; item = reader.Next())
            if (item != ReplayItem.TakeOver) lines.Add((reader.FramesRead, item switch
            {
                ReplayItem.Frame => $"frame {reader.Frame.Delta} {reader.Frame.Keys} {reader.Frame.Pointer}",
                ReplayItem.Checkpoint => reader.Checkpoint.ToString(),
                ReplayItem.Hit => $"hit {reader.Hit}",
                ReplayItem.GameStart => $"start {reader.GameStartFrame}",
                _ => item.ToString(),
            }));
        return lines;
    }

    [Theory]
    [InlineData(600)]
    [InlineData(2400)]
    public void A_game_taken_over_at_a_frame_plays_the_originals_frames_up_to_it_and_then_the_players_and_verifies(int takeOverAt)
    {
        string original = Path.Combine(dir, "original.npr");
        Assert.Equal(0, GameProgram.Run(["--headless", "--autoplay", "--seed", "4", "--seconds", "120", "--record", original], new StringWriter(), new StringWriter()));

        string taken = Path.Combine(dir, "taken.npr");
        var watcher = new InputBindings();
        watcher.Rebind(InputAction.MoveLeft, 0, Key.J);
        float shipX;
        // The replay is stepped with a delta of 0, since its frames come from the file; the live
        // steps after the take-over have to bring their own 1/60 s.
        using (var session = new GameSession(new GameOptions { ReplayPath = original, Headless = true }, DeviceProfile.Headless(false), new PlatformParts { Log = new MemoryErrorLog() }))
        {
            while (session.Frames < takeOverAt) session.Step(0);
            var file = session.Replay!.File;
            var recording = TakenOverGame.Record(file.Path, null, session.Frames, session.World, watcher, taken, session.Log);
            // The player's key slots go into the world here, which is why the J that Player holds
            // counts as a move left.
            TakenOverGame.Begin(session.World, watcher.Slots);
            session.TakeOver(new Player(), recording);
            float before = GameRecord.Of(session.World).myShip.LocalPosition.X;
            for (int i = 0; i < 60 * 20; i++) session.Step(1f / 60f);
            shipX = GameRecord.Of(session.World).myShip.LocalPosition.X;
            // Twenty seconds of play may end the game, so the ship's place is asked for only while
            // the state is still Playing.
            Assert.True(shipX < before || GameRecord.Of(session.World).gameState != GameState.Playing, "J moved the ship left, as the player bound it");
            Assert.True(GameRecord.Of(session.World).practice);
        }

        // Up to the take-over, line for line what the original holds; then a game of its own that verifies.
        Assert.Equal(Lines(original, takeOverAt), Lines(taken, takeOverAt));
        var kept = ReplayFile.Read(taken);
        Assert.Equal(takeOverAt, kept.TakeOverFrame);
        Assert.True(kept.LastGamePractice);
        // The replayed frames and the 1200 live ones add up: 600 + 1200 = 1800 in the first case,
        // 2400 + 1200 = 3600 in the second.
        Assert.Equal(takeOverAt + 60 * 20, kept.Frames);
        var stderr = new StringWriter();
        Assert.True(GameProgram.Run(["--verify-replay", taken], new StringWriter(), stderr) == ExitCodes.Done, stderr.ToString());
    }

    [Fact]
    public void A_game_taken_over_in_a_run_that_was_killed_is_kept_as_a_practice_game_cut_short()
    {
        string original = Path.Combine(dir, "original.npr");
        Assert.Equal(0, GameProgram.Run(["--headless", "--autoplay", "--seed", "4", "--seconds", "30", "--record", original], new StringWriter(), new StringWriter()));
        // A process number no process has: the run that wrote it is gone.
        string left = Path.Combine(dir, ".recording-2147483646.takeover.npr");
        using (var session = new GameSession(new GameOptions { ReplayPath = original, Headless = true }, DeviceProfile.Headless(false), new PlatformParts { Log = new MemoryErrorLog() }))
        {
            while (session.Frames < 900) session.Step(0);
            session.TakeOver(new Player(), TakenOverGame.Record(original, null, session.Frames, session.World, new InputBindings(), left, session.Log));
            for (int i = 0; i < 300; i++) session.Step(1f / 60f);
            session.FlushRecording();
            // The flushed bytes are kept before Close can finish the file, then written back over
            // the closed one. What is left is the file as a run killed after 300 live frames would
            // leave it.
            byte[] onDisk = File.ReadAllBytes(left);
            session.HandOverRecording()!.Close();
            File.WriteAllBytes(left, onDisk);
        }
        new GameKeeper(dir, null, new MemoryErrorLog()).TakeInLeftovers();

        Assert.False(File.Exists(left));
        var kept = Assert.Single(KeptReplay.List(dir));
        Assert.True(kept.Practice && kept.CutShort);
    }
}
