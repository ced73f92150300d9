using System.Numerics;

namespace NovaPatrol.Engine;

/// <summary>
/// A pooled particle system on an effect object: a preallocated array, dead particles swapped out,
/// the oldest overwritten when full. It runs on frame time, so a paused game freezes it, and uses its
/// own random stream so effects never shift the game's draws.
/// </summary>
public sealed class ParticleEmitter
{
    Particle[] particles = [];
    int alive;
    float emitClock, carry;
    uint rng = 1;

    public ParticleSettings Settings { get; set; } = new();
    public int AliveCount => alive;
    public ReadOnlySpan<Particle> Alive => particles.AsSpan(0, alive);
    /// <summary>Seconds since the effect started.</summary>
    public float Age => emitClock;

    internal void Restart(Vector2 origin, float rotation, long serial)
    {
        if (particles.Length < Settings.MaxParticles) particles = new Particle[Settings.MaxParticles];
        alive = 0;
        emitClock = 0;
        carry = 0;
        rng = (uint)(serial * 2654435761L) | 1u;
        for (int i = 0; i < Settings.Burst; i++) Emit(origin, rotation);
    }

    internal void Simulate(float dt, Vector2 origin, float rotation)
    {
        if (dt <= 0) return;
        var s = Settings;
        emitClock += dt;
        if (s.Rate > 0 && emitClock <= s.EmitDuration)
        {
            carry += s.Rate * dt;
            while (carry >= 1f) { carry -= 1f; Emit(origin, rotation); }
        }
        float keep = s.Damping >= 1f ? 1f : Keep(Math.Max(s.Damping, 0f), dt);
        for (int i = 0; i < alive; )
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                particles[i] = particles[--alive];
                continue;
            }
            p.Velocity *= keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
    }

    // The damping over a frame: the same two numbers frame after frame, so the power is kept.
    float keptDamping = float.NaN, keptDelta = float.NaN, kept;
    float Keep(float damping, float dt)
    {
        if (damping != keptDamping || dt != keptDelta) (keptDamping, keptDelta, kept) = (damping, dt, MathF.Pow(damping, dt));
        return kept;
    }

    void Emit(Vector2 origin, float rotation)
    {
        var s = Settings;
        if (particles.Length == 0) return;
        int slot;
        if (alive < particles.Length) slot = alive++;
        else
        {
            // Full: the oldest gives way.
            slot = 0;
            for (int i = 1; i < alive; i++) if (particles[i].Age > particles[slot].Age) slot = i;
        }
        float heading = rotation + (Next() - 0.5f) * s.Spread;
        float speed = s.SpeedMin + (s.SpeedMax - s.SpeedMin) * Next();
        float rad = heading * (MathF.PI / 180f);
        // The draws keep one order whatever the settings, so an effect's other particles stay the same.
        float life = s.LifeMin + (s.LifeMax - s.LifeMin) * Next();
        float turn = Next() * 360f;
        float spin = s.SpinMin + (s.SpinMax - s.SpinMin) * Next();
        particles[slot] = new Particle
        {
            Position = origin,
            Velocity = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * speed,
            Age = 0,
            Life = life,
            Rotation = s.AlignToFlight ? heading - 90f : turn,
            Spin = spin,
        };
    }

    float Next()
    {
        rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
        return (rng >> 8) / 16777216f;
    }

    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
