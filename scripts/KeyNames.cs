/*
 * Turns keys and input actions into display text through two stateless overloads of Of, where a
 * value with no wording of its own falls back to its enum name.
 */
using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

/// <summary>Short names of keys and buttons for the controls page and its messages.</summary>
public static class KeyNames
{
    /// <summary>
    /// A null key reads as a dash. The digit arm subtracts Digit0, so the key seven above it gives
    /// "7" instead of its enum name; this relies on the digit keys having consecutive values.
    /// </summary>
    public static string Of(Key? key) => key switch
    {
        null => "-",
        Key.Left => "Left", Key.Right => "Right", Key.Up => "Up", Key.Down => "Down",
        Key.Enter => "Enter", Key.Space => "Space", Key.Escape => "Esc", Key.Backspace => "Bksp", Key.Tab => "Tab",
        Key.GamepadA => "A", Key.GamepadB => "B", Key.GamepadX => "X", Key.GamepadY => "Y",
        Key.GamepadStart => "Start", Key.GamepadBack => "Back",
        Key.GamepadUp => "D-up", Key.GamepadDown => "D-down", Key.GamepadLeft => "D-left", Key.GamepadRight => "D-right",
        Key.MouseRight => "Right click",
        Key.GamepadLeftShoulder => "LB", Key.GamepadRightShoulder => "RB", Key.GamepadLeftTrigger => "LT", Key.GamepadRightTrigger => "RT",
        >= Key.Digit0 and <= Key.Digit9 => ((int)key.Value - (int)Key.Digit0).ToString(),
        _ => key.Value.ToString(),
    };

    /// <summary>
    /// Two labels carry a hint in brackets. An action added to the enum without an arm here still
    /// shows, under its enum name.
    /// </summary>
    public static string Of(InputAction action) => action switch
    {
        InputAction.MoveUp => "Move up",
        InputAction.MoveDown => "Move down",
        InputAction.MoveLeft => "Move left",
        InputAction.MoveRight => "Move right",
        InputAction.Bomb => "Bomb",
        InputAction.Pause => "Pause",
        InputAction.Quit => "Quit (paused)",
        InputAction.Music => "Music (title)",
        InputAction.Start => "Start",
        InputAction.Screenshot => "Screenshot",
        _ => action.ToString(),
    };
}
