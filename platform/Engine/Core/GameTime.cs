namespace NovaPatrol.Engine;

/// <summary>
/// Scaled and unscaled clocks side by side. Pause is a time scale of 0: game time, physics and
/// scheduled calls stand still while per-frame code still runs with a delta of 0.
/// </summary>
public sealed class GameTime
{
    /// <summary>The physics step in seconds of game time.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>At most this much game time passes in one frame, so a stall never spirals.</summary>
    public const float MaxFrameDelta = 1f / 3f;

    public double Time { get; internal set; }
    public float DeltaTime { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public long FrameCount { get; internal set; }

    float timeScale = 1f, pace = 1f;

    /// <summary>
    /// How fast game time runs against the clock, 1 as designed: a slower game for a player who asks
    /// for one. It stays through a pause and its end, which set the time scale alone; anything but a
    /// value above 0 and at most 1 reads as 1.
    /// </summary>
    public float Pace
    {
        get => pace;
        set => pace = value > 0 && value <= 1 ? value : 1;
    }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }
}
