namespace NovaPatrol.Engine;

/// <summary>Mirrors game audio calls to the real output (or to nothing, headless).</summary>
public interface IAudioSink
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    /// <summary>
    /// The player's volumes (0 to 1) for looping music and for every other sound; applied to what plays
    /// now, too. No default: a sink that passes sound on must pass the volumes on as well.
    /// </summary>
    void SetVolumes(float music, float effects);
    /// <summary>The source's world is going: it is silenced, and whatever the output holds for it is let go.</summary>
    void Release(AudioSource source) => Stop(source);
}
