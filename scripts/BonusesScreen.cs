using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

/// <summary>
/// The bonuses page, from the title and the pause screen: every falling bonus in its own picture
/// with what it does, and the keys that play the game as they are bound now.
/// </summary>
public sealed class BonusesScreen
{
    const float Top = 0.885f, Step = 0.0535f, RowHeight = 0.05f;
    const float PictureLeft = 0.03f, PictureRight = 0.1f, TextLeft = 0.125f, TextRight = 0.985f;
    static readonly Rgba Dim = new(0.75f, 0.8f, 1f, 0.9f);

    // No actions: the mouse's line, which no binding changes.
    static readonly (string Label, InputAction[] Actions)[] KeyLines =
    [
        ("Move", [InputAction.MoveUp, InputAction.MoveDown, InputAction.MoveLeft, InputAction.MoveRight]),
        ("Mouse", []),
        ("Bomb", [InputAction.Bomb]),
        ("Pause", [InputAction.Pause]),
        ("Quit (paused)", [InputAction.Quit]),
    ];

    readonly World world;
    readonly MenuOverlay overlay;
    readonly UiText[] keys = new UiText[KeyLines.Length];
    readonly UiText back;

    public BonusesScreen(World world)
    {
        this.world = world;
        var o = overlay = new MenuOverlay(world, "bonusesScreen", MenuOverlay.Backdrop);
        o.Text("Bonuses", 0.05f, 0.915f, 0.95f, 0.975f, 30, color: MenuOverlay.Heading);
        var rows = BonusGuide.Rows;
        for (int i = 0; i < rows.Length; i++)
        {
            float y = Top - i * Step;
            // The picture is square on the game's screen, whose width is 0.7 of its height.
            float side = PictureRight - PictureLeft, middle = y - RowHeight * 0.5f, half = side * 0.7f * 0.5f;
            o.Image(rows[i].Sprite, PictureLeft, middle - half, PictureRight, middle + half);
            o.Text(rows[i].Name, TextLeft, y - RowHeight * 0.5f, TextRight, y, 15, TextAlign.Left, MenuOverlay.Heading);
            o.Text(rows[i].Does, TextLeft, y - RowHeight, TextRight, y - RowHeight * 0.5f, 12, TextAlign.Left);
        }
        float below = Top - rows.Length * Step;
        o.Text("Fly into a bonus to take it. The keys:", 0.03f, below - 0.03f, 0.97f, below, 14, TextAlign.Left, Dim);
        for (int i = 0; i < keys.Length; i++)
        {
            float y = below - 0.03f - i * 0.027f;
            keys[i] = o.Text("", 0.03f, y - 0.027f, 0.97f, y, 13, TextAlign.Left);
        }
        back = o.Button("Back", 0.3f, 0.025f, 0.7f, 0.08f, 22, Hide);
        o.Menu.Back = Hide;
        o.Menu.DefaultFocus = back;
    }

    public bool IsShown => overlay.IsShown;
    public UiMenu Menu => overlay.Menu;

    /// <summary>One line of the keys as bound now; the mouse's part as it always is.</summary>
    internal string KeysLine(int line)
    {
        var (label, actions) = KeyLines[line];
        var bindings = world.Input.Bindings;
        var sb = new System.Text.StringBuilder(label).Append(": ");
        if (actions.Length == 0) return sb.Append("hold the left button and drag to steer; right click bombs").ToString();
        for (int a = 0; a < actions.Length; a++)
        {
            if (a > 0) sb.Append(", ");
            int before = sb.Length;
            for (int slot = 0; slot < InputBindings.SlotsPerAction; slot++)
                if (bindings.Get(actions[a], slot) is Key k)
                    sb.Append(sb.Length > before ? "/" : "").Append(KeyNames.Of(k));
            if (sb.Length == before) sb.Append('-');
        }
        if (actions[0] == InputAction.Bomb) sb.Append(" or right click, while the bomb icon shows");
        return sb.ToString();
    }

    public void Show()
    {
        for (int i = 0; i < keys.Length; i++) keys[i].Text = KeysLine(i);
        overlay.Show(back);
    }

    public void Hide() => overlay.Hide();
}
