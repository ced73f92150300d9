namespace NovaPatrol.Engine;

/// <summary>
/// The keys and buttons the game can read. The desktop backend maps the gamepad onto these
/// (d-pad and left stick as arrows, face buttons and start as their own keys), so game code never
/// sees a device. Values are bit positions, which keeps a frame's key set one 64-bit word.
/// </summary>
public enum Key
{
    Left, Right, Up, Down,
    Enter, Space, Escape, Backspace,
    P, Q, M, B, F11,
    GamepadA, GamepadB, GamepadX, GamepadY, GamepadStart,
    Other,
}
