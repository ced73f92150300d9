namespace NovaPatrol.Scripts;

/// <summary>The values of <see cref="menu.gameState"/>, which stays a plain int like the rest of the record.</summary>
public static class GameState
{
    /// <summary>No game: the title screen, or the last ship was lost.</summary>
    public const int NoGame = 0;
    public const int Playing = 1;
    /// <summary>The ship was destroyed; the next tick takes a life.</summary>
    public const int ShipDestroyed = 2;
    /// <summary>A life was taken and the next one is on its way.</summary>
    public const int WaitingForNextLife = 3;
    /// <summary>The new life's ship is flashing and cannot be hurt yet.</summary>
    public const int NewLifeProtected = 4;
}
