using NovaPatrol.Engine;

namespace NovaPatrol.Game;

/// <summary>The window's kept games: the title's control sets <see cref="Requested"/>, which the host reads after the frame.</summary>
public sealed class ShelfRequest : IReplayShelf
{
    public bool Requested { get; private set; }
    public void Open() => Requested = true;
    /// <summary>The host has taken the request.</summary>
    public void Clear() => Requested = false;
}
