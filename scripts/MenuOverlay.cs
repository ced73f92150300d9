using System.Numerics;
using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

/// <summary>
/// A screen over the game (options, controls, the quit question): a backdrop that catches the
/// pointer, texts and controls laid out by anchors, and the menu the keys and gamepad drive.
/// Built once when first needed, then shown and hidden.
/// </summary>
public sealed class MenuOverlay
{
    // Opaque: a breath of the screen under it (at 0.96) left the title's and the pause screen's
    // white texts legible between the page's own rows.
    public static readonly Rgba Backdrop = new(0.01f, 0.02f, 0.07f, 1f);
    public static readonly Rgba Heading = new(1f, 0.85f, 0.35f, 1f);

    readonly World world;
    readonly GameObject root;
    bool attached;

    public MenuOverlay(World world, string name, Rgba backdrop)
    {
        this.world = world;
        root = new GameObject(name);
        var swallow = root.AddComponent(new MenuButton());
        root.Ui = new UiPanel
        {
            Color = backdrop,
            AnchorMin = Vector2.Zero,
            AnchorMax = Vector2.One,
            OnPointerDown = new ControlBinding(swallow, nameof(MenuButton.press)),
        };
        Menu = new UiMenu(name);
    }

    public UiMenu Menu { get; }
    public bool IsShown => attached && root.ActiveSelf && world.Ui.IsOpen(Menu);

    public UiText Text(string text, float x0, float y0, float x1, float y1, float size, TextAlign align = TextAlign.Center, Rgba? color = null)
    {
        var t = new UiText
        {
            Text = text, FontSize = size, Align = align, Color = color ?? Rgba.White,
            AnchorMin = new Vector2(x0, y0), AnchorMax = new Vector2(x1, y1),
        };
        Child(root.Name + "Text", t);
        return t;
    }

    /// <summary>A picture of the game's own (a sprite by name), not a control.</summary>
    public UiImage Image(string sprite, float x0, float y0, float x1, float y1)
    {
        var image = new UiImage { Sprite = sprite, AnchorMin = new Vector2(x0, y0), AnchorMax = new Vector2(x1, y1) };
        Child(root.Name + "Image", image);
        return image;
    }

    /// <summary>A control in the menu: a click, Enter or the gamepad's A runs <paramref name="pressed"/>.</summary>
    public UiText Button(string text, float x0, float y0, float x1, float y1, float size, Action pressed, Action<int>? adjust = null)
    {
        var t = new UiText
        {
            Text = text, FontSize = size, Style = "button",
            AnchorMin = new Vector2(x0, y0), AnchorMax = new Vector2(x1, y1),
        };
        var go = Child(root.Name + "Button", t);
        var button = go.AddComponent(new MenuButton { Pressed = pressed });
        t.OnClick = new ControlBinding(button, nameof(MenuButton.press));
        Menu.Add(t, adjust);
        return t;
    }

    /// <summary>A slider in the menu: left and right step it, the pointer drags it; <paramref name="changed"/> gets each new value.</summary>
    public UiSlider Slider(float x0, float y0, float x1, float y1, float min, float max, float step, Action<float> changed, Action? released = null)
    {
        var s = new UiSlider { MinValue = min, MaxValue = max, AnchorMin = new Vector2(x0, y0), AnchorMax = new Vector2(x1, y1) };
        var go = Child(root.Name + "Slider", s);
        var drag = go.AddComponent(new MenuButton());
        drag.Pressed = () =>
        {
            var r = world.Ui.RectOf(s);
            float f = r.Size.X > 0 ? Math.Clamp((world.Input.PointerPosition.X - r.Min.X) / r.Size.X, 0, 1) : 0;
            float v = MathF.Round((min + f * (max - min)) / step) * step;
            if (v != s.Value) { s.Value = v; changed(s.Value); }
        };
        var up = go.AddComponent(new MenuButton { Pressed = released });
        s.OnPointerDown = new ControlBinding(drag, nameof(MenuButton.press));
        s.OnDrag = s.OnPointerDown;
        s.OnPointerUp = new ControlBinding(up, nameof(MenuButton.press));
        Menu.Add(s, d =>
        {
            float before = s.Value;
            s.Value = before + d * step;
            if (s.Value != before) changed(s.Value);
            released?.Invoke();
        });
        return s;
    }

    /// <summary>A sound source of the screen's own (the effects volume's sample).</summary>
    public AudioSource Sound()
    {
        if (attached) throw new InvalidOperationException("an overlay is built before it is first shown");
        return root.Audio ??= new AudioSource();
    }

    GameObject Child(string name, UiElement element)
    {
        var go = new GameObject(name) { Ui = element };
        go.SetParent(root);
        if (attached) throw new InvalidOperationException("an overlay is built before it is first shown");
        return go;
    }

    public void Show(UiElement? focus = null)
    {
        if (!attached) { attached = true; world.Add(root); }
        else world.Ui.BringToFront(root);
        root.SetActive(true);
        Menu.DefaultFocus ??= focus;
        world.Ui.Open(Menu);
        if (focus != null) Menu.Focus(focus);
    }

    public void Hide()
    {
        root.SetActive(false);
        world.Ui.Close(Menu);
    }

    /// <summary>Hidden and destroyed with its texts and controls (a page built again in its place).</summary>
    public void Remove()
    {
        Hide();
        if (attached) world.Destroy(root);
    }
}
