namespace NovaPatrol.Engine;

/// <summary>
/// Which keys and buttons say each <see cref="InputAction"/>: two keyboard slots and two gamepad
/// slots per rebindable action, and the fixed menu keys. Reading an action is one mask test, so
/// game code may ask every frame. A key given to an action that another action holds is swapped:
/// the other action gets the slot's old key, and <see cref="Rebind"/> says what moved.
/// </summary>
public sealed class InputBindings
{
    public const int KeySlots = 2, PadSlots = 2, SlotsPerAction = KeySlots + PadSlots;
    /// <summary>No key in a slot.</summary>
    public const int None = -1;

    public static readonly int ActionCount = Enum.GetValues<InputAction>().Length;
    /// <summary>The actions a player may rebind, in the order the controls page lists them.</summary>
    public static readonly InputAction[] Rebindable =
    [
        InputAction.MoveUp, InputAction.MoveDown, InputAction.MoveLeft, InputAction.MoveRight,
        InputAction.Bomb, InputAction.Pause, InputAction.Quit, InputAction.Music, InputAction.Start, InputAction.Screenshot,
    ];

    // The designed keys first, then WASD as a second set for moving.
    static readonly (InputAction Action, Key? K1, Key? K2, Key? P1, Key? P2)[] Defaults =
    [
        (InputAction.MoveUp, Key.Up, Key.W, Key.GamepadUp, null),
        (InputAction.MoveDown, Key.Down, Key.S, Key.GamepadDown, null),
        (InputAction.MoveLeft, Key.Left, Key.A, Key.GamepadLeft, null),
        (InputAction.MoveRight, Key.Right, Key.D, Key.GamepadRight, null),
        (InputAction.Bomb, Key.B, null, Key.GamepadX, Key.GamepadY),
        (InputAction.Pause, Key.P, Key.Escape, Key.GamepadStart, null),
        (InputAction.Quit, Key.Q, Key.Backspace, Key.GamepadBack, null),
        (InputAction.Music, Key.M, null, null, null),
        (InputAction.Start, Key.Enter, Key.Space, Key.GamepadStart, null),
        (InputAction.Screenshot, Key.F12, null, null, null),
    ];

    // Menus answer to these whatever the player rebinds; Escape and B always go back.
    const ulong MenuUpFixed = 1UL << (int)Key.Up | 1UL << (int)Key.GamepadUp;
    const ulong MenuDownFixed = 1UL << (int)Key.Down | 1UL << (int)Key.GamepadDown;
    const ulong MenuLeftFixed = 1UL << (int)Key.Left | 1UL << (int)Key.GamepadLeft;
    const ulong MenuRightFixed = 1UL << (int)Key.Right | 1UL << (int)Key.GamepadRight;
    const ulong MenuAcceptFixed = 1UL << (int)Key.Enter | 1UL << (int)Key.Space | 1UL << (int)Key.GamepadA;
    const ulong MenuBackFixed = 1UL << (int)Key.Escape | 1UL << (int)Key.GamepadB;
    // The mouse's right button bombs beside whatever keys the player gave the bomb.
    const ulong BombFixed = 1UL << (int)Key.MouseRight;

    readonly int[] slots = new int[Rebindable.Length * SlotsPerAction];
    readonly ulong[] masks = new ulong[ActionCount];

    public InputBindings() => ResetToDefaults();

    /// <summary>Raised after any change, so a page showing the bindings can refresh.</summary>
    public event Action? Changed;

    public static bool IsRebindable(InputAction action) => (int)action < Rebindable.Length;
    public static bool IsGamepadKey(Key key) => key is >= Key.GamepadA and <= Key.GamepadStart or >= Key.GamepadUp and <= Key.GamepadBack;
    /// <summary>Keys a keyboard slot may hold: every named keyboard key (Other names none, and the mouse is not a key).</summary>
    public static bool IsKeyboardKey(Key key) => !IsGamepadKey(key) && key is not (Key.Other or Key.MouseRight) && Enum.IsDefined(key);

    /// <summary>The keys of every slot of the action that says it, as bits of <see cref="Key"/>.</summary>
    public ulong Mask(InputAction action) => masks[(int)action];

