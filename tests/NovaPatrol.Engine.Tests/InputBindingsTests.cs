namespace NovaPatrol.Engine.Tests;

/// <summary>Named actions over keys: the defaults, rebinding with swaps, and the menu keys nobody can take away.</summary>
public class InputBindingsTests
{
    static ulong Bits(params Key[] keys)
    {
        ulong b = 0;
        foreach (var k in keys) b |= 1UL << (int)k;
        return b;
    }

    [Theory]
    [InlineData(InputAction.MoveUp, new[] { Key.Up, Key.W, Key.GamepadUp })]
    [InlineData(InputAction.MoveLeft, new[] { Key.Left, Key.A, Key.GamepadLeft })]
    [InlineData(InputAction.Bomb, new[] { Key.B, Key.GamepadX, Key.GamepadY, Key.MouseRight })]   // the right button bombs whatever the keys
    [InlineData(InputAction.Pause, new[] { Key.P, Key.Escape, Key.GamepadStart })]
    [InlineData(InputAction.Quit, new[] { Key.Q, Key.Backspace, Key.GamepadBack })]
    [InlineData(InputAction.Music, new[] { Key.M })]
    [InlineData(InputAction.Start, new[] { Key.Enter, Key.Space, Key.GamepadStart })]
    [InlineData(InputAction.MenuAccept, new[] { Key.Enter, Key.Space, Key.GamepadA })]
    [InlineData(InputAction.MenuBack, new[] { Key.Escape, Key.GamepadB })]
    public void The_designed_keys_are_the_defaults_with_wasd_as_a_second_set(InputAction action, Key[] keys)
    {
        Assert.Equal(Bits(keys), new InputBindings().Mask(action));
    }

    public static TheoryData<InputAction, int, Key, InputAction, int, Key?> Swaps => new()
    {
        // W was the second key of moving up: it gets the bomb's old B.
        { InputAction.Bomb, 0, Key.W, InputAction.MoveUp, 1, Key.B },
        // Music's empty second slot takes P from the pause: the pause loses it, and is told so.
        { InputAction.Music, 1, Key.P, InputAction.Pause, 0, null },
        // Within one action the two slots trade places.
        { InputAction.MoveUp, 1, Key.Up, InputAction.MoveUp, 0, Key.W },
        { InputAction.Bomb, 2, Key.GamepadStart, InputAction.Pause, 2, Key.GamepadX },
    };

    [Theory]
    [MemberData(nameof(Swaps))]
    public void A_key_bound_elsewhere_is_swapped_and_the_move_is_reported(InputAction action, int slot, Key key, InputAction other, int otherSlot, Key? otherNow)
    {
        var b = new InputBindings();
        var moved = b.Rebind(action, slot, key);
        Assert.Equal(key, b.Get(action, slot));
        Assert.Equal(otherNow, b.Get(other, otherSlot));
        Assert.Contains((other, otherSlot, otherNow), moved);
        Assert.True((b.Mask(action) & Bits(key)) != 0);
        // No key is held by two slots afterwards (the pause and start share the pad's start by design).
        var seen = new Dictionary<Key, int>();
        foreach (var a in InputBindings.Rebindable)
            for (int s = 0; s < InputBindings.SlotsPerAction; s++)
                if (b.Get(a, s) is Key k && k != Key.GamepadStart && k != Key.GamepadX) Assert.True(seen.TryAdd(k, 0), $"{k} twice");
    }

    [Theory]
    [InlineData(InputAction.Bomb, 0, Key.GamepadA)] // a pad button in a keyboard slot
    [InlineData(InputAction.Bomb, 2, Key.N)] // a key in a pad slot
    [InlineData(InputAction.Bomb, 0, Key.Other)]
    [InlineData(InputAction.Bomb, 1, Key.MouseRight)] // the mouse is neither: it bombs on its own
    [InlineData(InputAction.Bomb, 3, Key.MouseRight)]
    public void A_key_of_the_wrong_device_is_refused(InputAction action, int slot, Key key)
    {
        var b = new InputBindings();
        ulong before = b.Mask(action);
        Assert.Empty(b.Rebind(action, slot, key));
        Assert.Equal(before, b.Mask(action));
    }

    // The arrow (and the d-pad) keeps working in menus after its move is given another key, and the
    // move's keys work there too.
    [Theory]
    [InlineData(InputAction.MoveUp, InputAction.MenuUp, Key.Up, Key.GamepadUp, Key.W)]
    [InlineData(InputAction.MoveDown, InputAction.MenuDown, Key.Down, Key.GamepadDown, Key.S)]
    [InlineData(InputAction.MoveLeft, InputAction.MenuLeft, Key.Left, Key.GamepadLeft, Key.A)]
    [InlineData(InputAction.MoveRight, InputAction.MenuRight, Key.Right, Key.GamepadRight, Key.D)]
    public void Menus_answer_the_arrows_and_the_move_keys_after_the_move_is_rebound(InputAction move, InputAction menuDirection, Key arrow, Key pad, Key second)
    {
        var b = new InputBindings();
        b.Rebind(move, 0, Key.J);
        b.Rebind(move, 2, Key.GamepadLeftShoulder);
        Assert.Equal(Bits(Key.J, second, Key.GamepadLeftShoulder), b.Mask(move));
        Assert.Equal(Bits(arrow, pad, Key.J, second, Key.GamepadLeftShoulder), b.Mask(menuDirection));
    }

    [Fact]
    public void Escape_always_goes_back_the_right_button_always_bombs_and_menus_follow_the_move_keys()
    {
        var b = new InputBindings();
        b.Rebind(InputAction.Pause, 1, Key.X);
        b.Rebind(InputAction.MoveUp, 1, Key.I);
        Assert.Equal(0UL, b.Mask(InputAction.Pause) & Bits(Key.Escape));
        Assert.NotEqual(0UL, b.Mask(InputAction.MenuBack) & Bits(Key.Escape));
        Assert.NotEqual(0UL, b.Mask(InputAction.MenuUp) & Bits(Key.I));
        Assert.Throws<ArgumentException>(() => b.Rebind(InputAction.MenuBack, 0, Key.Z));
        b.Rebind(InputAction.Bomb, 0, Key.N);
        Assert.NotEqual(0UL, b.Mask(InputAction.Bomb) & Bits(Key.MouseRight));
        b.ResetToDefaults();
        Assert.Equal(Bits(Key.P, Key.Escape, Key.GamepadStart), b.Mask(InputAction.Pause));
    }
}
