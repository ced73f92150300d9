using NovaPatrol.Engine;

namespace NovaPatrol.Game;

/// <summary>
/// Feeds a recording's input into the world, frame by frame, in place of the devices and the pilot,
/// reading the file as it goes (one frame ahead). After each frame it compares the world with the
/// checkpoints recorded there; the first that differs is kept as <see cref="Mismatch"/>.
/// </summary>
public sealed class ReplayDriver : IInputDriver, IDisposable
{
    readonly ReplayReader reader;
    readonly List<Checkpoint> due = new(2);
    FrameInput next;
    bool hasNext;
    int[]? takeOver;
    long played;

    public ReplayDriver(ReplayFile file)
    {
        File = file;
        reader = ReplayReader.Open(file.Path);
        ReadAhead();
    }

    public ReplayFile File { get; }
    public bool Finished => !hasNext;
    /// <summary>The recorded delta time of the frame about to run.</summary>
    public float NextDelta => next.Delta;
    /// <summary>Checkpoints compared so far.</summary>
    public int Checked { get; private set; }
    /// <summary>The first checkpoint that did not match: when, and which fields differ (null while all match).</summary>
    public (Checkpoint Recorded, string Fields)? Mismatch { get; private set; }

    public void BeforeFrame(World world)
    {
        if (!hasNext) return;
        if (takeOver is { } bindings)
        {
            // Here the player took the game over: from now on it is a practice game, played with their keys.
            TakenOverGame.Begin(world, bindings);
            takeOver = null;
        }
        next.ApplyTo(world.Input);
        played++;
        ReadAhead();
    }

    /// <summary>Compares the world after frame <paramref name="frame"/> with what was recorded after it.</summary>
    public void AfterFrame(World world, long frame)
    {
        for (int i = 0; i < due.Count; i++)
        {
            var recorded = due[i];
            if (recorded.Frame != frame) continue;
            Checked++;
            if (Mismatch != null) continue;
            var now = Checkpoint.Take(world, frame);
            if (now.Differences(recorded) is string fields) Mismatch = (recorded, fields);
        }
        due.Clear();
    }

    // Reads up to the next frame line, keeping the checkpoints of the frame just played on the way.
    void ReadAhead()
    {
        while (true)
        {
            switch (reader.Next())
            {
                case ReplayItem.Frame:
                    next = reader.Frame;
                    hasNext = true;
                    return;
                case ReplayItem.Checkpoint:
                    due.Add(reader.Checkpoint);
                    break;
                case ReplayItem.TakeOver:
                    takeOver = reader.TakeOver.Bindings;
                    break;
                case ReplayItem.None:
                    hasNext = false;
                    return;
            }
        }
    }

    public void Dispose() => reader.Dispose();
}
