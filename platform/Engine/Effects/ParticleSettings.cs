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
    /// <summary>A bright flash of light (shown weaker when the player asks for fewer flashes).</summary>
    public bool Flash { get; set; }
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
