using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

/// <summary>What a control built in code is bound to: pressing it runs its action.</summary>
public sealed partial class MenuButton : Component
{
    internal Action? Pressed;

    public void press() => Pressed?.Invoke();
}
