using System.Numerics;
using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

/// <summary>
/// The high-score table screen, opened from the title's "Scores" entry. It lists the local top ten
/// (place, initials, score, level reached, date), and after a game that earned a row it lets the
/// player sign that row with three letters: type them, or turn the focused letter with up and down
/// and move with left and right; Enter (gamepad A) keeps them, Escape (gamepad B) goes back. The
/// mouse does the same with the arrows over and under each letter and "Done" and "Back".
/// A game's row is stored at its game over, signed with the initials signed last, so signing is
/// never in the way: the title returns as it always does and Enter there still starts a game.
/// While the screen is up it has the keyboard and the pointer to itself. Games played with assists
/// are ranked apart, on the screen's second page ("Assisted"), each row with what it was played with.
/// </summary>
public sealed partial class ScoreBoard : Component
{
    /// <summary>The place of the row the last game earned, until it is signed or a game starts; -1 for none.</summary>
    public static int toSign { get => GameRecord.Current.toSign; set => GameRecord.Current.toSign = value; }

    static readonly Rgba Dim = new(0.7f, 0.75f, 0.9f, 1f), Gold = new(1f, 0.85f, 0.3f, 1f), Backdrop = new(0.02f, 0.03f, 0.08f, 1f);
    const float RowTop = 0.8f, RowHeight = 0.052f;

    UiText scoresButton = null!, scoresHint = null!;
    GameObject? root;
    UiMenu? screenMenu;
    readonly Action frame;
    bool listening;
    ulong previousKeys, heldAtClose;

    readonly char[] letters = new char[3];
    int cursor;
    /// <summary>The place being signed while the screen is up, or -1.</summary>
    int editing = -1;
    /// <summary>The row signed last while the screen is up, shown in gold; -1 for none.</summary>
    int signed = -1;
    UiText? rowInitials, doneText, backText, switchText;
    /// <summary>True while the screen shows the assisted games' ranking.</summary>
    bool assistedView;
    readonly UiText?[] letterTexts = new UiText?[3];

    public ScoreBoard() => frame = Frame;

    public bool IsOpen => root != null;
    /// <summary>The letters being entered (what the editor shows).</summary>
    public string Letters => new(letters);
    public int Cursor => cursor;
    public bool IsSigning => editing >= 0;
    /// <summary>The screen's control the keys act on.</summary>
    public UiElement? Focused => screenMenu?.Focused;

    public override void Start()
    {
        scoresButton = (UiText)World.Find("scores")!.Ui!;
        scoresHint = (UiText)World.Find("scoresHint")!.Ui!;
        scoresHint.Color = Gold;
        // The last game's row, unsigned when the game was closed, may still be signed.
        if (toSign < 0) toSign = World.Services.Scores.UnsignedPlace;
        designedHint = scoresHint.Text;
    }

    const string AssistedHint = "Assisted top ten: sign your score in Scores";
    string designedHint = "";

    /// <summary>The last game's row, waiting to be signed, is in the assisted games' ranking.</summary>
    bool toSignAssisted => World.Services.Scores.UnsignedAssisted;

    public override void Update()
    {
        // A game that starts leaves its predecessor's row with the initials it has.
        if (menu.gameState != GameState.NoGame && toSign >= 0)
        {
            toSign = -1;
            World.Services.Scores.CloseSigning();
        }
        showHint();
    }

    /// <summary>The entry with the title, and the hint under it while a row waits to be signed.</summary>
    internal void showHint()
    {
        // The entry stays up under the screen, so the title's focus is still on it when the screen goes.
        bool title = menu.startGameText.Visible;
        scoresButton.Visible = title;
        scoresHint.Visible = title && toSign >= 0 && !IsOpen;
        if (scoresHint.Visible) scoresHint.Text = toSignAssisted ? AssistedHint : designedHint;
    }

    // ---- opening and closing ----

