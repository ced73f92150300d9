namespace NovaPatrol.Engine;

/// <summary>A gauge: value between a minimum and a maximum, clamped like a UI slider.</summary>
public sealed class UiSlider : UiElement
{
    float value;
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1;
    public float Value { get => value; set => this.value = Math.Clamp(value, MinValue, Math.Max(MinValue, MaxValue)); }
    public string FillSprite { get; set; } = "";
    public string FrameSprite { get; set; } = "";
    /// <summary>How strongly the gauge flashes this frame, 0 (not at all) to 1; a look the renderer shows.</summary>
    public float Flash { get; set; }
}
