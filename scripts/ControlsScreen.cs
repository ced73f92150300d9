using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

/// <summary>
/// The controls page, from the title and the pause screen: every rebindable action with its two
/// keyboard keys and two gamepad buttons. Pressing a cell waits for the next key (or button) and
/// binds it; a key held by another action is swapped and the page says so. Escape cancels a wait
/// (it always goes back, so it is never taken), as do the mouse, the pad's B while a keyboard key
/// is awaited, and five seconds without a press.
/// </summary>
public sealed class ControlsScreen
{
    const float Top = 0.8f, Step = 0.056f, RowHeight = 0.048f;
    const double WaitSeconds = 5;
    static readonly float[] Columns = [0.02f, 0.33f, 0.49f, 0.65f, 0.81f, 0.98f];
    static readonly Rgba Dim = new(0.75f, 0.8f, 1f, 0.85f);

    readonly World world;
    readonly MenuOverlay overlay;
    readonly UiText[] cells = new UiText[InputBindings.Rebindable.Length * InputBindings.SlotsPerAction];
    readonly UiText message;
    // While waiting for a key the page's own menu must not act on it: this layer takes the keys.
    readonly UiMenu waiting = new("controlsWaiting") { Modal = true };
    int waitingCell = -1;
    double waitStarted;

    public ControlsScreen(World world)
    {
        this.world = world;
        var o = overlay = new MenuOverlay(world, "controlsScreen", MenuOverlay.Backdrop);
        o.Text("Controls", 0.05f, 0.87f, 0.95f, 0.94f, 34, color: MenuOverlay.Heading);
        float head = Top + 0.005f;
        o.Text("Keyboard", Columns[1], head, Columns[3], head + 0.04f, 17, color: Dim);
        o.Text("Gamepad", Columns[3], head, Columns[5], head + 0.04f, 17, color: Dim);
        for (int a = 0; a < InputBindings.Rebindable.Length; a++)
        {
            float y = Top - a * Step;
            o.Text(KeyNames.Of(InputBindings.Rebindable[a]), Columns[0], y - RowHeight, Columns[1], y, 17, TextAlign.Left);
            for (int s = 0; s < InputBindings.SlotsPerAction; s++)
            {
                int cell = a * InputBindings.SlotsPerAction + s;
                cells[cell] = o.Button("", Columns[s + 1] + 0.005f, y - RowHeight, Columns[s + 2] - 0.005f, y, 16, () => StartWaiting(cell));
            }
        }
        float below = Top - InputBindings.Rebindable.Length * Step;
        o.Text("Menus: arrows or d-pad, Enter or A; Esc or B back", 0.02f, below - 0.04f, 0.98f, below, 15, color: Dim);
        message = o.Text("", 0.02f, below - 0.1f, 0.98f, below - 0.05f, 17, color: MenuOverlay.Heading);
        o.Button("Reset to defaults", 0.04f, 0.05f, 0.56f, 0.11f, 20, ResetToDefaults);
        o.Button("Back", 0.6f, 0.05f, 0.96f, 0.11f, 22, Hide);
        o.Menu.Back = Hide;
        o.Menu.DefaultFocus = cells[0];
    }

    public bool IsShown => overlay.IsShown;
    public bool IsWaiting => waitingCell >= 0;
    public UiMenu Menu => overlay.Menu;
    InputBindings Bindings => world.Input.Bindings;

    public void Show()
    {
        message.Text = "Press a key or button to change it";
        Refresh();
        overlay.Show(cells[0]);
    }

    public void Hide()
    {
        StopWaiting();
        overlay.Hide();
    }

    void Refresh()
    {
        for (int i = 0; i < cells.Length; i++)
            cells[i].Text = i == waitingCell ? "..." : KeyNames.Of(Bindings.Get(ActionOf(i), i % InputBindings.SlotsPerAction));
    }

    static InputAction ActionOf(int cell) => InputBindings.Rebindable[cell / InputBindings.SlotsPerAction];
    static bool IsPadSlot(int cell) => cell % InputBindings.SlotsPerAction >= InputBindings.KeySlots;

    void StartWaiting(int cell)
    {
        waitingCell = cell;
        waitStarted = world.Time.UnscaledTime;
        message.Text = (IsPadSlot(cell) ? "Press a button for " : "Press a key for ") + KeyNames.Of(ActionOf(cell)) + " (Esc cancels)";
        // The waiting cell keeps its focus frame: the layer's one control.
        if (waiting.Items.Count > 0) waiting.Remove(waiting.Items[0]);
        waiting.Add(cells[cell]);
        world.Ui.Open(waiting);
        Refresh();
    }

    void StopWaiting()
    {
        waitingCell = -1;
        world.Ui.Close(waiting);
    }

    /// <summary>Once a frame while the page is up, before the game reads its keys.</summary>
    public void Tick()
    {
        if (!IsWaiting) return;
        var input = world.Input;
        ulong pressed = input.PressedBits;
        // The pad's B cancels a wait for a keyboard key, so a player with only a pad is never stuck.
        bool cancel = (pressed & (1UL << (int)Key.Escape | 1UL << (int)Key.MouseRight)) != 0 || input.PointerPressed
            || (!IsPadSlot(waitingCell) && (pressed & 1UL << (int)Key.GamepadB) != 0)
            || world.Time.UnscaledTime - waitStarted > WaitSeconds;
        if (cancel)
        {
            input.ConsumeAll();
            message.Text = "Not changed";
            StopWaiting();
            Refresh();
            return;
        }
        int cell = waitingCell;
        bool pad = IsPadSlot(cell);
        for (int bit = 0; bit < 64; bit++)
        {
            if ((pressed & 1UL << bit) == 0) continue;
            var key = (Key)bit;
            if (pad ? !InputBindings.IsGamepadKey(key) : !InputBindings.IsKeyboardKey(key)) continue;
            input.ConsumeAll();
            var action = ActionOf(cell);
            var moved = Bindings.Rebind(action, cell % InputBindings.SlotsPerAction, key);
            GameSettings.SaveBindings(world.Services.Prefs, Bindings);
            message.Text = Describe(action, key, moved);
            StopWaiting();
            Refresh();
            return;
        }
    }

    static string Describe(InputAction action, Key key, List<(InputAction Action, int Slot, Key? Now)> moved)
    {
        if (moved.Count == 0) return KeyNames.Of(action) + ": " + KeyNames.Of(key);
        var (other, _, now) = moved[0];
        string rest = now is Key k ? "now has " + KeyNames.Of(k) : "now has none";
        return KeyNames.Of(key) + " moved from " + KeyNames.Of(other) + ", which " + rest;
    }

    void ResetToDefaults()
    {
        StopWaiting();
        Bindings.ResetToDefaults();
        GameSettings.SaveBindings(world.Services.Prefs, Bindings);
        message.Text = "Every key as it was at first";
        Refresh();
    }
}
