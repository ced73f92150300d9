using NovaPatrol.Engine;

namespace NovaPatrol.Game;

/// <summary>What a control of the replays screens is bound to: a click runs its action.</summary>
public sealed partial class ScreenButton : Component
{
    public Action? Pressed { get; set; }

    public void press() => Pressed?.Invoke();
}
