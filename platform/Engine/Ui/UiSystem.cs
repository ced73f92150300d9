using System.Numerics;

namespace NovaPatrol.Engine;

/// <summary>
/// Lays out the screen-space elements and turns the pointer into control events: a click fires
/// when the pointer is released over the element it went down on; a panel gets down, drag (when
/// the pointer moves while held) and up.
/// </summary>
public sealed class UiSystem
{
    readonly World world;
    readonly List<UiElement> elements = new();
    readonly List<UiMenu> menus = new();
    UiElement? pressed;
    Vector2 lastPointer;

    internal UiSystem(World world) => this.world = world;

    /// <summary>The layout's reference size in pixels; elements scale with the screen's height over it.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(480, 686);

    /// <summary>In draw order: later elements are drawn on top and hit first.</summary>
    public IReadOnlyList<UiElement> Elements => elements;

    public float Scale => world.Input.ScreenHeight / ReferenceResolution.Y;

    public UiRect RectOf(UiElement element) => element.RectOn(world.Input.ScreenWidth, world.Input.ScreenHeight, Scale);

    /// <summary>The menu the keyboard and gamepad drive: the last one opened and not yet closed.</summary>
    public UiMenu? ActiveMenu => menus.Count > 0 ? menus[^1] : null;

    /// <summary>The focused control of the active menu, when it is shown; what the painter marks.</summary>
    public UiElement? FocusedElement => ActiveMenu?.Focused is { IsShown: true } f ? f : null;

    /// <summary>Puts a menu on top (again, if it was open below another); its focus starts on its default.</summary>
    public void Open(UiMenu menu, bool resetFocus = true)
    {
        menus.Remove(menu);
        int at = menus.Count;
        if (!menu.Modal)
            while (at > 0 && menus[at - 1].Modal) at--;
        menus.Insert(at, menu);
        if (resetFocus) menu.Focus(null);
        menu.EnsureFocus();
    }

    public void Close(UiMenu menu) => menus.Remove(menu);

    public bool IsOpen(UiMenu menu) => menus.Contains(menu);

    internal void Add(UiElement element) => elements.Add(element);

    readonly List<UiElement> lifted = new();

