namespace NovaPatrol.Engine;

/// <summary>
/// One row of the high-score table: who (three letters), how many points, how far, and when.
/// <paramref name="Unsigned"/>: the row of the last game, not yet signed; it may be signed until the next game starts.
/// For a game played with assists, <paramref name="Speed"/> is the game speed it ran at (percent) and
/// <paramref name="ExtraLives"/> the ships it started with beyond the usual; such a row is ranked apart.
/// </summary>
public readonly record struct ScoreEntry(string Initials, int Score, int Level, DateOnly Date, bool Unsigned = false, int Speed = 100, int ExtraLives = 0)
{
    public bool IsAssisted => Speed < 100 || ExtraLives > 0;
}
