namespace NovaPatrol.Engine;

/// <summary>
/// The keys and buttons the game can read. The desktop backend maps the keyboard and the first
/// gamepad onto these, so game code never sees a device; game code reads them through named
/// actions (<see cref="InputAction"/>), not one by one. Values are bit positions, which keeps a
/// frame's key set one 64-bit word; new keys go at the end so recorded key sets keep their meaning.
/// </summary>
public enum Key
{
    Left, Right, Up, Down,
    Enter, Space, Escape, Backspace,
    P, Q, M, B, F11,
    GamepadA, GamepadB, GamepadX, GamepadY, GamepadStart,
    /// <summary>Any other key of the keyboard: counts for "any key", bound to nothing.</summary>
    Other,
    A, C, D, E, F, G, H, I, J, K, L, N, O, R, S, T, U, V, W, X, Y, Z,
    F12, Tab,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    GamepadUp, GamepadDown, GamepadLeft, GamepadRight,
    GamepadLeftShoulder, GamepadRightShoulder, GamepadLeftTrigger, GamepadRightTrigger,
    GamepadBack,
    /// <summary>The mouse's right button: it drops a bomb, whatever the bomb keys are.</summary>
    MouseRight,
    /// <summary>The last bit of the word: the replay's jump to its end.</summary>
    End,
}
