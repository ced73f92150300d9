namespace NovaPatrol.Engine;

/// <summary>No kept games to show (headless runs, replays, tests).</summary>
public sealed class NoReplayShelf : IReplayShelf
{
    public void Open() { }
}
