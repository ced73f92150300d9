/*
 * Plays the title and pause screens through simulated keys, pad buttons and pointer clicks on a
 * loaded world, then checks focus, visibility, game state, time scale and the quit request. Input
 * reaches the menu only when the world is stepped, so the helpers pair each change of input with
 * frames. Controls are found by object name on the title, by their text on the screens over it, or
 * through static fields of the menu. Some tests write menu state directly to end a game early, and
 * others check geometry alone: rows, overlaps and the notice line's band.
 */
using NovaPatrol.Engine;
using static NovaPatrol.Scripts.Tests.FlowWorld;

namespace NovaPatrol.Scripts.Tests;

/// <summary>The title and pause screens driven by keyboard only, gamepad only and mouse only.</summary>
public sealed class TitleMenuTests
{
    readonly World world;
    readonly menu m;

    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so each starts from
    /// its own load, already advanced by half a second.
    /// </summary>
    public TitleMenuTests()
    {
        world = Load();
        m = Menu(world);
        Run(world, 0.5);
    }

    void Press(Key key) => FlowWorld.Press(world, key);

    /// <summary>
    /// Down and up take a frame each, because both changes made within one frame would never be
    /// seen. The rectangle is read before stepping, so the element must already be laid out.
    /// </summary>
    void Click(UiElement e)
    {
        world.Input.PointerPosition = world.Ui.RectOf(e).Center;
        world.Input.PointerDown = true;
        world.Step(Frame);
        world.Input.PointerDown = false;
        world.Step(Frame);
    }

    /// <summary>Moves the focus with one key until it rests on the control; fails if it never does.</summary>
    void FocusWith(Key key, UiElement target)
    {
        var seen = new List<string>();
        // No key is pressed if the target already has the focus. After 20 presses the loop gives
        // up, and the texts passed on the way become the failure message, with "-" for a focus
        // that is no text.
        for (int i = 0; i < 20 && world.Ui.FocusedElement != target; i++) { Press(key); seen.Add((world.Ui.FocusedElement as UiText)?.Text ?? "-"); }
        Assert.True(target == world.Ui.FocusedElement, string.Join(",", seen));
    }

    UiText Entry(string name) => (UiText)world.Find(name)!.Ui!;
    /// <summary>
    /// Returns the first shown match. The parent condition leaves out root objects that carry the
    /// same text.
    /// </summary>
    UiText Overlay(string text)
    {
        foreach (var go in world.Objects)
            if (go.Ui is UiText t && t.Text == text && t.IsShown && go.Parent != null) return t;
        throw new Xunit.Sdk.XunitException($"no shown control \"{text}\"");
    }

    bool QuitAsked => world.Services.Window.QuitRequested;

