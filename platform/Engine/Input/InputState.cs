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
