using System.Numerics;
using NovaPatrol.Engine;
using NovaPatrol.Game;
using NovaPatrol.Scripts;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>A game steered and bombed with the mouse is recorded with all it needs to play back the same.</summary>
public sealed class MouseReplayTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "novapatrol-mouse-" + Guid.NewGuid().ToString("N"));

    public MouseReplayTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Starts a game, then drags the ship left and up with the left button and right-clicks twice.</summary>
    sealed class MouseHand : IInputDriver
    {
        long frame;

        public void BeforeFrame(World world)
        {
            var input = world.Input;
            long f = frame++;
            input.KeyBits = f == 30 ? 1UL << (int)Key.Enter : f is 200 or 260 ? 1UL << (int)Key.MouseRight : 0;
            var start = new Vector2(240, 300);
            input.PointerDown = f is >= 120 and < 320;
            input.PointerPosition = start + new Vector2(-Math.Clamp(f - 120, 0, 60), Math.Clamp(f - 150, 0, 40));
        }
    }

    const int Frames = 420, BombAt = 180;

    static List<Vector3> Play(GameSession session)
    {
        var path = new List<Vector3>();
        for (int i = 0; i < Frames; i++)
        {
            // The same bomb in both runs, handed over between frames: only the mouse's clicks may drop it.
            if (i == BombAt)
            {
                menu.myShip.GetComponent<playerCon>()!.bombsAvail = 1;
                menu.bombImage.Visible = true;
            }
            session.Step(HeadlessHost.FrameDelta);
            path.Add(menu.myShip.Position);
        }
        return path;
    }

    [Fact]
    public void A_mouse_game_plays_back_the_same_from_its_recording()
    {
        string prefs = Path.Combine(dir, "prefs.json");
        File.WriteAllText(prefs, "{\"consentAnswered\": 1}");
        string recording = Path.Combine(dir, "mouse.npr");
        var played = new GameOptions { Seed = 5, SeedGiven = true, Headless = true, PrefsPath = prefs, RecordPath = recording };
        List<Vector3> original;
        int bombsLeft;
        using (var session = new GameSession(played, DeviceProfile.Headless(false), new PlatformParts { Devices = new MouseHand() }))
        {
            original = Play(session);
            bombsLeft = menu.myShip.GetComponent<playerCon>()!.bombsAvail;
        }
        // The drag moved the ship left and up from where the game put it, and the first click took the bomb.
        Assert.True(original[319].X < original[119].X - 2 && original[319].Y > original[119].Y + 1, $"{original[119]} to {original[319]}");
        Assert.Equal(0, bombsLeft);

        var replayed = new GameOptions { Headless = true, ReplayPath = recording };
        using var replay = new GameSession(replayed, DeviceProfile.Headless(false));
        var again = Play(replay);
        Assert.Equal(original, again);
        Assert.Equal(0, menu.myShip.GetComponent<playerCon>()!.bombsAvail);
    }
}
