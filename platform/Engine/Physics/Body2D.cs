using System.Numerics;

namespace NovaPatrol.Engine;

/// <summary>A kinematic 2D body: it keeps its velocities until code changes them (no gravity, no drag).</summary>
public sealed class Body2D
{
    public Vector2 Velocity { get; set; }
    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity { get; set; }

    internal void Reset()
    {
        Velocity = Vector2.Zero;
        AngularVelocity = 0;
    }
}
