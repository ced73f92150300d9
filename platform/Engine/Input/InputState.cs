using System.Numerics;

namespace NovaPatrol.Engine;

/// <summary>
/// What the player does this frame, filled by the backend (or a replay, or a test) before the
/// frame runs. Pointer positions are pixels of the game's screen with the origin at the bottom left.
/// </summary>
public sealed class InputState
{
    ulong keys, previousKeys;
    bool pointerDown, previousPointerDown;

    /// <summary>The set of held keys as bits of <see cref="Key"/>; what a recording stores.</summary>
    public ulong KeyBits { get => keys; set => keys = value; }

    public Vector2 PointerPosition { get; set; }
    public bool PointerDown { get => pointerDown; set => pointerDown = value; }
    public Vector3 Acceleration { get; set; } = new(0, -0.5f, -1f);
    public bool HasAccelerometer { get; set; }
    public bool IsDesktop { get; set; } = true;
    public float Dpi { get; set; } = 96f;
    public int ScreenWidth { get; set; } = 480;
    public int ScreenHeight { get; set; } = 686;
    /// <summary>False while the window is in the background or minimised.</summary>
    public bool Focused { get; set; } = true;

    /// <summary>Which keys say which action; the game reads actions, not keys.</summary>
    public InputBindings Bindings { get; } = new();

    /// <summary>True while a gamepad is connected (the first one is read).</summary>
    public bool GamepadConnected { get; set; }

    public bool IsDown(InputAction action) => (keys & Bindings.Mask(action)) != 0;
    public bool WasPressed(InputAction action) => (keys & ~previousKeys & Bindings.Mask(action)) != 0;

    /// <summary>Keys pressed this frame (down now, up last frame), as bits of <see cref="Key"/>.</summary>
    public ulong PressedBits => keys & ~previousKeys;

    /// <summary>
    /// Marks this frame's presses of the action as used: a menu that acted on Enter keeps it from
    /// also starting a game or pausing one later in the same frame.
    /// </summary>
    public void Consume(InputAction action) => previousKeys |= keys & Bindings.Mask(action);

    /// <summary>Marks every press of this frame as used (a key taken for a new binding).</summary>
    public void ConsumeAll() => previousKeys |= keys;

    /// <summary>
    /// Keys (and the pointer) already down when this world took over from another: their presses
    /// were that world's, so here they count only once let go and pressed again.
    /// </summary>
    public void HeldFromBefore(ulong keyBits, bool pointer)
    {
        previousKeys = keyBits;
        previousPointerDown = pointer;
    }

    public bool IsKeyDown(Key key) => (keys & Bit(key)) != 0;
    public bool WasKeyPressed(Key key) => (keys & Bit(key)) != 0 && (previousKeys & Bit(key)) == 0;
    public bool AnyKey => keys != 0 || pointerDown;
    public bool PointerPressed => pointerDown && !previousPointerDown;
    public bool PointerReleased => !pointerDown && previousPointerDown;

    public void SetKey(Key key, bool down)
    {
        if (down) keys |= Bit(key); else keys &= ~Bit(key);
    }

    /// <summary>Called by the world at the end of each frame so that edges are seen exactly once.</summary>
    internal void EndFrame()
    {
        previousKeys = keys;
        previousPointerDown = pointerDown;
    }

    static ulong Bit(Key key) => 1UL << (int)key;
}
