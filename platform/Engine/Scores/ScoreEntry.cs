namespace NovaPatrol.Engine;

/// <summary>One row of the high-score table: who (three letters), how many points, how far, and when.</summary>
public readonly record struct ScoreEntry(string Initials, int Score, int Level, DateOnly Date);