    /// <summary>The title's "Scores" control.</summary>
    public void open()
    {
        if (IsOpen || !menu.startGameText.Visible) return;
        var table = World.Services.Scores;
        assistedView = toSign >= 0 && toSignAssisted;
        var ranking = table.Ranking(assistedView);
        editing = toSign >= 0 && toSign < ranking.Count ? toSign : -1;
        if (editing >= 0) ranking[editing].Initials.CopyTo(letters);
        cursor = 0;
        Build(table);
        // Keys already held are not presses meant for the screen, nor for the title this frame.
        previousKeys = Input.KeyBits;
        Input.KeyBits = 0;
        Listen();
    }

    public void close()
    {
        if (root == null) return;
        // Letters typed are kept on the row, which may still be signed until the next game.
        var table = World.Services.Scores;
        var ranking = table.Ranking(assistedView);
        if (editing >= 0 && editing < ranking.Count && ranking[editing].Initials != new string(letters))
        {
            int now = table.Sign(editing, new string(letters), keepOpen: true, assisted: assistedView);
            if (toSign >= 0) toSign = now;
        }
        Drop();
        editing = signed = -1;
        // The key that closed the screen is still down: the title must not read it as a press.
        heldAtClose = Input.KeyBits | previousKeys;
    }

    void Drop()
    {
        World.Ui.Close(screenMenu!);
        World.Destroy(root!);
        root = null;
        screenMenu = null;
        rowInitials = doneText = backText = switchText = null;
        for (int i = 0; i < 3; i++) letterTexts[i] = null;
    }

    // ---- signing ----

    public void letterUp(int column) => Turn(column, 1);
    public void letterDown(int column) => Turn(column, -1);

    void Turn(int column, int by)
    {
        if (editing < 0) return;
        cursor = Math.Clamp(column, 0, 2);
        letters[cursor] = (char)('A' + ((letters[cursor] - 'A' + by) % 26 + 26) % 26);
        screenMenu?.Focus(letterTexts[cursor]);
        ShowLetters();
    }

    /// <summary>A typed letter goes in at the cursor, which moves on (to "Done" after the third).</summary>
    void Type(char c)
    {
        letters[cursor] = c;
        if (cursor < 2) screenMenu!.Focus(letterTexts[++cursor]);
        else screenMenu!.Focus(doneText);
        ShowLetters();
    }

    /// <summary>Keeps the letters on the row being signed; the screen stays up showing the table.</summary>
    public void done()
    {
        if (editing < 0) return;
        // Another window's rows may have moved it: the gold row is where it is now.
        signed = World.Services.Scores.Sign(editing, new string(letters), assisted: assistedView);
        toSign = -1;
        Drop();
        editing = -1;
        Build(World.Services.Scores);
    }

    // ---- the keyboard and gamepad, read before the game's code so the title never sees them ----

    void Listen()
    {
        if (listening) return;
        listening = true;
        World.Post(frame);
    }

    void Frame()
    {
        listening = false;
        var input = World.Input;
        ulong keys = input.KeyBits;
        if (root == null)
        {
            // Closed: each key held since the screen closed stays hidden until it is let go.
            heldAtClose &= keys;
            input.KeyBits = keys & ~heldAtClose;
            if (heldAtClose != 0) Listen();
            return;
        }
        ulong pressed = keys & ~previousKeys;
        previousKeys = keys;
        input.KeyBits = 0;
        FollowFocus();
        if (pressed != 0) Press(pressed);
        Listen();
    }

    /// <summary>The pointer moving over a letter focuses it: the cursor goes with the focus.</summary>
    void FollowFocus()
    {
        int at = Array.IndexOf(letterTexts, screenMenu!.Focused);
        if (at >= 0 && at != cursor) { cursor = at; ShowLetters(); }
    }

