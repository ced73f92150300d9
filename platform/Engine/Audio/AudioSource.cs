namespace NovaPatrol.Engine;

/// <summary>
/// A sound source on an object. Its playing flag follows the clip's length and pitch on the
/// engine's unscaled clock, so the game hears the same thing with or without a sound device and a
/// headless run stays deterministic.
/// </summary>
public sealed class AudioSource
{
    double startedAt;
    bool playing;

    internal World? World { get; set; }
    public GameObject? Owner { get; internal set; }
    public AudioClip? Clip { get; set; }
    public float Pitch { get; set; } = 1f;
    public float Volume { get; set; } = 1f;
    public bool Loop { get; set; }
    /// <summary>Effects that carry their own sound start it when they are spawned.</summary>
    public bool PlayOnAwake { get; set; }
    /// <summary>Backend's handle for whatever it plays this source on.</summary>
    public object? BackendTag { get; set; }
    /// <summary>Unscaled time at which the current play began.</summary>
    public double StartedAt => startedAt;

    public bool IsPlaying
    {
        get
        {
            if (!playing || Clip == null) return false;
            if (Loop) return true;
            float pitch = MathF.Abs(Pitch);
            if (pitch < 1e-4f) return true;
            double now = World?.Time.UnscaledTime ?? 0;
            if (now - startedAt < Clip.Length / pitch) return true;
            playing = false;
            return false;
        }
    }

    public void Play()
    {
        if (Clip == null) return;
        startedAt = World?.Time.UnscaledTime ?? 0;
        playing = true;
        World?.Audio.Play(this);
    }

    public void Stop()
    {
        playing = false;
        World?.Audio.Stop(this);
    }

    internal void ResetForReuse()
    {
        playing = false;
        Pitch = 1f;
    }
}
