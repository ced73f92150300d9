namespace NovaPatrol.Engine;

/// <summary>
/// The local top ten: rows ordered by score, highest first; a new row goes below the rows with the
/// same score, so the first to reach a score keeps the place. Every change is stored at once.
/// </summary>
public sealed class ScoreTable
{
    public const int Capacity = 10;
    public const string DefaultInitials = "AAA";

    readonly IScoreStore store;
    readonly List<ScoreEntry> entries = new(Capacity + 1);

    public ScoreTable(IScoreStore store)
    {
        this.store = store;
        var (stored, last) = store.Load();
        foreach (var e in stored) if (IsValid(e)) entries.Add(e);
        // A stable sort: rows with equal scores keep the order they were stored in.
        var ordered = entries.OrderByDescending(e => e.Score).ToList();
        entries.Clear();
        for (int i = 0; i < ordered.Count && i < Capacity; i++) entries.Add(ordered[i]);
        if (last != null && IsInitials(last)) LastInitials = last;
    }

    public IReadOnlyList<ScoreEntry> Entries => entries;

    /// <summary>The date a new row carries: the local calendar day, unless a test or a replay fixes it.</summary>
    public Func<DateOnly> Today { get; set; } = static () => DateOnly.FromDateTime(DateTime.Now);

    /// <summary>The initials a new row starts with: the ones signed last on this machine.</summary>
    public string LastInitials { get; private set; } = DefaultInitials;

    /// <summary>Whether a game that ended with this score gets a row.</summary>
    public bool Qualifies(int score) => score > 0 && (entries.Count < Capacity || score > entries[^1].Score);

    /// <summary>Adds a row signed with <see cref="LastInitials"/>; its place (0 is the top), or -1 when it does not qualify.</summary>
    public int Add(int score, int level, DateOnly date)
    {
        if (!Qualifies(score)) return -1;
        int at = 0;
        while (at < entries.Count && entries[at].Score >= score) at++;
        entries.Insert(at, new ScoreEntry(LastInitials, score, Math.Max(1, level), date));
        if (entries.Count > Capacity) entries.RemoveAt(Capacity);
        Save();
        return at;
    }

    /// <summary>Signs the row at <paramref name="place"/>; the initials become the next rows' default.</summary>
    public void Sign(int place, string initials)
    {
        if (!IsInitials(initials)) throw new ArgumentException("three letters A to Z", nameof(initials));
        if ((uint)place >= (uint)entries.Count) throw new ArgumentOutOfRangeException(nameof(place));
        entries[place] = entries[place] with { Initials = initials };
        LastInitials = initials;
        Save();
    }

    void Save() => store.Save(entries, LastInitials);

    public static bool IsInitials(string s)
    {
        if (s.Length != 3) return false;
        foreach (char c in s) if (c < 'A' || c > 'Z') return false;
        return true;
    }

    public static bool IsValid(ScoreEntry e) => e.Initials != null && IsInitials(e.Initials) && e.Score > 0 && e.Level >= 1;
}
