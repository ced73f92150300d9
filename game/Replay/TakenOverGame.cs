using NovaPatrol.Engine;

namespace NovaPatrol.Game;

/// <summary>
/// The recording of a game a player took over from a replay: the replay played again, unseen and
/// recorded, up to the moment (so its header, frames, checkpoints, game start and hits are what this
/// version of the game plays from that input), then a line saying a player took over there with
/// their key bindings, then the player's frames as any run records them. It verifies as any
/// recording does, and is kept as a practice game.
/// </summary>
public static class TakenOverGame
{
    /// <summary>
    /// What taking over does to the world, live and in the replay of it alike: from here on the
    /// player's key bindings, and a practice game.
    /// </summary>
    public static void Begin(World world, ReadOnlySpan<int> bindings)
    {
        world.Input.Bindings.Load(bindings);
        NovaPatrol.Scripts.GameRecord.Of(world).practice = true;
    }

    /// <summary>Starts the recording at <paramref name="path"/> for a take-over of <paramref name="world"/> after <paramref name="position"/> frames of the replay <paramref name="original"/>.</summary>
    public static InputRecorder Record(string original, string? assetsDir, long position, World world, InputBindings bindings, string path, IErrorLog log)
    {
        InputRecorder? recorder;
        using (var again = new GameSession(new GameOptions { ReplayPath = original, Headless = true, AssetsDir = assetsDir, RecordPath = path },
            DeviceProfile.Headless(false), new PlatformParts { Log = log }))
        {
            while (again.Frames < position && !again.Finished) again.Step(0);
            if (again.Frames != position) throw new IOException($"{original} holds {again.Frames} frames, not the {position} played");
            recorder = again.HandOverRecording()!;
        }
        recorder.WriteTakeOver(position, bindings.Slots, world);
        return recorder;
    }
}
