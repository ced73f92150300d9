/*
 * Carries input between the live InputState and a recording: Capture copies it out and ApplyTo
 * puts the same values back, so a field added here must go into both and into InputRecorder.Write,
 * which compares field by field.
 */
using System.Numerics;
using NovaPatrol.Engine;

namespace NovaPatrol.Game;

/// <summary>One frame of a recording: its delta time and everything the input model held.</summary>
public struct FrameInput
{
    /// <summary>
    /// Passed in by Capture's caller, not read from InputState, so ApplyTo does not hand it back.
    /// </summary>
    public float Delta;
    public ulong Keys;
    public Vector2 Pointer;
    public bool PointerDown;
    public Vector3 Acceleration;
    public bool Focused;
    public bool GamepadConnected;
    /// <summary>
    /// InputRecorder starts its comparison from the DeviceProfile's size and dpi, so these are
    /// written only once they differ from it.
    /// </summary>
    public int ScreenWidth, ScreenHeight;
    public float Dpi;

    public static FrameInput Capture(InputState input, float delta) => new()
    {
        Delta = delta,
        Keys = input.KeyBits,
        Pointer = input.PointerPosition,
        PointerDown = input.PointerDown,
        Acceleration = input.Acceleration,
        Focused = input.Focused,
        GamepadConnected = input.GamepadConnected,
        ScreenWidth = input.ScreenWidth,
        ScreenHeight = input.ScreenHeight,
        Dpi = input.Dpi,
    };

    /// <summary>
    /// Leaves IsDesktop and HasAccelerometer alone; DeviceProfile.ApplyTo sets those.
    /// </summary>
    public readonly void ApplyTo(InputState input)
    {
        input.KeyBits = Keys;
        input.PointerPosition = Pointer;
        input.PointerDown = PointerDown;
        input.Acceleration = Acceleration;
        input.Focused = Focused;
        input.GamepadConnected = GamepadConnected;
        input.ScreenWidth = ScreenWidth;
        input.ScreenHeight = ScreenHeight;
        input.Dpi = Dpi;
    }
}
