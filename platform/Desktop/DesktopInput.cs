using System.Numerics;
using NovaPatrol.Engine;
using Raylib_cs;

namespace NovaPatrol.Desktop;

/// <summary>
/// Reads keyboard, mouse and the first gamepad into the input model before each frame. As a
/// touch device (--touch) the arrow keys tilt the device instead and the mouse is the finger.
/// </summary>
public sealed class DesktopInput : IInputDriver
{
    const float StickDeadzone = 0.35f;

    static readonly (KeyboardKey Device, Key Game)[] Keys = BuildKeys();

    static (KeyboardKey, Key)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.End, Key.End),
        };
        // The letters and digits carry the same names on both sides.
        for (char c = 'A'; c <= 'Z'; c++) list.Add((KeyboardKey.A + (c - 'A'), Enum.Parse<Key>(c.ToString())));
        for (int d = 0; d <= 9; d++) list.Add((KeyboardKey.Zero + d, Key.Digit0 + d));
        return list.ToArray();
    }

    static readonly (GamepadButton Button, Key Game)[] Buttons =
    [
        (GamepadButton.LeftFaceLeft, Key.GamepadLeft), (GamepadButton.LeftFaceRight, Key.GamepadRight),
        (GamepadButton.LeftFaceUp, Key.GamepadUp), (GamepadButton.LeftFaceDown, Key.GamepadDown),
        (GamepadButton.RightFaceDown, Key.GamepadA), (GamepadButton.RightFaceRight, Key.GamepadB),
        (GamepadButton.RightFaceLeft, Key.GamepadX), (GamepadButton.RightFaceUp, Key.GamepadY),
        (GamepadButton.MiddleRight, Key.GamepadStart), (GamepadButton.MiddleLeft, Key.GamepadBack),
        (GamepadButton.LeftTrigger1, Key.GamepadLeftShoulder), (GamepadButton.RightTrigger1, Key.GamepadRightShoulder),
        (GamepadButton.LeftTrigger2, Key.GamepadLeftTrigger), (GamepadButton.RightTrigger2, Key.GamepadRightTrigger),
    ];

    // Every other key the keyboard has, for "any key".
    static readonly KeyboardKey[] OtherKeys = BuildOthers();

    static KeyboardKey[] BuildOthers()
    {
        var list = new List<KeyboardKey>();
        foreach (KeyboardKey k in Enum.GetValues<KeyboardKey>())
        {
            if (k == KeyboardKey.Null) continue;
            bool mapped = false;
            foreach (var (d, _) in Keys) mapped |= d == k;
            // Modifiers alone (Alt for Alt+Enter) are not a key press of their own.
            if (!mapped && k is not (KeyboardKey.LeftAlt or KeyboardKey.RightAlt or KeyboardKey.LeftShift or KeyboardKey.RightShift
                or KeyboardKey.LeftControl or KeyboardKey.RightControl or KeyboardKey.LeftSuper or KeyboardKey.RightSuper)) list.Add(k);
        }
        return list.ToArray();
    }

    static ulong BitOf(KeyboardKey k)
    {
        for (int i = 0; i < Keys.Length; i++)
            if (Keys[i].Device == k) return 1UL << (int)Keys[i].Game;
        for (int i = 0; i < OtherKeys.Length; i++)
            if (OtherKeys[i] == k) return 1UL << (int)Key.Other;
        return 0;
    }

    readonly DesktopBackend backend;
    readonly AltEnterFilter altEnter = new();

    public DesktopInput(DesktopBackend backend, bool touch)
    {
        this.backend = backend;
        Touch = touch;
    }

    public bool Touch { get; }

    ulong screenshotMask = 1UL << (int)Key.F12, lastPad;

    static readonly ulong PadKeys = BuildPadKeys();

    static ulong BuildPadKeys()
    {
        ulong m = 0;
        foreach (var k in Enum.GetValues<Key>()) if (InputBindings.IsGamepadKey(k)) m |= 1UL << (int)k;
        return m;
    }

    /// <summary>The window saves a screenshot on whatever keys the player bound to it.</summary>
    void FollowScreenshotBinding(InputBindings bindings)
    {
        ulong mask = bindings.Mask(InputAction.Screenshot);
        if (mask == screenshotMask) return;
        screenshotMask = mask;
        var keys = new List<KeyboardKey>();
        foreach (var (device, game) in Keys)
            if ((mask & 1UL << (int)game) != 0) keys.Add(device);
        backend.ScreenshotKeys = keys.ToArray();
    }

    public void BeforeFrame(World world)
    {
        var input = world.Input;
        var box = backend.Box;
        FollowScreenshotBinding(input.Bindings);
        ulong bits = 0;
        for (int i = 0; i < Keys.Length; i++)
            if (Raylib.IsKeyDown(Keys[i].Device)) bits |= 1UL << (int)Keys[i].Game;
        for (int i = 0; i < OtherKeys.Length; i++)
            if (Raylib.IsKeyDown(OtherKeys[i])) { bits |= 1UL << (int)Key.Other; break; }
        // A key pressed and let go between two frames is down in neither; raylib's queue of presses
        // still has it, so it counts as down for this one frame and its press is not lost.
        foreach (int key in backend.KeysPressed) bits |= BitOf((KeyboardKey)key);
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt) || backend.AltEnter;
        if (altEnter.Hides(alt, (bits & (1UL << (int)Key.Enter)) != 0)) bits &= ~(1UL << (int)Key.Enter);
        // Checked every frame, so a pad plugged in after start works at once.
        bool pad = Raylib.IsGamepadAvailable(0);
        input.GamepadConnected = pad;
        if (pad)
        {
            for (int i = 0; i < Buttons.Length; i++)
                if (Raylib.IsGamepadButtonDown(0, Buttons[i].Button)) bits |= 1UL << (int)Buttons[i].Game;
            float sx = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            float sy = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            if (sx <= -StickDeadzone) bits |= 1UL << (int)Key.GamepadLeft;
            if (sx >= StickDeadzone) bits |= 1UL << (int)Key.GamepadRight;
            if (sy <= -StickDeadzone) bits |= 1UL << (int)Key.GamepadUp;
            if (sy >= StickDeadzone) bits |= 1UL << (int)Key.GamepadDown;
        }
        // A pad button bound to the screenshot (the window reads the keyboard's itself).
        ulong padNow = bits & PadKeys;
        if ((padNow & ~lastPad & screenshotMask) != 0) backend.RequestScreenshot();
        lastPad = padNow;

        if (Touch)
        {
            // Arrow keys (and the d-pad) tilt the device around its resting reading of (0, -0.5, -1).
            const ulong arrows = (1UL << (int)Key.Left) | (1UL << (int)Key.Right) | (1UL << (int)Key.Up) | (1UL << (int)Key.Down)
                | (1UL << (int)Key.GamepadLeft) | (1UL << (int)Key.GamepadRight) | (1UL << (int)Key.GamepadUp) | (1UL << (int)Key.GamepadDown);
            bool l = (bits & (1UL << (int)Key.Left | 1UL << (int)Key.GamepadLeft)) != 0, r = (bits & (1UL << (int)Key.Right | 1UL << (int)Key.GamepadRight)) != 0;
            bool u = (bits & (1UL << (int)Key.Up | 1UL << (int)Key.GamepadUp)) != 0, d = (bits & (1UL << (int)Key.Down | 1UL << (int)Key.GamepadDown)) != 0;
            float ax = l ? -0.5f : r ? 0.5f : 0f;
            float ay = u ? 0f : d ? -1f : -0.5f;
            input.Acceleration = new Vector3(ax, ay, -1f);
            bits &= ~arrows;
        }
        // The right button is a key of its own (it bombs); a quick click between frames counts as for the left.
        if (Raylib.IsMouseButtonDown(MouseButton.Right) || backend.RightPressed) bits |= 1UL << (int)Key.MouseRight;
        input.KeyBits = bits;
        input.PointerPosition = box.ToGameScreen(Raylib.GetMousePosition());
        // A click that came and went between two frames is down for this one frame, so the press and
        // the release each reach the game.
        input.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left) || (backend.LeftPressed && !input.PointerDown);
        input.ScreenWidth = box.Width;
        input.ScreenHeight = box.Height;
        input.Focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized() && !Raylib.IsWindowHidden();
        input.IsDesktop = !Touch;
        input.HasAccelerometer = Touch;
        input.Dpi = backend.Dpi;
    }
}
