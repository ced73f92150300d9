namespace NovaPatrol.Engine.Tests;

/// <summary>The top ten: who gets a row, where it goes, and the file it is kept in.</summary>
public sealed class ScoreTableTests : IDisposable
{
    static readonly DateOnly Day = new(2026, 12, 24);
    readonly string dir = Directory.CreateTempSubdirectory("scores-test-").FullName;
    readonly MemoryErrorLog log = new();
    string FilePath => Path.Combine(dir, "scores.json");

    /// <summary>
    /// Recursive, because a test can leave a .bad file or a folder named scores.json inside.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Fills the store before the table is built, so these rows arrive by loading and not through
    /// Add. Row i is dated i days before Day, which tells a new row dated Day from the held rows
    /// below the first.
    /// </summary>
    static ScoreTable TableOf(params int[] scores)
    {
        var store = new MemoryScoreStore();
        for (int i = 0; i < scores.Length; i++) store.Entries.Add(new ScoreEntry("ABC", scores[i], 1, Day.AddDays(-i)));
        return new ScoreTable(store);
    }

    [Theory]
    // rows held, the new score, the place it takes (-1: no row), the rows after
    [InlineData(new int[0], 500, 0, 1)]
    [InlineData(new int[0], 0, -1, 0)]                                        // nothing scored earns nothing
    [InlineData(new[] { 900, 500, 100 }, 500, 2, 4)]                          // an equal score goes below the older one
    [InlineData(new[] { 900, 500, 100 }, 50, 3, 4)]                           // a short table takes any score
    [InlineData(new[] { 9, 8, 7, 6, 5, 4, 3, 2, 1 }, 5, 5, 10)]               // the tenth row fills the table
    [InlineData(new[] { 10, 9, 8, 7, 6, 5, 4, 3, 2, 1 }, 1, -1, 10)]          // equal to the last of a full table: no row
    [InlineData(new[] { 10, 9, 8, 7, 6, 5, 4, 3, 2, 1 }, 2, 9, 10)]           // the last row gives way
    [InlineData(new[] { 10, 9, 8, 7, 6, 5, 4, 3, 2, 1 }, 11, 0, 10)]
    public void A_score_takes_its_place_and_the_table_keeps_ten(int[] held, int score, int place, int count)
    {
        var table = TableOf(held);
        // Asked before Add, because Add changes the answer: a full table ending in 1 takes a 2,
        // but once that 2 is its last row another 2 no longer qualifies.
        Assert.Equal(place >= 0, table.Qualifies(score));
        Assert.Equal(place, table.Add(score, 3, Day));
        Assert.Equal(count, table.Entries.Count);
        for (int i = 1; i < table.Entries.Count; i++) Assert.True(table.Entries[i - 1].Score >= table.Entries[i].Score);
        // The date tells equal scores apart: 500 added to 900, 500, 100 must stand at place 2
        // dated Day, while the older 500 at place 1 is dated a day earlier.
        if (place >= 0) Assert.Equal((score, Day), (table.Entries[place].Score, table.Entries[place].Date));
    }

    [Fact]
    public void Signing_names_one_row_and_becomes_the_next_rows_default()
    {
        var table = TableOf(900, 100);
        int place = table.Add(500, 2, Day);
        Assert.Equal("AAA", table.Entries[place].Initials);
        // Letters only kept on the row, not signed, are no one's default yet.
        table.Sign(place, "XYZ", keepOpen: true);
        Assert.Equal("AAA", table.LastInitials);
        table.Sign(place, "ZOE");
        Assert.Equal(["ABC", "ZOE", "ABC"], table.Entries.Select(e => e.Initials));
        Assert.Equal("ZOE", table.Entries[table.Add(50, 1, Day)].Initials);

        foreach (var bad in new[] { "ab", "abc", "AB1", "ABCD", "" })
            Assert.Throws<ArgumentException>(() => table.Sign(0, bad));
        Assert.Throws<ArgumentOutOfRangeException>(() => table.Sign(4, "ABC"));
    }

