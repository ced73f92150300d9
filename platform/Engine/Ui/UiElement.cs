using System.Numerics;

namespace NovaPatrol.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>A method of a component bound to a control, resolved once when the scene is built.</summary>
public readonly struct ControlBinding
{
    public ControlBinding(Component target, string method)
    {
        Target = target;
        Method = method;
        Call = MethodTable.Get(target.GetType(), method);
    }

    public Component Target { get; }
    public string Method { get; }
    internal Action<Component> Call { get; }
    public bool IsSet => Target != null;
}

/// <summary>
/// A screen-space element placed by two anchors (fractions of the screen, (0,0) bottom left) plus
/// pixel offsets at the reference resolution, which the UI scales with the screen.
/// </summary>
public abstract class UiElement
{
    public GameObject Owner { get; internal set; } = null!;
    public bool Visible { get; set; } = true;
    public Vector2 AnchorMin { get; set; }
    public Vector2 AnchorMax { get; set; } = Vector2.One;
    public Vector2 OffsetMin { get; set; }
    public Vector2 OffsetMax { get; set; }
    /// <summary>When set, the element's centre is at this screen pixel instead of its anchors (the joystick knob).</summary>
    public Vector2? ScreenPosition { get; set; }
    /// <summary>Size in reference pixels used with <see cref="ScreenPosition"/>.</summary>
    public Vector2 PixelSize { get; set; } = new(64, 64);

    public ControlBinding OnClick { get; set; }
    public ControlBinding OnPointerDown { get; set; }
    public ControlBinding OnDrag { get; set; }
    public ControlBinding OnPointerUp { get; set; }

    public bool IsInteractive => OnClick.IsSet || OnPointerDown.IsSet || OnDrag.IsSet || OnPointerUp.IsSet;

    /// <summary>True when the element is drawn: visible and its object active.</summary>
    public bool IsShown => Visible && Owner.ActiveInHierarchy;

    /// <summary>The element's rectangle in screen pixels (origin bottom left), for a screen of the given size.</summary>
    public UiRect RectOn(float screenWidth, float screenHeight, float scale)
    {
        if (ScreenPosition is Vector2 p)
        {
            Vector2 half = PixelSize * (scale * 0.5f);
            return new UiRect(p - half, p + half);
        }
        var min = new Vector2(AnchorMin.X * screenWidth, AnchorMin.Y * screenHeight) + OffsetMin * scale;
        var max = new Vector2(AnchorMax.X * screenWidth, AnchorMax.Y * screenHeight) + OffsetMax * scale;
        return new UiRect(min, max);
    }
}

public readonly record struct UiRect(Vector2 Min, Vector2 Max)
{
    public Vector2 Size => Max - Min;
    public Vector2 Center => (Min + Max) * 0.5f;
    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
}

public sealed class UiText : UiElement
{
    public string Text { get; set; } = "";
    public Rgba Color { get; set; } = Rgba.White;
    /// <summary>Font size in reference pixels.</summary>
    public float FontSize { get; set; } = 24;
    public TextAlign Align { get; set; } = TextAlign.Center;
    /// <summary>A look the renderer knows ("title", "banner", "button", ...); empty for plain text.</summary>
    public string Style { get; set; } = "";
}

public sealed class UiImage : UiElement
{
    public string Sprite { get; set; } = "";
    public Rgba Color { get; set; } = Rgba.White;
}

/// <summary>A gauge: value between a minimum and a maximum, clamped like a UI slider.</summary>
public sealed class UiSlider : UiElement
{
    float value;
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1;
    public float Value { get => value; set => this.value = Math.Clamp(value, MinValue, Math.Max(MinValue, MaxValue)); }
    public string FillSprite { get; set; } = "";
    public string FrameSprite { get; set; } = "";
}

/// <summary>An invisible pointer area (the joystick panel).</summary>
public sealed class UiPanel : UiElement
{
    public Rgba Color { get; set; } = Rgba.Clear;
}
