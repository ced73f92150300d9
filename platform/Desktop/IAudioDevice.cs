using NovaPatrol.Engine;

namespace NovaPatrol.Desktop;

/// <summary>A sound output that is opened, may turn out to have no device behind it, and is fed once a frame.</summary>
public interface IAudioDevice : IAudioSink, IDisposable
{
    /// <summary>True when a device opened and sound can be heard.</summary>
    bool Ready { get; }
    /// <summary>Once a frame: keeps streamed sounds (the music) fed.</summary>
    void Update();
}