    /// <summary>The key in a slot: slots 0 and 1 are keyboard keys, 2 and 3 gamepad buttons.</summary>
    public Key? Get(InputAction action, int slot)
    {
        int v = slots[Index(action, slot)];
        return v == None ? null : (Key)v;
    }

    public void ResetToDefaults()
    {
        foreach (var (action, k1, k2, p1, p2) in Defaults)
        {
            int i = Index(action, 0);
            slots[i] = k1 is Key a ? (int)a : None;
            slots[i + 1] = k2 is Key b ? (int)b : None;
            slots[i + 2] = p1 is Key c ? (int)c : None;
            slots[i + 3] = p2 is Key d ? (int)d : None;
        }
        Rebuild();
    }

    public static Key? DefaultOf(InputAction action, int slot)
    {
        foreach (var d in Defaults)
            if (d.Action == action) return slot switch { 0 => d.K1, 1 => d.K2, 2 => d.P1, _ => d.P2 };
        return null;
    }

    /// <summary>
    /// Puts <paramref name="key"/> in a slot (null empties it). A key of the wrong device for the
    /// slot is refused. Another action holding the key gets this slot's old key in its place (or
    /// loses it when the slot was empty); each such move is returned so the page can say so.
    /// </summary>
    public List<(InputAction Action, int Slot, Key? Now)> Rebind(InputAction action, int slot, Key? key)
    {
        if (!IsRebindable(action)) throw new ArgumentException($"{action} is not rebindable", nameof(action));
        if (slot < 0 || slot >= SlotsPerAction) throw new ArgumentOutOfRangeException(nameof(slot));
        var moved = new List<(InputAction, int, Key?)>();
        if (key is Key k && !(slot < KeySlots ? IsKeyboardKey(k) : IsGamepadKey(k))) return moved;
        int at = Index(action, slot);
        int old = slots[at];
        int wanted = key is Key w ? (int)w : None;
        if (old == wanted) return moved;
        if (wanted != None)
        {
            // The same key in the action's other slot moves over, so it is never held twice.
            for (int i = 0; i < slots.Length; i++)
            {
                if (i == at || slots[i] != wanted) continue;
                slots[i] = old;
                moved.Add((Rebindable[i / SlotsPerAction], i % SlotsPerAction, old == None ? null : (Key)old));
            }
        }
        slots[at] = wanted;
        Rebuild();
        return moved;
    }

    /// <summary>The keys of the rebindable actions in <see cref="Rebindable"/> order, four slots each; what the preferences store.</summary>
    public ReadOnlySpan<int> Slots => slots;

    /// <summary>Sets every slot at once (from the preferences); the caller has checked each value.</summary>
    public void Load(ReadOnlySpan<int> values)
    {
        if (values.Length != slots.Length) throw new ArgumentException("one value per slot", nameof(values));
        values.CopyTo(slots);
        Rebuild();
    }

    /// <summary>True when <paramref name="value"/> may stand in the slot (None, or a key of the slot's device).</summary>
    public static bool Fits(int slot, int value) =>
        value == None || (value >= 0 && value < 64 && (slot < KeySlots ? IsKeyboardKey((Key)value) : IsGamepadKey((Key)value)));

    static int Index(InputAction action, int slot) => (int)action * SlotsPerAction + slot;

    void Rebuild()
    {
        Array.Clear(masks);
        for (int i = 0; i < slots.Length; i++)
            if (slots[i] != None) masks[i / SlotsPerAction] |= 1UL << slots[i];
        masks[(int)InputAction.Bomb] |= BombFixed;
        masks[(int)InputAction.MenuUp] = MenuUpFixed | masks[(int)InputAction.MoveUp];
        masks[(int)InputAction.MenuDown] = MenuDownFixed | masks[(int)InputAction.MoveDown];
        masks[(int)InputAction.MenuLeft] = MenuLeftFixed | masks[(int)InputAction.MoveLeft];
        masks[(int)InputAction.MenuRight] = MenuRightFixed | masks[(int)InputAction.MoveRight];
        masks[(int)InputAction.MenuAccept] = MenuAcceptFixed;
        masks[(int)InputAction.MenuBack] = MenuBackFixed;
        Changed?.Invoke();
    }
}
