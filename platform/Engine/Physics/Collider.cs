using System.Numerics;

namespace NovaPatrol.Engine;

/// <summary>A trigger collider: a circle or a rotated box, scaled with its object.</summary>
public sealed class Collider
{
    public ColliderShape Shape { get; set; } = ColliderShape.Circle;
    public float Radius { get; set; } = 0.5f;
    /// <summary>Full width and height of the box before scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }
    /// <summary>Index into the scene's contact layers.</summary>
    public int Layer { get; set; }
    public bool Enabled { get; set; } = true;

    /// <summary>Fresh for every spawn, so a recycled object never inherits a contact.</summary>
    internal int Id { get; set; }

    // The turn the physics step last saw, and its sine and cosine: most boxes never turn.
    internal float TurnSeen = float.NaN, TurnSine, TurnCosine;

    internal void CopyFrom(Collider other)
    {
        Shape = other.Shape; Radius = other.Radius; Size = other.Size; Offset = other.Offset;
        Layer = other.Layer; Enabled = other.Enabled;
    }
}
