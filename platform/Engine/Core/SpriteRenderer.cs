using System.Numerics;

namespace NovaPatrol.Engine;

/// <summary>How an object looks in the world: a named picture, its size in world units and a tint.</summary>
public sealed class SpriteRenderer
{
    public string Sprite { get; set; } = "";
    /// <summary>Width and height in world units before the object's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;
    public Rgba Color { get; set; } = Rgba.White;
    public bool Visible { get; set; } = true;
    /// <summary>Glowing things (shots, flames, sparks) add light instead of covering.</summary>
    public bool Additive { get; set; }
    /// <summary>Frames of a horizontal strip, shown at <see cref="Fps"/> on the unscaled clock.</summary>
    public int Frames { get; set; } = 1;
    public float Fps { get; set; }
    /// <summary>Texture scroll in texture lengths per second (star layers); 0 for a still picture.</summary>
    public Vector2 Scroll { get; set; }
    /// <summary>A steady ring drawn around the picture when its alpha is above 0 (the protected ship, with reduced flashing).</summary>
    public Rgba Outline { get; set; } = Rgba.Clear;
    /// <summary>Draw order among equal z: larger is drawn later (on top).</summary>
    public int Order { get; set; }
    /// <summary>Degrees added to the object's rotation when drawn: pictures of shots point up, while the game fires them at 270.</summary>
    public float RotationOffset { get; set; }

    /// <summary>A hit shown on the picture: its light added again, at this strength, fading out over <see cref="FlashSeconds"/>.</summary>
    public float FlashStrength { get; private set; }
    public float FlashSeconds { get; private set; }
    /// <summary>When the flash began, on the unscaled clock.</summary>
    public double FlashStart { get; private set; }

    /// <summary>Flashes the picture from <paramref name="now"/> (unscaled seconds).</summary>
    public void Flash(double now, float strength, float seconds)
    {
        FlashStart = now;
        FlashStrength = strength;
        FlashSeconds = seconds;
    }

    /// <summary>How strongly the flash shows at <paramref name="now"/>: 0 when there is none.</summary>
    public float FlashAt(double now)
    {
        if (FlashStrength <= 0) return 0;
        double t = (now - FlashStart) / FlashSeconds;
        return t >= 0 && t < 1 ? FlashStrength * (1f - (float)t) : 0;
    }

    internal void CopyFrom(SpriteRenderer other)
    {
        Sprite = other.Sprite; Size = other.Size; Color = other.Color; Visible = other.Visible;
        Additive = other.Additive; Frames = other.Frames; Fps = other.Fps; Scroll = other.Scroll; Order = other.Order;
        RotationOffset = other.RotationOffset; Outline = other.Outline;
        FlashStrength = other.FlashStrength; FlashSeconds = other.FlashSeconds; FlashStart = other.FlashStart;
    }
}
