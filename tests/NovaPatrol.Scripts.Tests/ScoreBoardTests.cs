using System.Numerics;
using NovaPatrol.Engine;
using static NovaPatrol.Scripts.Tests.FlowWorld;

namespace NovaPatrol.Scripts.Tests;

/// <summary>The score table screen and the signing of a row, driven through the input model.</summary>
public sealed class ScoreBoardTests
{
    readonly World world;
    readonly menu m;
    readonly ScoreBoard board;
    readonly MemoryScoreStore store = new();

    public ScoreBoardTests()
    {
        world = Load();
        world.Services.Scores = new ScoreTable(store) { Today = () => new DateOnly(2026, 12, 24) };
        m = Menu(world);
        board = world.Find("scoreBoard")!.GetComponent<ScoreBoard>()!;
    }

    /// <summary>Plays a game to its end with the given score and waits for the title.</summary>
    void FinishGame(int score)
    {
        Run(world, 0.5);
        Press(Key.Enter);
        Assert.Equal(1, menu.gameState);
        menu.score = score;
        menu.lives = 1;
        menu.gameState = 2;
        Assert.True(RunUntil(world, () => menu.startGameText.Visible, 6));
        Step();
    }

    void Step() => world.Step(Frame);

    void Press(Key key)
    {
        world.Input.SetKey(key, true);
        Step();
        world.Input.SetKey(key, false);
        Step();
    }

    void Click(UiElement e)
    {
        world.Input.PointerPosition = world.Ui.RectOf(e).Center;
        world.Input.PointerDown = true;
        Step();
        world.Input.PointerDown = false;
        Step();
    }

    UiText Shown(string text, int nth = 0)
    {
        var found = new List<UiText>();
        foreach (var e in world.Ui.Elements)
            if (e is UiText t && t.IsShown && t.Text == text) found.Add(t);
        found.Sort((a, b) => a.AnchorMin.X.CompareTo(b.AnchorMin.X));
        Assert.True(found.Count > nth, $"no shown \"{text}\" #{nth}");
        return found[nth];
    }

    UiText Scene(string name) => (UiText)world.Find(name)!.Ui!;

    public static TheoryData<string, Key[]> Devices() => new()
    {
        // up, down, left, right, accept, back
        { "keyboard", [Key.Up, Key.Down, Key.Left, Key.Right, Key.Enter, Key.Escape] },
        { "gamepad", [Key.GamepadUp, Key.GamepadDown, Key.GamepadLeft, Key.GamepadRight, Key.GamepadA, Key.GamepadB] },
    };

