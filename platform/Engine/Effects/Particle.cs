/*
 * Mutable slot that ParticleEmitter updates by ref and drops once Age reaches Life.
 */
using System.Numerics;

namespace NovaPatrol.Engine;

public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age, Life, Rotation, Spin;
}
