namespace NovaPatrol.Engine;

/// <summary>The kept games: the title's "Replays" control asks the host to show them.</summary>
public interface IReplayShelf
{
    /// <summary>False where no games are kept (headless, a replay), so the title shows no control for them.</summary>
    bool Available { get; }
    /// <summary>Asks for the replays screen; the host opens it after the frame.</summary>
    void Open();
}
