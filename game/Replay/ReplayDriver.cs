using NovaPatrol.Engine;

namespace NovaPatrol.Game;

/// <summary>Feeds a recording's input into the world, frame by frame, in place of the devices and the pilot.</summary>
public sealed class ReplayDriver(ReplayFile file) : IInputDriver
{
    int next;

    public ReplayFile File { get; } = file;
    public bool Finished => next >= File.Frames.Length;
    /// <summary>The recorded delta time of the frame about to run.</summary>
    public float NextDelta => File.Frames[next].Delta;

    public void BeforeFrame(World world)
    {
        if (Finished) return;
        File.Frames[next++].ApplyTo(world.Input);
    }
}
