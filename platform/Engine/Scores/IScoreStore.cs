namespace NovaPatrol.Engine;

/// <summary>Where the high-score table is kept between runs.</summary>
public interface IScoreStore
{
    /// <summary>The stored rows (any order, any count) and the initials signed last, or null.</summary>
    (IReadOnlyList<ScoreEntry> Entries, string? LastInitials) Load();
    void Save(IReadOnlyList<ScoreEntry> entries, string lastInitials);
}