    void Press(ulong pressed)
    {
        var bindings = World.Input.Bindings;
        bool Is(InputAction action) => (pressed & bindings.Mask(action)) != 0;
        var menuNow = screenMenu!;
        if (editing < 0)
        {
            if (Is(InputAction.MenuAccept) && menuNow.Focused == switchText && switchText != null) switchRanking();
            else if (Is(InputAction.MenuAccept) || Is(InputAction.MenuBack) || (pressed & (1UL << (int)Key.Backspace)) != 0) close();
            else if ((Is(InputAction.MenuLeft) || Is(InputAction.MenuRight)) && switchText != null)
                menuNow.Focus(menuNow.Focused == switchText ? backText : switchText);
            return;
        }
        char typed = Letter(pressed);
        var focused = menuNow.Focused;
        bool onLetter = Array.IndexOf(letterTexts, focused) >= 0;
        if (typed != 0) Type(typed);
        else if (Is(InputAction.MenuBack)) close();
        else if (Is(InputAction.MenuAccept)) { if (focused == backText) close(); else done(); }
        else if (Is(InputAction.MenuUp) && onLetter) Turn(cursor, 1);
        else if (Is(InputAction.MenuDown) && onLetter) Turn(cursor, -1);
        else if (Is(InputAction.MenuUp) || Is(InputAction.MenuDown)) menuNow.Focus(focused == doneText ? backText : doneText);
        else if (Is(InputAction.MenuLeft) || (pressed & (1UL << (int)Key.Backspace)) != 0) Step(-1);
        else if (Is(InputAction.MenuRight)) Step(1);
    }

    /// <summary>Left and right walk the letters, then "Done" and "Back".</summary>
    void Step(int by)
    {
        var order = (ReadOnlySpan<UiText?>)[letterTexts[0], letterTexts[1], letterTexts[2], doneText, backText];
        int at = order.IndexOf(screenMenu!.Focused as UiText);
        at = Math.Clamp((at < 0 ? cursor : at) + by, 0, order.Length - 1);
        screenMenu.Focus(order[at]);
        if (at <= 2) cursor = at;
        ShowLetters();
    }

    static readonly (Key Key, char Letter)[] Letters26 = BuildLetters();

    static (Key, char)[] BuildLetters()
    {
        var list = new (Key, char)[26];
        for (int i = 0; i < 26; i++) list[i] = (Enum.Parse<Key>(((char)('A' + i)).ToString()), (char)('A' + i));
        return list;
    }

    static char Letter(ulong pressed)
    {
        foreach (var (key, c) in Letters26)
            if ((pressed & (1UL << (int)key)) != 0) return c;
        return '\0';
    }

    // ---- the screen's elements, made when it opens and gone when it closes ----

    void Build(ScoreTable table)
    {
        root = new GameObject("scoreBoardScreen");
        var backdrop = root.AddComponent(new MenuButton());
        root.Ui = new UiPanel
        {
            Color = Backdrop,
            AnchorMin = Vector2.Zero,
            AnchorMax = Vector2.One,
            OnPointerDown = new ControlBinding(backdrop, nameof(MenuButton.press)),
        };
        // It reads its own keys (turning a letter is not moving the focus), so the menu only keeps the focus.
        screenMenu = new UiMenu("scores") { Modal = true, Back = close };
        Text(assistedView ? "Assisted games" : "High scores", 0.05f, 0.86f, 0.95f, 0.96f, assistedView ? 38 : 44, TextAlign.Center, Rgba.White, "banner");

        var rows = table.Ranking(assistedView);
        if (rows.Count == 0) Text("No scores yet: play a game!", 0.05f, 0.6f, 0.95f, 0.68f, 26, TextAlign.Center, Dim);
        else
        {
            float head = RowTop + RowHeight * 0.8f;
            // An assisted game's row says what it was played with where the others give the date.
            Row(head, "", "Name", "Score", "Level", assistedView ? "Assist" : "Date", 18, Dim);
            for (int i = 0; i < rows.Count; i++)
            {
                var e = rows[i];
                var colour = i == editing || i == signed ? Gold : Rgba.White;
                var initials = Row(RowTop - RowHeight * i, (i + 1) + ".", editing == i ? new string(letters) : e.Initials, e.Score.ToString(),
                    e.Level.ToString(), assistedView ? AssistMark(e) : e.Date.ToString("yyyy-MM-dd"), 24, colour);
                if (i == editing) rowInitials = initials;
            }
        }

        if (editing >= 0)
        {
            // Spaced so the focused letter's bar keeps clear of the down arrow's pill under it, and the
            // block still fits between "Back" and the tenth row.
            Text("Sign your score", 0.05f, 0.27f, 0.95f, 0.32f, 24, TextAlign.Center, Gold, "banner");
            for (int c = 0; c < 3; c++)
            {
                int column = c;
                float x0 = 0.22f + c * 0.13f;
                Text("\u2191", x0, 0.22f, x0 + 0.1f, 0.26f, 24, TextAlign.Center, Rgba.White, "button", () => letterUp(column));
                letterTexts[c] = Text("", x0, 0.15f, x0 + 0.1f, 0.21f, 40, TextAlign.Center, Rgba.White, "banner", () => { cursor = column; screenMenu?.Focus(letterTexts[column]); ShowLetters(); });
                screenMenu.Add(letterTexts[c]!);
                Text("\u2193", x0, 0.09f, x0 + 0.1f, 0.13f, 24, TextAlign.Center, Rgba.White, "button", () => letterDown(column));
            }
            doneText = Text("Done", 0.62f, 0.15f, 0.86f, 0.21f, 26, TextAlign.Center, Rgba.White, "button", done);
            screenMenu.Add(doneText);
            ShowLetters();
        }
        // The other ranking is a press away once there is one; not while a row is being signed.
        bool other = editing < 0 && (assistedView || table.Assisted.Count > 0);
        backText = Text("Back", other ? 0.06f : 0.3f, 0.015f, other ? 0.44f : 0.7f, 0.07f, 26, TextAlign.Center, Rgba.White, "button", close);
        screenMenu.Add(backText);
        if (other)
        {
            switchText = Text(assistedView ? "High scores" : "Assisted", 0.5f, 0.015f, 0.94f, 0.07f, 24, TextAlign.Center, Rgba.White, "button", switchRanking);
            screenMenu.Add(switchText);
        }
        screenMenu.DefaultFocus = editing >= 0 ? letterTexts[0] : backText;
        World.Add(root);
        World.Ui.Open(screenMenu);
    }

