namespace NovaPatrol.Engine;

/// <summary>The kept games: the title's "Replays" control asks the host to show them.</summary>
public interface IReplayShelf
{
    /// <summary>Asks for the replays screen; the host opens it after the frame.</summary>
    void Open();
}
