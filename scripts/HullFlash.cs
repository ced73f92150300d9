using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

/// <summary>
/// Shows each hit on the hull: the ship glows red and the hull gauge flashes for a moment whenever
/// the gauge drops. A look only: it reads the gauge and changes nothing the game plays by.
/// </summary>
public sealed partial class HullFlash : Component
{
    /// <summary>How long a hit shows, in game seconds (held while paused).</summary>
    public const float Duration = 0.35f;
    static readonly Rgba Hit = new(1f, 0.3f, 0.22f, 1f);

    float lastValue = float.NaN;
    float left;
    bool tinted;

    /// <summary>How strongly the hit shows now: 1 at the hit, falling to 0.</summary>
    public float Strength => left > 0 ? left / Duration : 0;

    public override void Update()
    {
        var gauge = menu.shipDamage;
        if (gauge == null) return;
        float value = gauge.Value;
        if (value < lastValue) left = Duration;
        lastValue = value;
        if (left <= 0 && !tinted) return;

        left = MathF.Max(0, left - Time.DeltaTime);
        // "Reduce flashing" shows the hit weaker.
        float k = Strength * World.View.FlashScale;
        var sprite = GameObject.Sprite!;
        sprite.Color = k > 0 ? new Rgba(1 + (Hit.R - 1) * k, 1 + (Hit.G - 1) * k, 1 + (Hit.B - 1) * k, 1) : Rgba.White;
        gauge.Flash = k;
        tinted = k > 0;
    }
}
