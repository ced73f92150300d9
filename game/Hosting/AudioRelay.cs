using NovaPatrol.Engine;

namespace NovaPatrol.Game;

/// <summary>
/// Stands in for the sound output while the window (and so the device) is still opening: the
/// session is built meanwhile, and nothing it does before the first frame makes a sound.
/// </summary>
sealed class AudioRelay : IAudioSink
{
    public IAudioSink? Target { get; set; }
    public void Play(AudioSource source) => Target?.Play(source);
    public void Stop(AudioSource source) => Target?.Stop(source);
    public void Release(AudioSource source) => Target?.Release(source);
}
