using NovaPatrol.Engine;

namespace NovaPatrol.Game;

/// <summary>
/// Each game in a world of its own, so its recording starts at the game's start: a world begun for
/// a game plays that one game, and any other start is left for the host, which begins the game's
/// own world, opening on this title, after the frame.
/// </summary>
/// <param name="opensOnGame">True for a world begun to play the game started on the title before it.</param>
public sealed class WorldPerGame(bool opensOnGame) : IGameStarts
{
    bool gameHere = opensOnGame;

    /// <summary>True once a game has asked to start that this world leaves to one of its own.</summary>
    public bool Requested { get; private set; }

    public bool PlaysHere(World world)
    {
        if (gameHere)
        {
            gameHere = false;
            return true;
        }
        Requested = true;
        return false;
    }
}
