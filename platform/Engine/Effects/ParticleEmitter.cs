using System.Numerics;

namespace NovaPatrol.Engine;

/// <summary>How a burst of particles looks and moves; shared by every copy of an effect.</summary>
public sealed class ParticleSettings
{
    public string Sprite { get; set; } = "particleSpark";
    public int MaxParticles { get; set; } = 32;
    /// <summary>Particles emitted at once when the effect starts.</summary>
    public int Burst { get; set; } = 16;
    /// <summary>Particles per second after the burst, until <see cref="EmitDuration"/>.</summary>
    public float Rate { get; set; }
    public float EmitDuration { get; set; }
    public float LifeMin { get; set; } = 0.2f;
    public float LifeMax { get; set; } = 0.3f;
    public float SpeedMin { get; set; } = 1f;
    public float SpeedMax { get; set; } = 4f;
    /// <summary>Spread around the effect's own right direction, in degrees; 360 for all round.</summary>
    public float Spread { get; set; } = 360f;
    public float SizeStart { get; set; } = 0.3f;
    public float SizeEnd { get; set; }
    public Rgba ColorStart { get; set; } = Rgba.White;
    public Rgba ColorEnd { get; set; } = Rgba.White.WithAlpha(0);
    /// <summary>Fraction of speed kept per second (1 keeps it all).</summary>
    public float Damping { get; set; } = 1f;
    public float SpinMin { get; set; }
    public float SpinMax { get; set; }
    public bool Additive { get; set; } = true;
    /// <summary>Pictures that point up (sparks) are turned along their flight instead of at random.</summary>
    public bool AlignToFlight { get; set; }
    /// <summary>
    /// How the size goes from start to end over a particle's life: 1 evenly; above 1 fast at first and
    /// slowing down, like a blast's shock front (the size follows 1 - (1 - t)^SizeEase).
    /// </summary>
    public float SizeEase { get; set; } = 1f;

    /// <summary>The size of a particle that has lived the fraction <paramref name="t"/> of its life.</summary>
    public float SizeAt(float t)
    {
        float k = SizeEase == 1f ? t : 1f - MathF.Pow(1f - Math.Clamp(t, 0f, 1f), SizeEase);
        return SizeStart + (SizeEnd - SizeStart) * k;
    }
}

public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age, Life, Rotation, Spin;
}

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
        float keep = s.Damping >= 1f ? 1f : MathF.Pow(Math.Max(s.Damping, 0f), dt);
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