    /// <summary>
    /// The label is more than a test name: the pause test picks its pause keys by it.
    /// </summary>
    public static TheoryData<string, Key, Key, Key> Devices => new()
    {
        { "keyboard", Key.Down, Key.Enter, Key.Escape },
        { "gamepad", Key.GamepadDown, Key.GamepadA, Key.GamepadB },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void Quit_on_the_title_asks_once_and_back_there_quits(string device, Key down, Key accept, Key back)
    {
        Assert.Same(menu.startGameText, world.Ui.FocusedElement);
        // Down to the entries' row, then along it to "Quit", the last of the row.
        FocusWith(down, Entry("replays"));
        // The row carries no sideways key, so it is derived from the down key.
        FocusWith(down == Key.Down ? Key.Right : Key.GamepadRight, Entry("quit"));
        Press(accept);
        Assert.False(QuitAsked, device);
        // The question opens on its harmless answer, so pressing accept twice in a row cannot
        // quit.
        Assert.Equal("Stay", ((UiText)world.Ui.FocusedElement!).Text);
        Press(accept); // "Stay"
        Assert.False(QuitAsked);
        Assert.True(menu.startGameText.Visible);
        Assert.Equal(0, menu.gameState);
        Press(back); // back on the title asks ...
        Assert.False(QuitAsked);
        Press(back); // ... and back again quits
        Assert.True(QuitAsked);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(10)]
    public void The_title_entries_fill_rows_in_order_and_leave_none_alone_on_a_row(int count)
    {
        // For each row, how many entries have been placed so far and the size its first entry
        // announced.
        var rows = new SortedDictionary<int, (int Placed, int InRow)>();
        for (int i = 0; i < count; i++)
        {
            var (row, column, inRow) = menu.EntryPlace(i, count);
            // A row's first entry is compared with its own size, and later ones must agree with
            // it.
            var (placed, said) = rows.GetValueOrDefault(row, (0, inRow));
            Assert.Equal(placed, column); // reading order: left to right, then the next row
            Assert.Equal(said, inRow);
            // Only a lone entry may have a row to itself. Seven entries may split as 4 and 3, but
            // not as 4, 2 and 1.
            Assert.InRange(inRow, count == 1 ? 1 : 2, 4);
            rows[row] = (placed + 1, inRow);
        }
        Assert.Equal(Enumerable.Range(0, rows.Count), rows.Keys);
        // A row that announces four entries but receives three fails here.
        foreach (var (placed, inRow) in rows.Values) Assert.Equal(inRow, placed);
    }

    [Fact]
    public void The_title_entries_and_the_top_ten_line_under_them_do_not_overlap()
    {
        var slots = new List<(string Name, UiRect Rect)>();
        foreach (var (name, _, _) in menu.TitleEntries) slots.Add((name, world.Ui.RectOf(Entry(name))));
        var hint = (UiText)world.Find("scoresHint")!.Ui!;
        float hintY = world.Ui.RectOf(hint).Center.Y, halfLine = hint.FontSize * world.Ui.Scale / 2;
        for (int i = 0; i < slots.Count; i++)
        {
            var a = slots[i].Rect;
            // Only heights are compared, as if the line ran the whole width. Strict comparisons
            // let edges touch.
            Assert.False(hintY + halfLine > a.Min.Y && hintY - halfLine < a.Max.Y, $"the top-ten line crosses \"{slots[i].Name}\"");
            for (int j = i + 1; j < slots.Count; j++)
            {
                var b = slots[j].Rect;
                bool overlap = a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
                Assert.False(overlap, $"\"{slots[i].Name}\" overlaps \"{slots[j].Name}\"");
            }
        }
    }

    /// <summary>What the window draws of an element, in screen pixels from the bottom: a button's pill, a text's glow or outline.</summary>
    (float Low, float High) Drawn(UiElement e)
    {
        var r = world.Ui.RectOf(e);
        if (e is not UiText t) return (r.Min.Y, r.Max.Y);
        // Measured from the font size, not the layout rectangle: at size 20 and scale 2 a button
        // reaches 30 pixels each way from its centre, other text 24.
        float half = t.FontSize * world.Ui.Scale * (t.Style == "button" ? 0.75f : 0.6f);
        return (r.Center.Y - half, r.Center.Y + half);
    }

    [Fact]
    public void The_windows_notice_line_keeps_clear_of_all_the_title_shows_before_and_after_a_game_and_of_the_hud_in_play()
    {
        void Clear(string when)
        {
            // The line's band: 16 pixels of text and 10 of margin at the reference height, kept on the screen.
            float half = 13 * world.Ui.Scale;
            // NoticeLine is a fraction of the screen's height. At scale 1 a fraction of 0 is
            // clamped to a middle of 13, so the band covers 0 to 26.
            float middle = Math.Clamp(world.Services.Screen.NoticeLine * world.Input.ScreenHeight, half, world.Input.ScreenHeight - half);
            foreach (var e in world.Ui.Elements)
            {
                // Hidden elements, empty texts and fully transparent panels draw nothing the line
                // could cross.
                if (!e.IsShown || e is UiText { Text.Length: 0 } || e is UiPanel { Color.A: 0 }) continue;
                var (low, high) = Drawn(e);
                Assert.False(low < middle + half && middle - half < high, $"{when}: the notice line crosses {e.Owner.Name} {(e as UiText)?.Text}");
            }
        }
        Clear("a first title");
        // An assisted game, for its line under the ships.
        world.Services.Prefs.SetInt("assistLives", 1);
        m.assists.Load(world.Services.Prefs);
        Press(Key.Enter);
        Assert.Equal(1, menu.gameState);
        Run(world, 1);
        // Without this the check in play could pass with the assist line missing.
        Assert.Contains(world.Ui.Elements, e => e is UiText { IsShown: true } t && t.Text.StartsWith("Assisted"));
        Clear("in play");
        menu.score = 5000;
        menu.lives = 1;
        menu.gameState = 2;
        Assert.True(RunUntil(world, () => menu.startGameText.Visible, 6));
        world.Step(Frame);
        // Makes sure that both score lines are up, so the last check really covers them.
        Assert.True(menu.highScoreText.Visible && ((UiText)world.Find("scoresHint")!.Ui!).Visible);
        Clear("the title after a game");
    }

    [Theory]
    [InlineData("scores")]
    [InlineData("quit")]
    [InlineData("options")]
    [InlineData("controls")]
    [InlineData("bonuses")]
    [InlineData("practice")]
    public void A_page_over_the_title_hides_all_of_the_title_under_it(string entry)
    {
        Click(Entry(entry));
        var elements = world.Ui.Elements;
        // The loop runs on after a match, so the last full-screen panel in the list wins; -1 means
        // none was found.
        int backing = -1;
        for (int i = 0; i < elements.Count; i++)
            if (elements[i] is UiPanel { IsShown: true, Color.A: > 0, AnchorMin: { X: 0, Y: 0 }, AnchorMax: { X: 1, Y: 1 } }) backing = i;
        Assert.True(backing >= 0, $"{entry}: no backing over the whole screen");
        Assert.Equal(1f, ((UiPanel)elements[backing]).Color.A);
        // List order is taken as drawing order: anything after the backing would show on top of
        // it.
        Assert.DoesNotContain(elements.Skip(backing + 1), e => e == menu.startGameText || e == Entry(entry));
    }

    [Fact]
    public void Quit_with_the_mouse_only()
    {
        Click(Entry("quit"));
        Assert.False(QuitAsked);
        Click(Overlay("Quit"));
        Assert.True(QuitAsked);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.GamepadA)]
    [InlineData(Key.GamepadStart)]
    public void The_focused_start_starts_a_game_and_the_start_button_starts_one_from_anywhere(Key key)
    {
        // With the focus on "Quit", a start button that merely accepted the focused entry would
        // open the question and leave the state at 0.
        if (key == Key.GamepadStart)
        {
            FocusWith(Key.Down, Entry("replays"));
            FocusWith(Key.Right, Entry("quit"));
        }
        Press(key);
        Assert.Equal(1, menu.gameState);
        // The pad's Start also pauses during play, so one press must not do both.
        Assert.Equal(1, world.Time.TimeScale); // not also paused
        Assert.False(Entry("quit").IsShown);
        Assert.Null(world.Ui.FocusedElement); // no menu while playing: the arrows fly the ship
    }

