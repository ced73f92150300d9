using NovaPatrol.Engine;

namespace NovaPatrol.Game;

/// <summary>
/// The sound output of a replay, closed while the viewer runs frames unseen (a jump along the
/// time bar), so a minute of play run in a blink does not sound its thousand shots at once.
/// Stops and releases always go through.
/// </summary>
public sealed class AudioGate(IAudioSink target) : IAudioSink
{
    public bool Closed { get; set; }

    public void Play(AudioSource source)
    {
        if (!Closed) target.Play(source);
    }

    public void Stop(AudioSource source) => target.Stop(source);
    public void SetVolumes(float music, float effects) => target.SetVolumes(music, effects);
    public void Release(AudioSource source) => target.Release(source);

    /// <summary>After a jump: the looping sounds the world now plays (the music) are heard again; short ones are let go.</summary>
    public void Reopen(World world)
    {
        Closed = false;
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].Audio is { IsPlaying: true, Loop: true } a) target.Play(a);
    }
}
