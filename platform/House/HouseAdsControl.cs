using NovaPatrol.Engine;

namespace NovaPatrol.House;

/// <summary>The component the house ads' controls are bound to: a click on a control runs its action.</summary>
public sealed partial class HouseAdsControl : Component
{
    internal Action? Pressed;

    void press() => Pressed?.Invoke();

    // A pointer-down target of its own, so the modal's backdrop catches the pointer and does nothing.
    void swallow() { }
}