    [Theory]
    [InlineData("game over", Key.Enter)]
    [InlineData("back from the pause", Key.Space)]
    public void The_title_that_comes_back_after_a_game_has_its_focus_on_start_again(string end, Key key)
    {
        // Moves the focus off start first, so finding it there later proves it was put back.
        FocusWith(Key.Down, Entry("replays"));
        Press(Key.GamepadStart);
        Assert.Equal(1, menu.gameState);
        if (end == "game over")
        {
            menu.lives = 1;
            menu.gameState = 2;
            Assert.True(RunUntil(world, () => menu.startGameText.Visible, 6));
        }
        else
        {
            Press(Key.P);
            FocusWith(Key.Down, menu.backText);
            Press(Key.Enter);
        }
        Run(world, 0.5);
        Assert.Same(menu.startGameText, world.Ui.FocusedElement);
        Press(key);
        Assert.Equal(1, menu.gameState);
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void The_pause_screen_is_driven_by_keys_and_back_goes_on(string device, Key down, Key accept, Key back)
    {
        Press(Key.Enter);
        Press(device == "keyboard" ? Key.P : Key.GamepadStart);
        Assert.Equal(0, world.Time.TimeScale);
        Assert.Same(menu.pauseText, world.Ui.FocusedElement);
        Press(back);
        Assert.Equal(1, world.Time.TimeScale);
        // The keyboard pauses with Escape this time, where P did it before.
        Press(device == "keyboard" ? Key.Escape : Key.GamepadStart);
        Assert.Equal(0, world.Time.TimeScale);
        FocusWith(down, menu.backText);
        Press(accept);
        Assert.Equal(0, menu.gameState);
        Assert.True(menu.startGameText.Visible);
        Assert.Same(menu.startGameText, world.Ui.FocusedElement);
        // Leaving from the pause must also undo its time scale of 0.
        Assert.Equal(1, world.Time.TimeScale);
    }

    // A screen over the title has the keys: the pad's Start (or a start key of the player's own)
    // begins no game behind it.
    [Theory]
    [InlineData("options", Key.GamepadStart)]
    [InlineData("controls", Key.GamepadStart)]
    [InlineData("bonuses", Key.GamepadStart)]
    [InlineData("quit question", Key.GamepadStart)]
    [InlineData("options", Key.K)]
    public void A_start_key_begins_no_game_behind_a_screen_over_the_title(string screen, Key start)
    {
        // Replaces the first binding of Start, before the screen opens.
        if (start != Key.GamepadStart) world.Input.Bindings.Rebind(InputAction.Start, 0, start);
        switch (screen)
        {
            case "options": m.openOptions(); break;
            case "controls": m.openControls(); break;
            case "bonuses": m.openBonuses(); break;
            default: m.askQuit(); break;
        }
        world.Step(Frame);
        Press(start);
        Assert.Equal(0, menu.gameState);
        // The counter also catches a game that began and had already returned to state 0.
        Assert.Equal(0, GameStats.GamesStarted);
    }
}
