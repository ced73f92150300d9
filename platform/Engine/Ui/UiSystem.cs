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
    UiElement? pressed;
    Vector2 lastPointer;

    internal UiSystem(World world) => this.world = world;

    /// <summary>The layout's reference size in pixels; elements scale with the screen's height over it.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(480, 686);

    /// <summary>In draw order: later elements are drawn on top and hit first.</summary>
    public IReadOnlyList<UiElement> Elements => elements;

    public float Scale => world.Input.ScreenHeight / ReferenceResolution.Y;

    public UiRect RectOf(UiElement element) => element.RectOn(world.Input.ScreenWidth, world.Input.ScreenHeight, Scale);

    internal void Add(UiElement element) => elements.Add(element);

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
            if (!e.IsInteractive || !e.IsShown) continue;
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
        lastPointer = p;
    }

    void Fire(ControlBinding binding)
    {
        if (binding.Target.GameObject.IsDestroyed) return;
        world.RunHook(binding.Target, binding.Call, binding.Method);
    }
}
