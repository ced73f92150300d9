using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

/// <summary>
/// "Practice" on the title: every level a real game has entered, pass by pass, each a button that
/// starts a practice game there. Built for the levels reached when it opens; a game that reaches
/// further has it built again.
/// </summary>
public sealed class PracticeScreen
{
    /// <summary>The latest passes shown when a player has gone further than the page holds.</summary>
    public const int PassesShown = 8;
    const int LevelsPerPass = 5;
    const float RowsTop = 0.76f, RowStep = 0.075f, ButtonsLeft = 0.2f, ButtonStep = 0.158f;
    static readonly Rgba Dim = new(0.75f, 0.8f, 1f, 0.9f);

    readonly MenuOverlay overlay;

    /// <param name="reached">The highest level number a real game has entered (1 at the least).</param>
    /// <param name="start">Starts a practice game at the level number pressed.</param>
    public PracticeScreen(World world, int reached, Action<int> start)
    {
        Reached = Math.Max(1, reached);
        var o = overlay = new MenuOverlay(world, "practiceScreen", MenuOverlay.Backdrop);
        o.Text("Practice", 0.05f, 0.9f, 0.95f, 0.97f, 32, color: MenuOverlay.Heading);
        o.Text("Start any level one of your games has reached,", 0.04f, 0.855f, 0.96f, 0.885f, 15);
        o.Text("with 3 lives, a full hull and the first weapon.", 0.04f, 0.825f, 0.96f, 0.855f, 15);
        o.Text("Practice games are kept to watch, never scored.", 0.04f, 0.795f, 0.96f, 0.825f, 14, color: Dim);

        int passes = (Reached - 1) / LevelsPerPass + 1;
        int firstPass = Math.Max(0, passes - PassesShown);
        UiText? furthest = null;
        for (int pass = firstPass; pass < passes; pass++)
        {
            float y = RowsTop - (pass - firstPass) * RowStep;
            o.Text("Pass " + (pass + 1), 0.03f, y - 0.055f, ButtonsLeft - 0.01f, y, 16, TextAlign.Left, Dim);
            for (int l = 1; l <= LevelsPerPass; l++)
            {
                int number = pass * LevelsPerPass + l;
                if (number > Reached) break;
                float x = ButtonsLeft + (l - 1) * ButtonStep;
                furthest = o.Button("Level " + number, x, y - 0.055f, x + ButtonStep - 0.02f, y, 15, () => start(number));
            }
        }
        var back = o.Button("Back", 0.3f, 0.025f, 0.7f, 0.08f, 22, Hide);
        o.Menu.Back = Hide;
        // The furthest level first: where a player keeps losing ships is where they practise.
        o.Menu.DefaultFocus = furthest ?? back;
    }

    public int Reached { get; }
    public bool IsShown => overlay.IsShown;
    public UiMenu Menu => overlay.Menu;

    public void Show() => overlay.Show();
    public void Hide() => overlay.Hide();

    /// <summary>Takes the page out of its world, for one built anew.</summary>
    public void Remove() => overlay.Remove();
}
