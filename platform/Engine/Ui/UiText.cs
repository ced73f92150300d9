namespace NovaPatrol.Engine;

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