    /// <summary>"80 % +2": the speed an assisted game ran at and the extra ships it began with.</summary>
    static string AssistMark(ScoreEntry e) =>
        (e.Speed < 100 ? e.Speed + " %" : "") + (e.Speed < 100 && e.ExtraLives > 0 ? " " : "") + (e.ExtraLives > 0 ? "+" + e.ExtraLives : "");

    /// <summary>The other page: the assisted games' ranking or the designed one.</summary>
    public void switchRanking()
    {
        if (root == null || editing >= 0) return;
        bool assisted = !assistedView;
        Drop();
        signed = -1;
        assistedView = assisted;
        Build(World.Services.Scores);
        screenMenu!.Focus(switchText);
    }

    UiText Row(float y, string place, string initials, string score, string level, string date, float size, Rgba colour)
    {
        float y1 = y + RowHeight;
        Text(place, 0.01f, y, 0.1f, y1, size, TextAlign.Right, colour);
        var name = Text(initials, 0.13f, y, 0.3f, y1, size, TextAlign.Left, colour);
        Text(score, 0.28f, y, 0.52f, y1, size, TextAlign.Right, colour);
        Text(level, 0.5f, y, 0.64f, y1, size, TextAlign.Right, colour);
        Text(date, 0.66f, y, 0.98f, y1, size * 0.85f, TextAlign.Right, colour);
        return name;
    }

    UiText Text(string text, float x0, float y0, float x1, float y1, float size, TextAlign align, Rgba colour, string style = "", Action? onClick = null)
    {
        var t = new UiText
        {
            Text = text, AnchorMin = new Vector2(x0, y0), AnchorMax = new Vector2(x1, y1),
            FontSize = size, Align = align, Color = colour, Style = style,
        };
        var go = new GameObject("scoreBoardText") { Ui = t };
        if (onClick != null)
        {
            var control = go.AddComponent(new MenuButton { Pressed = onClick });
            t.OnClick = new ControlBinding(control, nameof(MenuButton.press));
        }
        go.SetParent(root);
        return t;
    }

    void ShowLetters()
    {
        for (int c = 0; c < 3; c++)
        {
            var t = letterTexts[c];
            if (t == null) continue;
            t.Text = letters[c].ToString();
            t.Color = c == cursor ? Gold : Rgba.White;
        }
        if (rowInitials != null) rowInitials.Text = new string(letters);
    }
}
