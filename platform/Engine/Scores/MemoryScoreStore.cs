/*
 * Keeps score rows in a list that Save replaces with the change's result.
 */
namespace NovaPatrol.Engine;

/// <summary>A table kept for the run only (headless runs, replays, tests).</summary>
public sealed class MemoryScoreStore : IScoreStore
{
    public List<ScoreEntry> Entries { get; } = new();
    public string? LastInitials { get; set; }
    public int Saves { get; private set; }

    /// <summary>
    /// Copies the rows, so Save can clear the list even when a change returns the rows it was
    /// given.
    /// </summary>
    public ScoreRows Load() => new(Entries.ToArray(), LastInitials);

    public ScoreRows Save(ScoreRows held, Func<ScoreRows, ScoreRows> change)
    {
        // Works from this store's own rows, not held; if change throws, nothing below runs.
        var stored = change(Load());
        Entries.Clear();
        Entries.AddRange(stored.Entries);
        LastInitials = stored.LastInitials;
        Saves++;
        return stored;
    }
}
