using System.Numerics;
using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

// The title screen's menu: its controls for the keyboard and gamepad, the entries below the start
// control, and quitting.
public partial class menu
{
    /// <summary>
    /// The title's entries, in reading order, three to a row below the music choice (the last row
    /// takes a fourth rather than leave one entry alone on a row of its own). An entry names
    /// its control, its text and the public method of menu that opens its screen; a control the
    /// scene already has under that name (and its own click) is laid out in its place instead, the
    /// method then left null. Adding an entry is one line here.
    /// </summary>
    internal static readonly (string Name, string Text, string? Method)[] TitleEntries =
    [
        ("scores", "Scores", null),
        ("replays", "Replays", nameof(openReplays)),
        ("quit", "Quit", nameof(askQuit)),
        ("options", "Options", nameof(openOptions)),
        ("controls", "Controls", nameof(openControls)),
        ("bonuses", "Bonuses", nameof(openBonuses)),
        ("practice", "Practice", nameof(openPractice)),
    ];

    const int EntriesPerRow = 3;
    const float EntryRowTop = 0.285f, EntryRowHeight = 0.048f, EntryRowStep = 0.058f;
    const float EntryRowWidth = 0.92f, WideEntryRowWidth = 0.96f;
    const int EntryFontSize = 21, WideRowEntryFontSize = 20;

    /// <summary>Row and column of each entry, and how many share its row: rows of three, the last
    /// one taking a fourth when a single entry would be left over.</summary>
    internal static (int Row, int Column, int InRow) EntryPlace(int index, int count)
    {
        int rows = (count + EntriesPerRow - 1) / EntriesPerRow;
        if (rows > 1 && count % EntriesPerRow == 1) rows--;
        int row = Math.Min(index / EntriesPerRow, rows - 1);
        int inRow = row == rows - 1 ? count - row * EntriesPerRow : EntriesPerRow;
        return (row, index - row * EntriesPerRow, inRow);
    }

    internal UiMenu titleMenu = null!;
    readonly List<UiText> titleEntries = new();
    MenuOverlay? quitQuestion;

    void buildTitleMenu()
    {
        titleMenu = new UiMenu("title") { Back = askQuit, DefaultFocus = startGameText };
        titleMenu.Add(startGameText);
        titleMenu.Add(mOnText);
        titleMenu.Add(mOffText);
        // One size for every entry, a little smaller when a row holds four, so the rows match.
        int fontSize = EntryPlace(TitleEntries.Length - 1, TitleEntries.Length).InRow > EntriesPerRow ? WideRowEntryFontSize : EntryFontSize;
        for (int i = 0; i < TitleEntries.Length; i++)
        {
            var (row, column, inRow) = EntryPlace(i, TitleEntries.Length);
            float span = inRow > EntriesPerRow ? WideEntryRowWidth : EntryRowWidth;
            float width = span / inRow, left = (1f - span) / 2f;
            float top = EntryRowTop - row * EntryRowStep;
            var (name, label, method) = TitleEntries[i];
            var text = World.Find(name)?.Ui as UiText;
            if (text == null)
            {
                if (method == null) continue; // a control of the scene that this build does not have
                text = new UiText { Text = label, OnClick = new ControlBinding(this, method) };
                World.Add(new GameObject(name) { Ui = text });
                titleEntries.Add(text);
            }
            text.FontSize = fontSize;
            text.Style = "button";
            text.Align = TextAlign.Center;
            text.AnchorMin = new Vector2(left + column * width, top - EntryRowHeight);
            text.AnchorMax = new Vector2(left + (column + 1) * width, top);
            text.OffsetMin = text.OffsetMax = Vector2.Zero;
            titleMenu.Add(text);
        }
        titleMenu.Add(moreText);
        titleMenu.Add(wwwText);
    }

    /// <summary>
    /// Where the window's own lines go (a page that did not open, a screenshot saved): on the title,
    /// where links are followed, its free band between the high score line and the logo; in play, under
    /// the score, the ships and the assist line, over the top of the field where aliens come in, clear
    /// of the hull gauge and the bomb at the bottom.
    /// </summary>
    internal const float TitleNoticeLine = 0.675f, PlayNoticeLine = 0.8f;

    /// <summary>The title's controls come and go with its start control (a scene's own entry shows itself).</summary>
    void showTitleMenu(bool shown)
    {
        World.Services.Screen.NoticeLine = shown ? TitleNoticeLine : PlayNoticeLine;
        for (int i = 0; i < titleEntries.Count; i++) titleEntries[i].Visible = shown;
        if (shown) World.Ui.Open(titleMenu);
        else
        {
            World.Ui.Close(titleMenu);
            quitQuestion?.Hide();
        }
    }

    /// <summary>"Quit" on the title, and Escape there: asks once; Escape again (or "Quit") ends the game.</summary>
    public void askQuit()
    {
        if (quitQuestion == null)
        {
            var q = quitQuestion = new MenuOverlay(World, "quitQuestion", MenuOverlay.Backdrop);
            q.Text("Quit Nova Patrol?", 0.05f, 0.55f, 0.95f, 0.63f, 32, color: MenuOverlay.Heading);
            q.Text("Escape again quits", 0.05f, 0.49f, 0.95f, 0.54f, 18);
            q.Button("Quit", 0.12f, 0.38f, 0.46f, 0.45f, 26, quit);
            var stay = q.Button("Stay", 0.54f, 0.38f, 0.88f, 0.45f, 26, () => quitQuestion!.Hide());
            q.Menu.Back = quit;
            q.Menu.DefaultFocus = stay;
        }
        quitQuestion.Show();
    }

    public void quit() => World.Services.Window.Quit();

    OptionsScreen? options;
    ControlsScreen? controls;
    BonusesScreen? bonuses;

    /// <summary>"Options" on the title and the pause screen.</summary>
    public void openOptions()
    {
        options ??= new OptionsScreen(World, this, myShip.GetComponent<playerCon>()?.bonusSound);
        options.Show();
    }

    /// <summary>"Controls" on the title and the pause screen.</summary>
    public void openControls()
    {
        controls ??= new ControlsScreen(World);
        controls.Show();
    }

    /// <summary>"Bonuses" on the title and the pause screen: what each falling bonus does, and the keys.</summary>
    public void openBonuses()
    {
        bonuses ??= new BonusesScreen(World);
        bonuses.Show();
    }

    PracticeScreen? practiceScreen;

    /// <summary>"Practice" on the title: the levels real games have reached, to start a practice game at one.</summary>
    public void openPractice()
    {
        int reached = World.Services.Prefs.GetInt(ReachedKey, 1);
        if (practiceScreen?.Reached != Math.Max(1, reached))
        {
            practiceScreen?.Remove();
            practiceScreen = new PracticeScreen(World, reached, practiseAt);
        }
        practiceScreen.Show();
    }

    void practiseAt(int levelShown)
    {
        practiceScreen?.Hide();
        startPractice(levelShown);
    }

    /// <summary>
    /// True while one of the game's own screens is over the title or the pause screen (options,
    /// controls, bonuses, the quit question): the game's keys then wait, so P cannot end a pause behind the
    /// options, nor the pad's start begin a game behind them. The notice and the house ad keep the
    /// keys from the game themselves.
    /// </summary>
    bool screenOver => options?.IsShown == true || controls?.IsShown == true || bonuses?.IsShown == true || practiceScreen?.IsShown == true || quitQuestion?.IsShown == true;
}
