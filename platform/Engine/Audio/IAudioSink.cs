namespace NovaPatrol.Engine;

/// <summary>Mirrors game audio calls to the real output (or to nothing, headless).</summary>
public interface IAudioSink
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
}
