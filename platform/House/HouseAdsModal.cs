using System.Numerics;
using NovaPatrol.Engine;

namespace NovaPatrol.House;

/// <summary>
/// A full-window layer over the game (the house interstitial, the consent dialog): a backdrop panel
/// that catches the pointer, the layer's own elements on top, and the keyboard kept from the game
/// while it is up. Key presses are read, and then cleared, at the start of each frame (posted work
/// runs before the game's code), so the key that closes the layer never reaches the title screen.
/// </summary>
public sealed class HouseAdsModal
{
    readonly World world;
    readonly GameObject root;
    readonly Action frame;
    // The layer's controls, so its focus is drawn; the layer reads its keys itself (KeysPressed).
    readonly UiMenu menu;
    ulong previousKeys;
    bool open, used;
    bool listening;

    /// <summary>Keys pressed while the layer is up (each at most once per press).</summary>
    public Action<ulong>? KeysPressed;
    /// <summary>Called once a frame while the layer is up, before the game's code.</summary>
    public Action? EachFrame;

    public HouseAdsModal(World world, string name, Rgba backdrop, bool clickCloses, Action? onClick)
    {
        this.world = world;
        frame = Frame;
        root = new GameObject(name);
        menu = new UiMenu(name) { Modal = true };
        var control = root.AddComponent(new HouseAdsControl { Pressed = onClick });
        root.Ui = new UiPanel
        {
            Color = backdrop,
            AnchorMin = Vector2.Zero,
            AnchorMax = Vector2.One,
            OnPointerDown = new ControlBinding(control, "swallow"),
            OnClick = clickCloses ? new ControlBinding(control, "press") : default,
        };
    }

    public bool IsOpen => open;
    public GameObject Root => root;

    /// <summary>
    /// Adds an element of the layer (drawn over the backdrop, in the order added); one with a click
    /// takes the focus too unless <paramref name="focusable"/> is false (a picture that is all link).
    /// </summary>
    public GameObject Add(string name, UiElement element, Action? onClick = null, bool focusable = true)
    {
        var go = new GameObject(name) { Ui = element };
        if (onClick != null)
        {
            var control = go.AddComponent(new HouseAdsControl { Pressed = onClick });
            element.OnClick = new ControlBinding(control, "press");
            if (focusable) menu.Add(element);
        }
        go.SetParent(root);
        return go;
    }

    /// <summary>Puts the layer up; a layer is put up once (build a new one for the next time).</summary>
    public void Open()
    {
        if (used) return;
        used = open = true;
        // Keys already held when the layer opens are not presses meant for it.
        previousKeys = world.Input.KeyBits;
        world.Add(root);
        world.Ui.Open(menu);
        Listen();
    }

    public void Close()
    {
        if (!open) return;
        open = false;
        world.Ui.Close(menu);
        world.Destroy(root);
    }

    void Listen()
    {
        if (listening) return;
        listening = true;
        world.Post(frame);
    }

    void Frame()
    {
        listening = false;
        var input = world.Input;
        ulong keys = input.KeyBits;
        if (open)
        {
            ulong pressed = keys & ~previousKeys;
            previousKeys = keys;
            input.KeyBits = 0;
            if (pressed != 0) KeysPressed?.Invoke(pressed);
            if (open) EachFrame?.Invoke();
            Listen();
            return;
        }
        // Closed: keep the closing key from the game until it is let go.
        if (keys != 0)
        {
            input.KeyBits = 0;
            Listen();
        }
    }
}
