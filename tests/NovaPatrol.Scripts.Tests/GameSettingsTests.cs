/*
 * Checks how stored numbers become the running game's options and bindings, and how the game
 * reacts when a gamepad is unplugged. The preferences are filled before Load and one step follows,
 * after which results are read from playerCon's static fields, the world's bindings and the log.
 * Static fields outlive a world, so they are read only after the test's own world has stepped.
 */
using NovaPatrol.Engine;
using static NovaPatrol.Scripts.Tests.FlowWorld;

namespace NovaPatrol.Scripts.Tests;

/// <summary>Options and bindings read back from the preferences, and values that cannot be used.</summary>
public sealed class GameSettingsTests
{
    [Fact]
    public void Stored_options_and_bindings_are_what_the_next_start_plays_with()
    {
        var prefs = new MemoryPreferences();
        prefs.Values["steering"] = 1;
        prefs.Values["reduceFlashing"] = 1;
        prefs.Values["bombKey1"] = (int)Key.K;
        // A stored None is a choice, not a missing value: the slot reads back as null and raises
        // no warning. Key1 and Key2 are slots 0 and 1, Pad1 and Pad2 slots 2 and 3.
        prefs.Values["moveLeftPad1"] = InputBindings.None;
        var log = new MemoryErrorLog();
        var world = Load(prefs: prefs, log: log);
        world.Step(Frame);
        Assert.Equal(Steering.Precise, playerCon.steering);
        Assert.True(playerCon.reduceFlashing);
        Assert.Equal(Key.K, world.Input.Bindings.Get(InputAction.Bomb, 0));
        Assert.Null(world.Input.Bindings.Get(InputAction.MoveLeft, 2));
        // They act, not only show: K bombs and B no longer does; the pad's left no longer moves left.
        var bindings = world.Input.Bindings;
        // A mask holds one bit per key, at the key's number. The parentheses are needed because !=
        // binds tighter than &.
        Assert.Equal((true, false), ((bindings.Mask(InputAction.Bomb) & 1UL << (int)Key.K) != 0, (bindings.Mask(InputAction.Bomb) & 1UL << (int)Key.B) != 0));
        Assert.Equal(0UL, bindings.Mask(InputAction.MoveLeft) & 1UL << (int)Key.GamepadLeft);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Values_out_of_range_read_as_their_defaults_with_one_warning_naming_them()
    {
        var prefs = new MemoryPreferences();
        prefs.Values["musicVolume"] = 250;
        prefs.Values["steering"] = 7;
        prefs.Values["bombKey1"] = (int)Key.GamepadA;   // a button in a keyboard slot
        prefs.Values["pausePad1"] = 99;
        prefs.Values["effectsVolume"] = 40;              // a good value beside them is kept
        var log = new MemoryErrorLog();
        var world = Load(prefs: prefs, log: log);
        world.Step(Frame);
        // Four values are bad, yet Single demands that they share one warning.
        var warning = Assert.Single(log.Warnings);
        foreach (var name in new[] { "musicVolume = 250", "steering = 7", "bombKey1", "pausePad1 = 99" }) Assert.Contains(name, warning);
        Assert.Equal(100, GameSettings.Read(prefs, "musicVolume"));
        Assert.Equal(40, GameSettings.Read(prefs, "effectsVolume"));
        Assert.Equal(Steering.Classic, playerCon.steering);
        Assert.Equal(Key.B, world.Input.Bindings.Get(InputAction.Bomb, 0));
        Assert.Equal(Key.GamepadStart, world.Input.Bindings.Get(InputAction.Pause, 2));
    }

    [Fact]
    public void A_pad_pulled_out_mid_game_pauses_it_and_not_on_the_title()
    {
        var world = Load();
        var d = new MenuDriver(world);
        world.Input.GamepadConnected = true;
        Run(world, 0.5);
        // Frames ran with the pad connected first, so clearing the flag is a change the game can
        // notice.
        world.Input.GamepadConnected = false;       // on the title: nothing to pause
        Run(world, 0.1);
        Assert.Equal(1, world.Time.TimeScale);
        world.Input.GamepadConnected = true;        // plugged in again: it works at once
        d.Press(Key.GamepadStart);
        Assert.Equal(1, menu.gameState);
        Run(world, 1);
        world.Input.GamepadConnected = false;
        // A single step, not Run: Run waits for game time to pass, which stands still once the
        // pause sets the time scale to 0, so it would not return.
        world.Step(Frame);
        Assert.Equal(0, world.Time.TimeScale);
        Assert.True(menu.backText.Visible);
    }
}
