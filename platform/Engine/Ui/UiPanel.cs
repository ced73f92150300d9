namespace NovaPatrol.Engine;

/// <summary>An invisible pointer area (the joystick panel).</summary>
public sealed class UiPanel : UiElement
{
    public Rgba Color { get; set; } = Rgba.Clear;
}
