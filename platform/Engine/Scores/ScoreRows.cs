namespace NovaPatrol.Engine;

/// <summary>The rows of a high-score table as stored (any order, any count) and the initials signed last, or null.</summary>
public sealed record ScoreRows(IReadOnlyList<ScoreEntry> Entries, string? LastInitials);
