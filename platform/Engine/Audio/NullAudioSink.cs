/*
 * Drops all audio calls, Release too via its default Stop; stateless, so one instance serves.
 */
namespace NovaPatrol.Engine;

public sealed class NullAudioSink : IAudioSink
{
    public static readonly NullAudioSink Instance = new();
    public void Play(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public void SetVolumes(float music, float effects) { }
}
