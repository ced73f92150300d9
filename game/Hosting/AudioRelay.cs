using NovaPatrol.Engine;

namespace NovaPatrol.Game;

/// <summary>
/// Stands in for the sound output while the window (and so the device) is still opening: the
/// session is built meanwhile, and nothing it does before the first frame makes a sound. The
/// player's volumes, read as the session starts, are kept and handed on once the output is there.
/// </summary>
sealed class AudioRelay : IAudioSink
{
    IAudioSink? target;
    (float Music, float Effects)? volumes;

    public IAudioSink? Target
    {
        get => target;
        set
        {
            target = value;
            if (target != null && volumes is var (music, effects)) target.SetVolumes(music, effects);
        }
    }

    public void Play(AudioSource source) => Target?.Play(source);
    public void Stop(AudioSource source) => Target?.Stop(source);
    public void Release(AudioSource source) => Target?.Release(source);

    public void SetVolumes(float music, float effects)
    {
        volumes = (music, effects);
        Target?.SetVolumes(music, effects);
    }
}
