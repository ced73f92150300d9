using NovaPatrol.Desktop;
using NovaPatrol.Engine;

namespace NovaPatrol.Game;

/// <summary>
/// The sound device, opened on a worker while the window opens: opening it takes longer than the
/// window itself on some systems. Short sounds asked for before it is open are skipped (the title
/// screen plays none); the game's playing flags never depend on the device, so nothing else notices.
/// A loop asked for meanwhile (the music of a game started at once) starts when the device is open,
/// and the player's volumes given meanwhile are applied then.
/// </summary>
sealed class LateAudio : IAudioSink, IDisposable
{
    readonly Task<IAudioDevice> opening;
    readonly List<AudioSource> waitingLoops = new(1);
    (float Music, float Effects) volumes = (1f, 1f);
    bool opened;

    public LateAudio(IErrorLog log) : this(() => new RaylibAudio(log)) { }

    /// <param name="open">Opens the device; run on a worker.</param>
    internal LateAudio(Func<IAudioDevice> open) => opening = Task.Run(open);

    /// <summary>The device once it is open and working; null before, or without one.</summary>
    public IAudioDevice? Device => opening.IsCompletedSuccessfully && opening.Result.Ready ? opening.Result : null;

    public void Play(AudioSource source)
    {
        if (Device is { } device) device.Play(source);
        else if (source.Loop && !waitingLoops.Contains(source)) waitingLoops.Add(source);
    }

    public void Stop(AudioSource source)
    {
        waitingLoops.Remove(source);
        Device?.Stop(source);
    }

    public void SetVolumes(float music, float effects)
    {
        volumes = (music, effects);
        Device?.SetVolumes(music, effects);
    }

    public void Update()
    {
        if (Device is not { } device) return;
        if (!opened)
        {
            opened = true;
            device.SetVolumes(volumes.Music, volumes.Effects);
            foreach (var loop in waitingLoops) if (loop.IsPlaying) device.Play(loop);
            waitingLoops.Clear();
        }
        device.Update();
    }

    public void Release(AudioSource source)
    {
        waitingLoops.Remove(source);
        Device?.Release(source);
    }

    public void Dispose()
    {
        try { opening.GetAwaiter().GetResult().Dispose(); }
        catch (Exception) { }
    }
}
