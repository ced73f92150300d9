using NovaPatrol.Desktop;
using NovaPatrol.Engine;

namespace NovaPatrol.Game;

/// <summary>
/// The sound device, opened on a worker while the window opens: opening it takes longer than the
/// window itself on some systems. Sounds asked for before it is open are skipped (the title screen
/// plays none); the game's playing flags never depend on the device, so nothing else notices.
/// </summary>
sealed class LateAudio : IAudioSink, IDisposable
{
    readonly Task<RaylibAudio> opening;

    public LateAudio(IErrorLog log) => opening = Task.Run(() => new RaylibAudio(log));

    /// <summary>The device once it is open and working; null before, or without one.</summary>
    public RaylibAudio? Device => opening.IsCompletedSuccessfully && opening.Result.Ready ? opening.Result : null;

    public void Play(AudioSource source) => Device?.Play(source);

    public void Stop(AudioSource source) => Device?.Stop(source);

    public void Update() => Device?.Update();

    public void Release(AudioSource source) => Device?.Release(source);

    public void Dispose()
    {
        try { opening.GetAwaiter().GetResult().Dispose(); }
        catch (Exception) { }
    }
}
