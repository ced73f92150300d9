using System.Numerics;
using NovaPatrol.Engine;

namespace NovaPatrol.Game;

/// <summary>
/// A page of texts and controls of its own, outside the game's world: the replays list, and the
/// controls over a replay. Nothing on it is part of a recorded run, so watching and browsing never
/// change what a recording holds. It reads the device's input and is drawn over whatever is under it.
/// </summary>
public sealed class ScreenPage
{
    public static readonly Rgba Dim = new(0.7f, 0.75f, 0.9f, 1f), Gold = new(1f, 0.85f, 0.3f, 1f);

    /// <param name="bindings">The player's key bindings, which the page's actions follow (null: the defaults).</param>
    public ScreenPage(InputBindings? bindings = null)
    {
        World = new World(0, new Services());
        if (bindings != null) World.Input.Bindings.Load(bindings.Slots);
    }

    public World World { get; }
    public InputState Input => World.Input;

    ulong pressed, previous = ulong.MaxValue, ignored = ulong.MaxValue;
    Vector2 lastPointer;
    bool shown = true;

    /// <summary>True when the last step saw a key go down, the pointer move or the pointer held.</summary>
    public bool Stirred { get; private set; }

    /// <summary>Every text and control of the page shows, or none does (a hidden one takes no clicks).</summary>
    public bool Shown
    {
        get => shown;
        set
        {
            if (shown == value) return;
            shown = value;
            var objects = World.Objects;
            for (int i = 0; i < objects.Count; i++) objects[i].SetActive(value);
        }
    }
    UiMenu? menu;

    /// <summary>
    /// Keys held now are not presses meant for this page (the Enter that opened a replay, the
    /// Escape that left one): each counts again only once let go. Pages start this way.
    /// </summary>
    public void IgnoreHeldKeys() => previous = ignored = ulong.MaxValue;

    /// <summary>Reads the device and runs the page's clicks; the caller then reads the keys pressed.</summary>
    public void Step(IInputDriver device, float delta)
    {
        Read(device);
        Run(delta);
    }

    /// <summary>
    /// The first half of <see cref="Step"/>: reads the device, so the caller can show or hide the
    /// page by what it sees before <see cref="Run"/> hands the pointer to the controls.
    /// </summary>
    public void Read(IInputDriver device)
    {
        device.BeforeFrame(World);
        ulong keys = Input.KeyBits;
        pressed = keys & ~previous;
        previous = keys;
        Stirred = pressed != 0 || Input.PointerDown || Input.PointerPosition != lastPointer;
        lastPointer = Input.PointerPosition;
        // The page's own menu sees a held key only once it has been let go, as the caller does.
        ignored &= keys;
        Input.KeyBits = keys & ~ignored;
    }

    /// <summary>The second half of <see cref="Step"/>: the page's clicks and the rest of its frame.</summary>
    public void Run(float delta) => World.Step(delta);

    /// <summary>Makes a lone control the page's focused one: drawn with the focus ring, pressed by accept.</summary>
    public void Focus(UiText control)
    {
        menu ??= new UiMenu("page");
        menu.Add(control);
        World.Ui.Open(menu);
        menu.Focus(control);
    }

    public bool Pressed(Key key) => (pressed & (1UL << (int)key)) != 0;

    /// <summary>True when a key of the action went down this frame (the player's bindings of the menu and move keys).</summary>
    public bool Pressed(InputAction action) => (pressed & Input.Bindings.Mask(action)) != 0;

    public UiText Text(string text, float x0, float y0, float x1, float y1, float size, TextAlign align, Rgba colour, string style = "", Action? onClick = null)
    {
        var t = new UiText
        {
            Text = text, AnchorMin = new Vector2(x0, y0), AnchorMax = new Vector2(x1, y1),
            FontSize = size, Align = align, Color = colour, Style = style,
        };
        var go = new GameObject("pageText") { Ui = t };
        if (onClick != null) t.OnClick = Bind(go, onClick);
        World.Add(go);
        return t;
    }

    public UiPanel Panel(float x0, float y0, float x1, float y1, Rgba colour, Action? onClick = null)
    {
        var p = new UiPanel { AnchorMin = new Vector2(x0, y0), AnchorMax = new Vector2(x1, y1), Color = colour };
        var go = new GameObject("pagePanel") { Ui = p };
        if (onClick != null) p.OnClick = Bind(go, onClick);
        World.Add(go);
        return p;
    }

    /// <summary>
    /// A bar the pointer holds and lets go of: <paramref name="held"/> hears where along it (0 to 1)
    /// the pointer is while down, <paramref name="released"/> where it let go.
    /// </summary>
    public UiPanel Track(float x0, float y0, float x1, float y1, Rgba colour, Action<float> held, Action<float> released)
    {
        var p = new UiPanel { AnchorMin = new Vector2(x0, y0), AnchorMax = new Vector2(x1, y1), Color = colour };
        var go = new GameObject("pageTrack") { Ui = p };
        float Along() => Math.Clamp((Input.PointerPosition.X / Math.Max(1, Input.ScreenWidth) - x0) / (x1 - x0), 0, 1);
        p.OnPointerDown = p.OnDrag = Bind(go, () => held(Along()));
        p.OnPointerUp = new ControlBinding(go.AddComponent(new ScreenButton { Pressed = () => released(Along()) }), nameof(ScreenButton.press));
        World.Add(go);
        return p;
    }

    static ControlBinding Bind(GameObject go, Action onClick)
    {
        var control = go.AddComponent(new ScreenButton { Pressed = onClick });
        return new ControlBinding(control, nameof(ScreenButton.press));
    }

    /// <summary>Removes every text and control, for the page to be built again.</summary>
    public void Clear()
    {
        if (menu != null)
        {
            World.Ui.Close(menu);
            menu = null;
        }
        var objects = World.Objects;
        for (int i = 0; i < objects.Count; i++) World.Destroy(objects[i]);
        World.Step(0);
    }
}
