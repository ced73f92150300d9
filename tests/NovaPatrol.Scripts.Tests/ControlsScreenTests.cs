using NovaPatrol.Engine;
using static NovaPatrol.Scripts.Tests.FlowWorld;

namespace NovaPatrol.Scripts.Tests;

/// <summary>The controls page: rebinding by keyboard and by gamepad, swaps, cancelling, and what is stored.</summary>
public sealed class ControlsScreenTests
{
    readonly MemoryPreferences prefs = new();
    readonly World world;
    readonly MenuDriver d;

    public ControlsScreenTests()
    {
        world = Load(prefs: prefs);
        d = new MenuDriver(world);
        Run(world, 0.5);
        d.Click(d.Entry("controls"));
        Assert.True(d.IsShown("Reset to defaults"));
    }

    InputBindings Bindings => world.Input.Bindings;

    [Fact]
    public void A_key_taken_from_another_action_is_swapped_shown_and_stored()
    {
        d.FocusWith(Key.Down, d.Shown("B")); // the bomb's first key
        d.Press(Key.Enter);
        Assert.Equal("...", ((UiText)d.Focused!).Text);
        Assert.True(d.IsShown("Press a key for Bomb (Esc cancels)"));
        d.Press(Key.W);
        Assert.Equal(Key.W, Bindings.Get(InputAction.Bomb, 0));
        Assert.Equal(Key.B, Bindings.Get(InputAction.MoveUp, 1));
        Assert.True(d.IsShown("W moved from Move up, which now has B"));
        Assert.Equal((int)Key.W, prefs.GetInt("bombKey1", -9));
        Assert.Equal((int)Key.B, prefs.GetInt("moveUpKey2", -9));
        // The page is still up and the keys move on it again: W is "move up" no more, B is.
        Assert.True(d.IsShown("Reset to defaults"));
    }

    [Fact]
    public void With_the_gamepad_only_a_button_is_bound_and_b_backs_out()
    {
        d.FocusWith(Key.GamepadDown, d.Shown("B")); // the bomb's row, then along it
        d.Press(Key.GamepadRight, Key.GamepadRight, Key.GamepadRight);
        Assert.Same(d.Shown("Y"), d.Focused);
        d.Press(Key.GamepadA);
        d.Press(Key.GamepadLeftShoulder);
        Assert.Equal(Key.GamepadLeftShoulder, Bindings.Get(InputAction.Bomb, 3));
        Assert.Equal((int)Key.GamepadLeftShoulder, prefs.GetInt("bombPad2", -9));
        // A keyboard key is no answer to a wait for a button.
        d.Press(Key.GamepadA);
        d.Press(Key.N);
        Assert.Equal(Key.GamepadLeftShoulder, Bindings.Get(InputAction.Bomb, 3));
        d.Press(Key.GamepadB);                       // B is a button like any other while waiting
        Assert.Equal(Key.GamepadB, Bindings.Get(InputAction.Bomb, 3));
        d.Press(Key.GamepadB);
        Assert.False(d.IsShown("Reset to defaults"));
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("pointer")]
    [InlineData("time")]
    public void A_wait_is_cancelled_by_escape_the_pointer_or_five_seconds_and_escape_is_never_taken(string how)
    {
        d.FocusWith(Key.Down, d.Shown("P")); // the pause's first key
        d.Press(Key.Enter);
        if (how == "escape") d.Press(Key.Escape);
        else if (how == "pointer") d.ClickAt(new System.Numerics.Vector2(5, 5));
        else Run(world, 5.2);
        Assert.Equal(Key.P, Bindings.Get(InputAction.Pause, 0));
        Assert.False(prefs.HasKey("pauseKey1"));
        Assert.True(d.IsShown("Reset to defaults")); // cancelling the wait leaves the page up
        d.Press(Key.Escape);
        Assert.False(d.IsShown("Reset to defaults"));
        Assert.True(menu.startGameText.IsShown);
    }

    [Fact]
    public void Reset_puts_every_binding_back_and_stores_it()
    {
        Bindings.Rebind(InputAction.Bomb, 0, Key.Z);
        GameSettings.SaveBindings(prefs, Bindings);
        d.Click(d.Shown("Reset to defaults"));
        Assert.Equal(Key.B, Bindings.Get(InputAction.Bomb, 0));
        Assert.Equal((int)Key.B, prefs.GetInt("bombKey1", -9));
    }
}
