namespace NovaPatrol.Engine;

/// <summary>
/// The local top ten: rows ordered by score, highest first; a new row goes below the rows with the
/// same score, so the first to reach a score keeps the place. Games played with assists have a top
/// ten of their own beside it, ranked the same way. Every change is stored at once, made to
/// the table as stored then (another window may have added rows since), and the table held here
/// becomes what was stored.
/// </summary>
public sealed class ScoreTable
{
    public const int Capacity = 10;
    public const string DefaultInitials = "AAA";

    readonly IScoreStore store;
    readonly List<ScoreEntry> entries = new(Capacity + 1), assisted = new(Capacity + 1);

    public ScoreTable(IScoreStore store)
    {
        this.store = store;
        Take(store.Load());
    }

    void Take(ScoreRows stored)
    {
        entries.Clear();
        entries.AddRange(Ordered(stored.Entries, false));
        assisted.Clear();
        assisted.AddRange(Ordered(stored.Entries, true));
        if (stored.LastInitials is { } last && IsInitials(last)) LastInitials = last;
    }

    /// <summary>The valid rows of one ranking, best first, at most <see cref="Capacity"/>; a stable sort, so rows with equal scores keep their stored order.</summary>
    static List<ScoreEntry> Ordered(IReadOnlyList<ScoreEntry> rows, bool assisted)
    {
        var ordered = rows.Where(e => IsValid(e) && e.IsAssisted == assisted).OrderByDescending(e => e.Score).ToList();
        if (ordered.Count > Capacity) ordered.RemoveRange(Capacity, ordered.Count - Capacity);
        return ordered;
    }

    ScoreRows Held => new([.. entries, .. assisted], LastInitials);

    /// <summary>The top ten of games played as designed.</summary>
    public IReadOnlyList<ScoreEntry> Entries => entries;
    /// <summary>The top ten of games played with assists.</summary>
    public IReadOnlyList<ScoreEntry> Assisted => assisted;

    public IReadOnlyList<ScoreEntry> Ranking(bool assisted) => assisted ? this.assisted : entries;

    /// <summary>The date a new row carries: the local calendar day, unless a test or a replay fixes it.</summary>
    public Func<DateOnly> Today { get; set; } = static () => DateOnly.FromDateTime(DateTime.Now);

    /// <summary>The initials a new row starts with: the ones signed last on this machine.</summary>
    public string LastInitials { get; private set; } = DefaultInitials;

    /// <summary>Whether a game that ended with this score gets a row (in the assisted games' ranking when <paramref name="assisted"/>).</summary>
    public bool Qualifies(int score, bool assisted = false)
    {
        var rows = Ranking(assisted);
        return score > 0 && (rows.Count < Capacity || score > rows[^1].Score);
    }

    /// <summary>
    /// Adds a row signed with <see cref="LastInitials"/>, in the ranking of its kind (a speed below
    /// 100 or extra lives make it an assisted game's); its place there (0 is the top), or -1 when it
    /// does not qualify.
    /// </summary>
    public int Add(int score, int level, DateOnly date, int speed = 100, int extraLives = 0)
    {
        var row = new ScoreEntry(LastInitials, score, Math.Max(1, level), date, Unsigned: true, Speed: speed, ExtraLives: extraLives);
        if (!IsValid(row) || !Qualifies(score, row.IsAssisted)) return -1;
        int at = -1;
        Take(store.Save(Held, stored =>
        {
            var rows = Ordered(stored.Entries, row.IsAssisted);
            var others = Ordered(stored.Entries, !row.IsAssisted);
            // A new game's row ends the signing of the one before, in either ranking.
            Close(rows);
            Close(others);
            at = 0;
            while (at < rows.Count && rows[at].Score >= score) at++;
            rows.Insert(at, row);
            if (rows.Count > Capacity) rows.RemoveAt(Capacity);
            if (at >= Capacity) at = -1;
            return stored with { Entries = [.. rows, .. others] };
        }));
        return at;
    }

    static void Close(List<ScoreEntry> rows)
    {
        for (int i = 0; i < rows.Count; i++) if (rows[i].Unsigned) rows[i] = rows[i] with { Unsigned = false };
    }

    /// <summary>
    /// Signs the row at <paramref name="place"/>; the initials become the next rows' default. With
    /// <paramref name="keepOpen"/> the letters are only kept on the row, which may still be signed
    /// (until the next game), and the default stays. Returns the row's place now (rows another
    /// window stored may have come above it), or -1 when they have pushed it out of the table.
    /// </summary>
    public int Sign(int place, string initials, bool keepOpen = false, bool assisted = false)
    {
        if (!IsInitials(initials)) throw new ArgumentException("three letters A to Z", nameof(initials));
        var ranking = Ranking(assisted);
        if ((uint)place >= (uint)ranking.Count) throw new ArgumentOutOfRangeException(nameof(place));
        var row = ranking[place];
        int at = -1;
        if (!keepOpen) LastInitials = initials;
        string? last = keepOpen ? null : initials;
        Take(store.Save(Held, stored =>
        {
            var rows = Ordered(stored.Entries, assisted);
            at = Find(rows, row, place);
            if (at >= 0) rows[at] = row with { Initials = initials, Unsigned = row.Unsigned && keepOpen };
            return new ScoreRows([.. rows, .. Ordered(stored.Entries, !assisted)], last ?? stored.LastInitials);
        }));
        return at;
    }

    /// <summary>
    /// The same row in <paramref name="rows"/>, the one nearest its place here if two are alike; -1
    /// when gone. Another window's game may have closed its signing since.
    /// </summary>
    static int Find(List<ScoreEntry> rows, ScoreEntry row, int place)
    {
        int at = -1;
        for (int i = 0; i < rows.Count; i++)
            if (rows[i] with { Unsigned = row.Unsigned } == row && (at < 0 || Math.Abs(i - place) < Math.Abs(at - place))) at = i;
        return at;
    }

    /// <summary>The place of the last game's row while it may still be signed, in the ranking <see cref="UnsignedAssisted"/> names; -1 for none.</summary>
    public int UnsignedPlace
    {
        get
        {
            for (int i = 0; i < entries.Count; i++) if (entries[i].Unsigned) return i;
            for (int i = 0; i < assisted.Count; i++) if (assisted[i].Unsigned) return i;
            return -1;
        }
    }

    /// <summary>True when the row still to be signed is an assisted game's.</summary>
    public bool UnsignedAssisted
    {
        get
        {
            for (int i = 0; i < entries.Count; i++) if (entries[i].Unsigned) return false;
            for (int i = 0; i < assisted.Count; i++) if (assisted[i].Unsigned) return true;
            return false;
        }
    }

    /// <summary>A new game began: the last one's row keeps the initials it has and may no longer be signed.</summary>
    public void CloseSigning()
    {
        if (UnsignedPlace < 0) return;
        Take(store.Save(Held, stored =>
        {
            var rows = Ordered(stored.Entries, false);
            var others = Ordered(stored.Entries, true);
            Close(rows);
            Close(others);
            return stored with { Entries = [.. rows, .. others] };
        }));
    }

    public static bool IsInitials(string s)
    {
        if (s.Length != 3) return false;
        foreach (char c in s) if (c < 'A' || c > 'Z') return false;
        return true;
    }

    public static bool IsValid(ScoreEntry e) =>
        e.Initials != null && IsInitials(e.Initials) && e.Score > 0 && e.Level >= 1 && e.Speed is > 0 and <= 100 && e.ExtraLives >= 0;
}
