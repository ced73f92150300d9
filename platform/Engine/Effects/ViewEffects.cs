using System.Numerics;

namespace NovaPatrol.Engine;

/// <summary>
/// How the view reacts to big moments, a look only (nothing the game plays by reads it): a short
/// shake of the whole world picture, and how strongly flashes show. The game sets both from the
/// player's options; the renderer reads them. Runs on the unscaled clock, so a shake dies away even
/// while the game is paused.
/// </summary>
public sealed class ViewEffects
{
    double shakeStart = double.NegativeInfinity;
    float shakeSeconds, shakeAmplitude;

    /// <summary>The "screen shake" option: off, a kick does nothing.</summary>
    public bool ShakeOn { get; set; } = true;

    /// <summary>1 for flashes as drawn; below it, every flash (and shake) shows that much weaker.</summary>
    public float FlashScale { get; set; } = 1f;

    /// <summary>
    /// Starts a shake of <paramref name="amplitude"/> world units, dying away over
    /// <paramref name="seconds"/>; a weaker kick during a stronger shake leaves it as it is.
    /// </summary>
    public void Kick(double now, float amplitude, float seconds)
    {
        if (!ShakeOn || !(amplitude > 0) || !(seconds > 0)) return;
        amplitude *= FlashScale;
        if (ShakeAt(now) >= amplitude) return;
        shakeStart = now;
        shakeSeconds = seconds;
        shakeAmplitude = amplitude;
    }

    /// <summary>The shake's size now, in world units (0 when still).</summary>
    public float ShakeAt(double now)
    {
        double t = (now - shakeStart) / shakeSeconds;
        if (!ShakeOn || !(t >= 0 && t < 1)) return 0;
        float left = 1f - (float)t;
        return shakeAmplitude * left * left;
    }

    /// <summary>Where the world picture is moved to now, in world units: two unrelated wobbles, so it never just slides.</summary>
    public Vector2 Offset(double now)
    {
        float a = ShakeAt(now);
        if (a == 0) return Vector2.Zero;
        float t = (float)(now - shakeStart);
        return new Vector2(MathF.Sin(t * 2f * MathF.PI * 17f), MathF.Sin(t * 2f * MathF.PI * 13f + 1.3f)) * a;
    }
}