    /// <summary>
    /// Moves the elements of an object and of everything under it above all others, keeping their
    /// own order: a screen made once and shown again covers what was made after it.
    /// </summary>
    public void BringToFront(GameObject root)
    {
        lifted.Clear();
        int kept = 0;
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (IsUnder(e.Owner, root)) lifted.Add(e);
            else elements[kept++] = e;
        }
        for (int i = 0; i < lifted.Count; i++) elements[kept + i] = lifted[i];
        lifted.Clear();
    }

    static bool IsUnder(GameObject? go, GameObject root)
    {
        for (; go != null; go = go.Parent)
            if (go == root) return true;
        return false;
    }

    internal void Remove(UiElement element)
    {
        elements.Remove(element);
        if (pressed == element) pressed = null;
    }

    /// <summary>Topmost shown interactive element under the point, or null.</summary>
    public UiElement? HitTest(Vector2 point)
    {
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            // Hidden first: most elements are, and it is the cheapest thing to ask.
            if (!e.Visible || !e.IsInteractive || !e.Owner.ActiveInHierarchy) continue;
            if (RectOf(e).Contains(point)) return e;
        }
        return null;
    }

    internal void ProcessPointer()
    {
        var input = world.Input;
        Vector2 p = input.PointerPosition;
        if (input.PointerPressed)
        {
            pressed = HitTest(p);
            if (pressed != null && pressed.OnPointerDown.IsSet) Fire(pressed.OnPointerDown);
        }
        else if (input.PointerDown && pressed != null && p != lastPointer)
        {
            if (pressed.OnDrag.IsSet && pressed.IsShown) Fire(pressed.OnDrag);
        }
        if (input.PointerReleased && pressed != null)
        {
            var e = pressed;
            pressed = null;
            if (e.OnPointerUp.IsSet) Fire(e.OnPointerUp);
            if (e.OnClick.IsSet && e.IsShown && RectOf(e).Contains(p)) Fire(e.OnClick);
        }
        bool moved = p != lastPointer;
        lastPointer = p;
        ProcessMenu(moved);
    }

    /// <summary>
    /// The keyboard and gamepad on the active menu, after the pointer and before the components'
    /// frame: the presses it acts on are consumed, so the game's own keys do not act on them again.
    /// A pointer moving over a control focuses it, so the mouse and the keys share one focus.
    /// </summary>
    internal void ProcessMenu(bool pointerMoved)
    {
        var menu = ActiveMenu;
        if (menu == null) return;
        var input = world.Input;
        if (pointerMoved && HitTest(input.PointerPosition) is { } hover && menu.Items.Contains(hover)) menu.Focus(hover);
        menu.EnsureFocus();
        // A layer such as a notice reads its own keys; the menus below it wait.
        if (menu.Modal) return;
        var focused = menu.Focused;
        if (input.WasPressed(InputAction.MenuBack))
        {
            input.Consume(InputAction.MenuBack);
            if (menu.Back != null) Run(menu.Back, menu.Name + " back");
            return;
        }
        if (focused == null) return;
        if (input.WasPressed(InputAction.MenuAccept))
        {
            input.Consume(InputAction.MenuAccept);
            if (focused.OnClick.IsSet) Fire(focused.OnClick);
            else if (menu.AdjusterOf(focused) is { } press) Adjust(press, 1, menu);
            return;
        }
        var adjust = menu.AdjusterOf(focused);
        double now = world.Time.UnscaledTime;
        for (int d = 0; d < Directions.Length; d++)
        {
            var (action, step) = Directions[d];
            bool pressed = input.WasPressed(action);
            // A direction held down repeats, after a pause, as a held key does in a text field.
            bool repeat = !pressed && heldDirection == d && input.IsDown(action) && now >= nextRepeat;
            if (!pressed && !repeat) continue;
            heldDirection = d;
            nextRepeat = now + (pressed ? RepeatDelay : RepeatInterval);
            input.Consume(action);
            if (adjust != null && step.Y == 0) { Adjust(adjust, step.X > 0 ? 1 : -1, menu); return; }
            if (Nearest(menu, focused, step) is { } next) menu.Focus(next);
            return;
        }
    }

    const double RepeatDelay = 0.4, RepeatInterval = 0.08;
    int heldDirection = -1;
    double nextRepeat;

    static readonly (InputAction Action, Vector2 Step)[] Directions =
    [
        (InputAction.MenuUp, new Vector2(0, 1)), (InputAction.MenuDown, new Vector2(0, -1)),
        (InputAction.MenuLeft, new Vector2(-1, 0)), (InputAction.MenuRight, new Vector2(1, 0)),
    ];

    /// <summary>
    /// The shown control nearest in the direction, favouring those in line with this one; up and
    /// down wrap to the far end of the screen when nothing lies that way. A control on the same row
    /// (or column) beats any other, and one within 45° of the direction beats any outside it, so
    /// Right along a row of buttons reaches the next one rather than a closer switch just above it
    /// or a button of a staggered row below.
    /// </summary>
    UiElement? Nearest(UiMenu menu, UiElement from, Vector2 step)
    {
        UiRect fromRect = RectOf(from);
        Vector2 c = fromRect.Center;
        UiElement? best = null, far = null;
        int bestRank = -1;
        float bestScore = float.MaxValue, farScore = float.MinValue;
        var items = menu.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var e = items[i];
            if (e == from || !e.IsShown) continue;
            UiRect rect = RectOf(e);
            Vector2 delta = rect.Center - c;
            float along = Vector2.Dot(delta, step);
            float across = MathF.Abs(step.X * delta.Y - step.Y * delta.X);
            if (along > 1f)
            {
                float score = along + across;
                int rank = SharesLine(fromRect, rect, step) ? 2 : across <= along ? 1 : 0;
                if (rank > bestRank || (rank == bestRank && score < bestScore))
                {
                    bestScore = score;
                    best = e;
                    bestRank = rank;
                }
            }
            else if (step.X == 0 && along < -1f)
            {
                float score = -along - 0.25f * across;
                if (score > farScore) { farScore = score; far = e; }
            }
        }
        return best ?? far;
    }

    /// <summary>Whether the two controls overlap across the direction: the same row for left and
    /// right, the same column for up and down.</summary>
    static bool SharesLine(UiRect a, UiRect b, Vector2 step) => step.X != 0
        ? a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y
        : a.Min.X < b.Max.X && b.Min.X < a.Max.X;

    void Run(Action action, string where)
    {
        try { action(); }
        catch (Exception e) { world.ReportException(where, e); }
    }

    // No lambda here: a captured local would allocate on every frame that calls ProcessMenu.
    void Adjust(Action<int> adjust, int direction, UiMenu menu)
    {
        try { adjust(direction); }
        catch (Exception e) { world.ReportException(menu.Name + " adjust", e); }
    }

    void Fire(ControlBinding binding)
    {
        if (binding.Target.GameObject.IsDestroyed) return;
        world.RunHook(binding.Target, binding.Call, binding.Method);
    }
}
