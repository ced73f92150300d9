/*
 * Adds a sprite name and colour to the placement and pointer bindings of UiElement.
 */
namespace NovaPatrol.Engine;

public sealed class UiImage : UiElement
{
    public string Sprite { get; set; } = "";
    public Rgba Color { get; set; } = Rgba.White;
}