    /// <summary>From the title's focused control down to the row of its "Scores" entry, along it, and in.</summary>
    void OpenFromTitle(Key down, Key left, Key accept)
    {
        var scores = Scene("scores");
        for (int i = 0; i < 10 && world.Ui.FocusedElement != scores; i++)
            Press(world.Ui.FocusedElement!.AnchorMin.Y == scores.AnchorMin.Y ? left : down);
        Assert.Same(Scene("scores"), world.Ui.FocusedElement);
        Press(accept);
        Assert.True(board.IsOpen);
        Assert.Equal(0, menu.gameState); // the accept that opened the screen started no game
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void A_row_is_signed_with_the_keys_alone_and_the_title_never_sees_them(string device, Key[] keys)
    {
        var (up, down, left, right, accept, back) = (keys[0], keys[1], keys[2], keys[3], keys[4], keys[5]);
        FinishGame(4000);
        Assert.True(Scene("scoresHint").Visible);

        // Going back while signing keeps the letters turned on the row, which the title offers again.
        OpenFromTitle(down, left, accept);
        Press(up);
        Press(back);
        Assert.False(board.IsOpen);
        Assert.Equal(("BAA", true), (store.Entries[0].Initials, store.Entries[0].Unsigned));
        Assert.Null(store.LastInitials);   // only a signed row gives the next rows their letters
        Assert.True(Scene("scoresHint").Visible);

        OpenFromTitle(down, left, accept);
        Assert.True(board.IsSigning, device);
        Assert.Equal("BAA", board.Letters);
        // Up twice, right, down, then left and down again: D, then Z in the middle, then C first.
        Press(up); Press(up); Press(right); Press(down); Press(left); Press(down);
        Assert.Equal("CZA", board.Letters);
        Assert.Equal(0, board.Cursor);
        Press(Key.M); // the title's music key types an M here, and leaves the music alone
        Assert.Equal(1, m.playMusic);
        Assert.Equal("MZA", board.Letters);

        Press(accept);
        Assert.Equal("MZA", store.Entries[0].Initials);
        Assert.Equal("MZA", store.LastInitials);
        Assert.False(board.IsSigning);
        Assert.True(board.IsOpen);
        Assert.Equal(0, menu.gameState);

        // Accept again closes the screen, and the key still held after it went does not start a game.
        // (A device writes the keys it holds before every frame.)
        for (int i = 0; i < 3; i++) { world.Input.SetKey(accept, true); Step(); }
        Assert.False(board.IsOpen);
        Assert.Equal(0, menu.gameState);
        world.Input.SetKey(accept, false);
        Step();
        Assert.False(Scene("scoresHint").Visible);
        Assert.Same(Scene("scores"), world.Ui.FocusedElement);
        Press(Key.Enter); // Enter on the focused "Scores" opens the table again; a game starts from the start control
        Assert.True(board.IsOpen);
        Press(back);
        for (int i = 0; i < 8 && world.Ui.FocusedElement != menu.startGameText; i++) Press(up);
        Press(accept);
        Assert.Equal(1, menu.gameState);
    }

    [Fact]
    public void Initials_can_be_typed_and_typing_moves_on_to_done()
    {
        FinishGame(4000);
        board.open();
        Step();
        Press(Key.K); Press(Key.I); Press(Key.T);
        Assert.Equal("KIT", board.Letters);
        Assert.Equal("Done", ((UiText)board.Focused!).Text);
        Press(Key.Enter);
        Assert.Equal("KIT", store.Entries[0].Initials);
    }

    [Fact]
    public void Letters_typed_are_kept_on_leaving_and_the_row_can_be_signed_after_a_restart_until_the_next_game()
    {
        string dir = Directory.CreateTempSubdirectory("novapatrol-scores-").FullName;
        try
        {
            string file = Path.Combine(dir, "scores.json");
            ScoreTable OnFile() => new(new JsonFileScoreStore(file, new MemoryErrorLog())) { Today = () => new DateOnly(2026, 12, 24) };
            world.Services.Scores = OnFile();
            FinishGame(4000);
            board.open();
            Step();
            Press(Key.X); Press(Key.Y); Press(Key.Z);
            Press(Key.Escape);
            Assert.False(board.IsOpen);
            Assert.Equal("XYZ", world.Services.Scores.Entries[0].Initials);

            // The window closed and opened again: the row is still the last game's to sign.
            var again = Load(scores: OnFile());
            var board2 = again.Find("scoreBoard")!.GetComponent<ScoreBoard>()!;
            Run(again, 0.5);
            Assert.True(((UiText)again.Find("scoresHint")!.Ui!).Visible);
            board2.open();
            FlowWorld.Press(again, Key.Right);
            Assert.True(board2.IsSigning);
            Assert.Equal("XYZ", board2.Letters);
            FlowWorld.Press(again, Key.Escape);

            // Once the next game starts, the row keeps its letters and is no longer offered.
            FlowWorld.Press(again, Key.Enter);
            Assert.Equal(1, menu.gameState);
            again.Step(Frame);
            var third = Load(scores: OnFile());
            var board3 = third.Find("scoreBoard")!.GetComponent<ScoreBoard>()!;
            Run(third, 0.5);
            Assert.False(((UiText)third.Find("scoresHint")!.Ui!).Visible);
            board3.open();
            third.Step(Frame);
            Assert.False(board3.IsSigning);
            Assert.Equal(("XYZ", false), (third.Services.Scores.Entries[0].Initials, third.Services.Scores.Entries[0].Unsigned));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_row_is_signed_with_the_mouse_alone()
    {
        FinishGame(4000);
        Click(Scene("scores"));
        Assert.True(board.IsSigning);

        Click(Shown("\u2193", 0));
        Click(Shown("\u2191", 2));
        Click(Shown("\u2191", 2));
        Assert.Equal("ZAC", board.Letters);
        // The start control lies under the screen's backdrop: a click there does nothing.
        Click(menu.startGameText);
        Assert.Equal(0, menu.gameState);
        Click(Shown("Done"));
        Assert.Equal("ZAC", store.Entries[0].Initials);

        Click(Shown("Back"));
        Assert.False(board.IsOpen);
        Click(menu.startGameText);
        Assert.Equal(1, menu.gameState);
    }

    [Fact]
    public void A_player_who_never_opens_the_table_plays_on_and_the_row_keeps_the_last_initials()
    {
        store.LastInitials = "KIT";
        world.Services.Scores = new ScoreTable(store);
        FinishGame(3000);
        Assert.Equal("KIT", store.Entries[0].Initials);
        Press(Key.Enter);
        Assert.Equal(1, menu.gameState);
        Step();
        Assert.Equal(-1, ScoreBoard.toSign);
        Assert.False(Scene("scoresHint").Visible);
        Assert.False(Scene("scores").Visible);

        // The next game's title offers its own row only.
        menu.lives = 1;
        menu.gameState = 2;
        Assert.True(RunUntil(world, () => menu.startGameText.Visible, 6));
        Step();
        Assert.True(Scene("scores").Visible);
        Assert.False(Scene("scoresHint").Visible); // score 0 earns no row
        board.open();
        Step();
        Assert.False(board.IsSigning);
        Assert.Equal("KIT", Shown("KIT").Text);
        Press(Key.Enter);
        Assert.False(board.IsOpen);
    }

    [Fact]
    public void After_an_assisted_game_a_designed_one_in_the_ten_gets_the_designed_hint()
    {
        void Lives(int extra)
        {
            world.Services.Prefs.SetInt("assistLives", extra);
            m.assists.Load(world.Services.Prefs);   // the world has read its preferences already
        }
        Lives(1);
        FinishGame(3000);
        Assert.Equal("Assisted top ten: sign your score in Scores", Scene("scoresHint").Text);
        Lives(0);
        FinishGame(4000);
        Assert.True(Scene("scoresHint").Visible);
        Assert.Equal("You made the top ten: sign your score in Scores", Scene("scoresHint").Text);
    }

    [Fact]
    public void Each_page_names_its_last_column_and_an_assisted_row_says_what_it_was_played_with()
    {
        store.Entries.Add(new ScoreEntry("ZED", 9000, 4, new DateOnly(2026, 12, 1)));
        store.Entries.Add(new ScoreEntry("ASH", 5000, 3, new DateOnly(2026, 12, 2), Speed: 80, ExtraLives: 2));
        store.Entries.Add(new ScoreEntry("TOM", 4000, 2, new DateOnly(2026, 12, 3), Speed: 70));
        store.Entries.Add(new ScoreEntry("BOB", 3000, 1, new DateOnly(2026, 12, 4), ExtraLives: 1));
        world.Services.Scores = new ScoreTable(store);
        Run(world, 0.5);
        bool Showing(string text) => world.Ui.Elements.Any(e => e is UiText { IsShown: true } t && t.Text == text);

        Click(Scene("scores"));
        Assert.True(Showing("Date") && Showing("2026-12-01"));
        Assert.False(Showing("ASH"));
        Click(Shown("Assisted"));
        Assert.True(Showing("Assist") && Showing("80 % +2") && Showing("70 %") && Showing("+1"));
        Assert.False(Showing("Date") || Showing("2026-12-02") || Showing("ZED"));
    }

    [Fact]
    public void An_assisted_game_is_signed_on_its_own_page_and_the_pages_switch_by_key_and_by_click()
    {
        store.Entries.Add(new ScoreEntry("ZED", 9000, 4, new DateOnly(2026, 12, 1)));
        world.Services.Scores = new ScoreTable(store) { Today = () => new DateOnly(2026, 12, 24) };
        world.Services.Prefs.SetInt("assistLives", 1);
        m.assists.Load(world.Services.Prefs);   // the world has read its preferences already
        FinishGame(3000);
        Assert.Equal("Assisted top ten: sign your score in Scores", Scene("scoresHint").Text);

        Click(Scene("scores"));
        Assert.True(board.IsSigning);
        Assert.True(Shown("Assisted games").IsShown);
        Assert.Equal("+1", Shown("+1").Text);
        foreach (var k in new[] { Key.S, Key.L, Key.O, Key.Enter }) Press(k);
        Assert.Equal(new ScoreEntry("SLO", 3000, 1, new DateOnly(2026, 12, 24), ExtraLives: 1), Assert.Single(world.Services.Scores.Assisted));
        Assert.Equal("ZED", Assert.Single(world.Services.Scores.Entries).Initials);

        // Signed, the page offers the other one: Right to it and Enter, then a click back.
        Press(Key.Right);
        Press(Key.Enter);
        Assert.True(Shown("High scores").IsShown);
        Assert.True(Shown("ZED").IsShown);
        Click(Shown("Assisted"));
        Assert.True(Shown("SLO").IsShown);
        Press(Key.Escape);
        Assert.False(board.IsOpen);
    }

    /// <summary>
    /// The height the window draws for a text of the screen, in screen pixels from the bottom: a
    /// button's pill is half a font size taller than its line, and the focused letter has a bar
    /// reaching 0.62 of a font size under its middle.
    /// </summary>
    (float Low, float High) Drawn(UiText t)
    {
        float middle = world.Ui.RectOf(t).Center.Y, size = t.FontSize * world.Ui.Scale;
        if (t.Style == "button") return (middle - 0.75f * size, middle + 0.75f * size);
        return (middle - (t == board.Focused ? 0.62f : 0.5f) * size, middle + 0.5f * size);
    }

    [Fact]
    public void Signing_the_tenth_row_the_controls_keep_clear_of_each_other_and_of_the_table_whichever_letter_is_focused()
    {
        for (int i = 0; i < 9; i++) store.Entries.Add(new ScoreEntry("ZED", 9000 - i * 100, 4, new DateOnly(2026, 12, 1)));
        world.Services.Scores = new ScoreTable(store) { Today = () => new DateOnly(2026, 12, 24) };
        FinishGame(3000);
        Click(Scene("scores"));
        Assert.True(board.IsSigning);
        var texts = world.Ui.Elements.OfType<UiText>().Where(t => t.IsShown && t.Text.Length > 0 && t.Owner.Name == "scoreBoardText").ToList();
        Assert.Contains(texts, t => t.Text == "10.");
        for (int letter = 0; letter < 3; letter++, Press(Key.Right))
        {
            Assert.Equal(letter, board.Cursor);
            foreach (var control in texts.Where(t => t.Style == "button" || t == board.Focused))
                foreach (var other in texts)
                {
                    var (a, b) = (world.Ui.RectOf(control), world.Ui.RectOf(other));
                    bool oneLine = a.Center.Y == b.Center.Y, stacked = a.Min.X < b.Max.X && b.Min.X < a.Max.X;
                    if (other == control || oneLine || !stacked) continue;
                    var (low, high) = (Drawn(control), Drawn(other));
                    Assert.False(low.Low <= high.High && high.Low <= low.High, $"letter {letter}: \"{control.Text}\" touches \"{other.Text}\"");
                }
        }
    }
}
