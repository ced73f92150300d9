namespace NovaPatrol.Game;

/// <summary>What a line of a recording holds after the first.</summary>
public enum ReplayItem
{
    /// <summary>The end of the recording (or of the part a crash left).</summary>
    None,
    Frame,
    Checkpoint,
    /// <summary>A game began after the frame named.</summary>
    GameStart,
    /// <summary>The recorded run's final figures.</summary>
    End,
    /// <summary>The ship lost hull in the frame named, or its life.</summary>
    Hit,
    /// <summary>From the frame named on, a player took the recorded game over (with the keys they bound).</summary>
    TakeOver,
}
