namespace NovaPatrol.Engine;

/// <summary>
/// One row of the high-score table: who (three letters), how many points, how far, and when.
/// <paramref name="Unsigned"/>: the row of the last game, not yet signed; it may be signed until the next game starts.
/// </summary>
public readonly record struct ScoreEntry(string Initials, int Score, int Level, DateOnly Date, bool Unsigned = false);
