/*
 * Holds the rows and last initials in plain properties, so a caller can fill them before Load or
 * inspect them after Save.
 */
namespace NovaPatrol.Engine;

/// <summary>A table kept for the run only (headless runs, replays, tests).</summary>
public sealed class MemoryScoreStore : IScoreStore
{
    public List<ScoreEntry> Entries { get; } = new();
    public string? LastInitials { get; set; }
    public int Saves { get; private set; }

    /// <summary>
    /// Hands out an array copy, because Save clears this list and rows already returned must not
    /// vanish with it.
    /// </summary>
    public (IReadOnlyList<ScoreEntry> Entries, string? LastInitials) Load() => (Entries.ToArray(), LastInitials);

    public void Save(IReadOnlyList<ScoreEntry> entries, string lastInitials)
    {
        Entries.Clear();
        Entries.AddRange(entries);
        LastInitials = lastInitials;
        Saves++;
    }
}
