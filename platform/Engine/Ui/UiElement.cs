using System.Numerics;

namespace NovaPatrol.Engine;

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