    [Fact]
    public void The_file_keeps_the_rows_and_the_last_initials_across_runs()
    {
        var first = new ScoreTable(new JsonFileScoreStore(FilePath, log));
        first.Add(1200, 7, Day);
        // 3400 goes in above 1200 at place 0, and that place is handed straight to Sign; the 1200
        // row stays unsigned and keeps the default AAA.
        first.Sign(first.Add(3400, 12, Day.AddDays(1)), "MAX");
        Assert.False(File.Exists(FilePath + ".tmp"));

        var again = new ScoreTable(new JsonFileScoreStore(FilePath, log));
        Assert.Equal(
            [new ScoreEntry("MAX", 3400, 12, Day.AddDays(1)), new ScoreEntry("AAA", 1200, 7, Day)],
            again.Entries);
        Assert.Equal("MAX", again.LastInitials);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void The_last_games_row_stays_open_to_signing_across_runs_until_it_is_signed_or_closed()
    {
        ScoreTable Open() => new(new JsonFileScoreStore(FilePath, log));
        var first = Open();
        first.Sign(first.Add(900, 2, Day), "OLD");
        int place = first.Add(1200, 7, Day);
        Assert.Equal(place, Open().UnsignedPlace);

        // Letters kept on the row leave it open and the next rows' default as it was.
        Open().Sign(place, "XYZ", keepOpen: true);
        var kept = Open();
        Assert.Equal((place, "XYZ", "OLD"), (kept.UnsignedPlace, kept.Entries[place].Initials, kept.LastInitials));

        kept.CloseSigning();
        Assert.Equal(-1, Open().UnsignedPlace);
        Assert.Equal("XYZ", Open().Entries[place].Initials);

        // Signing closes it too, and a later game's row closes the one before.
        var next = Open();
        next.Sign(next.Add(1500, 3, Day), "NEW");
        Assert.Equal(-1, Open().UnsignedPlace);
        var later = Open();
        later.Add(400, 1, Day);
        later.Add(300, 1, Day);
        Assert.Equal([300], Open().Entries.Where(e => e.Unsigned).Select(e => e.Score));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Two_tables_on_one_file_keep_each_others_rows_and_a_signed_row_is_found_where_it_went()
    {
        var mine = new ScoreTable(new JsonFileScoreStore(FilePath, log));
        var theirs = new ScoreTable(new JsonFileScoreStore(FilePath, log));
        Assert.Equal(0, mine.Add(500, 2, Day));
        // The other window never read that row, and its better one goes above it.
        Assert.Equal(0, theirs.Add(900, 3, Day));
        Assert.Equal(1, mine.Sign(0, "ZOE"));
        theirs.Add(700, 1, Day);

        var stored = new ScoreTable(new JsonFileScoreStore(FilePath, log));
        Assert.Equal([("AAA", 900), ("AAA", 700), ("ZOE", 500)], stored.Entries.Select(e => (e.Initials, e.Score)));
        Assert.Equal("ZOE", stored.LastInitials);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Another_windows_better_rows_leave_no_place_and_a_row_pushed_out_is_signed_nowhere()
    {
        var mine = new ScoreTable(new JsonFileScoreStore(FilePath, log));
        var third = new ScoreTable(new JsonFileScoreStore(FilePath, log));
        var theirs = new ScoreTable(new JsonFileScoreStore(FilePath, log));
        Assert.Equal(0, mine.Add(500, 2, Day));
        for (int i = 1; i <= ScoreTable.Capacity; i++) theirs.Add(1000 * i, 1, Day);

        // A score that beat the empty table a window held finds the stored ten full of better ones.
        Assert.True(third.Qualifies(700));
        Assert.Equal(-1, third.Add(700, 1, Day));
        // The row this window kept has gone from the ten: signing it touches none of the others.
        Assert.Equal(-1, mine.Sign(0, "ZOE"));

        var stored = new ScoreTable(new JsonFileScoreStore(FilePath, log));
        Assert.Equal(Enumerable.Range(1, ScoreTable.Capacity).Reverse().Select(i => 1000 * i), stored.Entries.Select(e => e.Score));
        Assert.DoesNotContain(stored.Entries, e => e.Initials == "ZOE");
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_new_game_closes_the_signing_in_both_rankings_and_keeps_both()
    {
        ScoreTable Open() => new(new JsonFileScoreStore(FilePath, log));
        var table = Open();
        table.Sign(table.Add(900, 2, Day), "DES");
        table.Sign(table.Add(800, 2, Day, speed: 80), "SLO", assisted: true);
        table.Add(300, 1, Day, extraLives: 1);
        // The assisted game's row is the one open to signing, below a signed one.
        Assert.Equal((1, true), (Open().UnsignedPlace, Open().UnsignedAssisted));

        var started = Open();
        started.CloseSigning();
        var stored = Open();
        Assert.Equal((-1, false), (stored.UnsignedPlace, stored.UnsignedAssisted));
        Assert.Equal([900], stored.Entries.Select(e => e.Score));
        Assert.Equal([800, 300], stored.Assisted.Select(e => e.Score));

        // A designed game's row closes an assisted one left open (here by another window), and the other way round.
        Open().Add(200, 1, Day, speed: 70);
        Open().Add(100, 1, Day);
        stored = Open();
        Assert.Equal((1, false), (stored.UnsignedPlace, stored.UnsignedAssisted));
        Assert.Equal([false, false, false], stored.Assisted.Select(e => e.Unsigned));
        Open().Add(150, 1, Day, speed: 90);
        Assert.DoesNotContain(Open().Entries, e => e.Unsigned);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Assisted_games_are_ranked_apart_in_a_list_of_their_own_and_both_survive_the_file()
    {
        var table = new ScoreTable(new JsonFileScoreStore(FilePath, log));
        for (int i = 1; i <= ScoreTable.Capacity; i++) table.Add(100 * i, 1, Day);
        // Better than every designed row, yet it takes no designed place: it heads its own ranking.
        Assert.True(table.Qualifies(5000, assisted: true));
        Assert.Equal(0, table.Add(5000, 4, Day, speed: 80));
        Assert.Equal(1, table.Add(3000, 2, Day, extraLives: 2));
        Assert.Equal(0, table.Sign(1, "SLO", assisted: true) - 1);
        Assert.Equal(ScoreTable.Capacity, table.Entries.Count);
        Assert.Equal(1000, table.Entries[0].Score);
        Assert.Equal(-1, table.Add(50, 1, Day));   // the designed ten are still full

        var again = new ScoreTable(new JsonFileScoreStore(FilePath, log));
        Assert.Equal(table.Entries, again.Entries);
        Assert.Equal([new ScoreEntry("AAA", 5000, 4, Day, Speed: 80), new ScoreEntry("SLO", 3000, 2, Day, ExtraLives: 2)], again.Assisted);
        // A version of the game without assists reads the designed ten and nothing else.
        Assert.DoesNotContain("speed", System.Text.Json.JsonDocument.Parse(File.ReadAllText(FilePath)).RootElement.GetProperty("scores").GetRawText());
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void The_file_sits_beside_the_preferences()
    {
        Assert.Equal(Path.Combine(dir, "scores.json"), JsonFileScoreStore.BesidePreferences(Path.Combine(dir, "prefs.json")));
        // Another preferences name is carried over as a prefix, so two preferences files in one
        // folder get separate score files.
        Assert.Equal(Path.Combine(dir, "mine.scores.json"), JsonFileScoreStore.BesidePreferences(Path.Combine(dir, "mine.json")));
    }

    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "not JSON", "ABC 1200" },
        { "a list, not an object", "[]" },
        { "rows not a list", """{"scores": {"initials": "ABC"}}""" },
        { "initials of four letters", """{"scores": [{"initials": "ABCD", "score": 5, "level": 1, "date": "2026-01-01"}]}""" },
        { "lower-case initials", """{"scores": [{"initials": "abc", "score": 5, "level": 1, "date": "2026-01-01"}]}""" },
        { "a score as text", """{"scores": [{"initials": "ABC", "score": "5", "level": 1, "date": "2026-01-01"}]}""" },
        { "a negative score", """{"scores": [{"initials": "ABC", "score": -5, "level": 1, "date": "2026-01-01"}]}""" },
        { "level 0", """{"scores": [{"initials": "ABC", "score": 5, "level": 0, "date": "2026-01-01"}]}""" },
        { "no date", """{"scores": [{"initials": "ABC", "score": 5, "level": 1}]}""" },
        { "a date that is none", """{"scores": [{"initials": "ABC", "score": 5, "level": 1, "date": "2026-02-30"}]}""" },
        { "bad last initials", """{"lastInitials": 7, "scores": []}""" },
        { "an assisted row with no assist", """{"assisted": [{"initials": "ABC", "score": 5, "level": 1, "date": "2026-01-01"}]}""" },
        { "an assisted row at 120 %", """{"assisted": [{"initials": "ABC", "score": 5, "level": 1, "date": "2026-01-01", "speed": 120}]}""" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_with_one_warning_and_the_table_starts_empty(string what, string content)
    {
        File.WriteAllText(FilePath, content);
        var table = new ScoreTable(new JsonFileScoreStore(FilePath, log));

        Assert.Empty(table.Entries);
        Assert.Equal("AAA", table.LastInitials);
        // The text is kept unchanged under .bad, and the original path is left free for the next
        // save.
        Assert.Equal(content, File.ReadAllText(FilePath + ".bad"));
        Assert.False(File.Exists(FilePath), what);
        Assert.Single(log.Warnings);
        Assert.Contains("damaged", log.Warnings[0]);

        // The table works on and is written anew.
        table.Add(700, 2, Day);
        // A fresh load finds the new row, and the warning count staying at one shows that the
        // rewritten file was accepted.
        Assert.Single(new ScoreTable(new JsonFileScoreStore(FilePath, log)).Entries);
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void A_hand_edited_file_with_extra_rows_keeps_the_best_ten_in_order()
    {
        // With two dollar signs only doubled braces interpolate, so single ones stay as JSON. The
        // scores run from 10 up to 120, worst first.
        var rows = string.Join(",", Enumerable.Range(1, 12).Select(i => $$"""{"initials": "ABC", "score": {{i * 10}}, "level": 1, "date": "2026-01-01"}"""));
        File.WriteAllText(FilePath, $$"""{"scores": [{{rows}}], "comment": "mine"}""");
        var table = new ScoreTable(new JsonFileScoreStore(FilePath, log));
        // 3 to 12, reversed and times ten, is 120 down to 30: the rows with 10 and 20 are dropped.
        // The unknown "comment" key brings no warning.
        Assert.Equal(Enumerable.Range(3, 10).Reverse().Select(i => i * 10), table.Entries.Select(e => e.Score));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_left_alone_with_one_warning()
    {
        Directory.CreateDirectory(FilePath);
        var table = new ScoreTable(new JsonFileScoreStore(FilePath, log));
        // Both the load and this save meet the folder, yet they give one warning between them, and
        // the row lives on in memory.
        table.Add(500, 1, Day);
        Assert.Single(table.Entries);
        Assert.True(Directory.Exists(FilePath));
        Assert.False(File.Exists(FilePath + ".bad"));
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void A_folder_that_cannot_take_the_file_warns_once_and_the_game_plays_on()
    {
        // A file where the folder should be: nothing can be written under it.
        string blocked = Path.Combine(dir, "blocked");
        File.WriteAllText(blocked, "");
        var table = new ScoreTable(new JsonFileScoreStore(Path.Combine(blocked, "scores.json"), log));
        table.Add(500, 1, Day);
        table.Sign(0, "BOB");
        table.Add(400, 1, Day);
        Assert.Equal("BOB", table.Entries[0].Initials);
        Assert.Single(log.Warnings);
        Assert.Contains("cannot store", log.Warnings[0]);
    }
}
