using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

/// <summary>What a control of the score table screen is bound to: a click runs its action.</summary>
public sealed class BoardButton : Component
{
    internal Action? Pressed;

    public void press() => Pressed?.Invoke();

    // The backdrop's pointer-down target: it catches the pointer so the title under it gets nothing.
    public void swallow() { }
}
