using NovaPatrol.Engine;
using static NovaPatrol.Scripts.Tests.FlowWorld;

namespace NovaPatrol.Scripts.Tests;

/// <summary>Texts that name a key name the key that does it, after rebinding and after the title's focus moves.</summary>
public sealed class KeyLabelTests
{
    readonly World world;
    readonly MenuDriver d;

    public KeyLabelTests()
    {
        world = Load();
        d = new MenuDriver(world);
        Run(world, 0.5);
    }

    InputBindings Bindings => world.Input.Bindings;

    // action, slot and key given on the controls page (none: the defaults), what the HUD says
    [Theory]
    [InlineData(null, 0, null, "Pause (P)", "Back to title (Q)", "Press Enter to start")]
    [InlineData(InputAction.Bomb, 0, Key.P, "Pause (B)", "Back to title (Q)", "Press Enter to start")]   // P and B swap
    [InlineData(InputAction.Music, 0, Key.Q, "Pause (P)", "Back to title (M)", "Press Enter to start")]
    [InlineData(InputAction.Pause, 0, null, "Pause (Esc)", "Back to title (Q)", "Press Enter to start")]
    [InlineData(InputAction.Start, 0, Key.K, "Pause (P)", "Back to title (Q)", "Press K to start")]
    public void The_hud_names_the_keys_as_bound(InputAction? action, int slot, Key? key, string pause, string back, string start)
    {
        if (action is InputAction a) Bindings.Rebind(a, slot, key);
        Assert.Equal(start, menu.startGameText.Text);
        d.Press(Key.Enter);
        Assert.Equal(1, menu.gameState);
        Assert.Equal(pause, menu.pauseText.Text);

        // The key the pause text names pauses, and the one the way back names goes back.
        d.Press(KeyNamed(pause));
        Assert.Equal(0, world.Time.TimeScale);
        Assert.Equal(pause, menu.pauseText.Text);
        Assert.Equal(back, menu.backText.Text);
        d.Press(KeyNamed(back));
        Assert.Equal(0, menu.gameState);
        Assert.True(menu.startGameText.Visible);
    }

    [Fact]
    public void Without_any_key_the_pause_text_names_none()
    {
        for (int slot = 0; slot < InputBindings.SlotsPerAction; slot++) Bindings.Rebind(InputAction.Pause, slot, null);
        Assert.Equal("Pause", menu.pauseText.Text);
    }

    // Keys pressed on the title (a start key of its own bound first, or none), and whether the
    // prompt still promises its key: whatever it says, its key does.
    [Theory]
    [InlineData(null, new Key[0], "Press Enter to start")]
    [InlineData(null, new[] { Key.Up }, menu.StartEntryText)]
    [InlineData(null, new[] { Key.W }, menu.StartEntryText)]
    [InlineData(null, new[] { Key.Down }, menu.StartEntryText)]
    [InlineData(null, new[] { Key.Down, Key.Up }, "Press Enter to start")]
    [InlineData(Key.K, new[] { Key.Up }, "Press K to start")]
    public void The_start_prompt_promises_only_what_its_key_does(Key? startKey, Key[] moves, string prompt)
    {
        if (startKey != null) Bindings.Rebind(InputAction.Start, 0, startKey);
        d.Press(moves);
        Assert.Equal(prompt, menu.startGameText.Text);

        if (prompt == menu.StartEntryText)
        {
            // Enter presses the control the focus moved to; no game starts behind it.
            d.Press(Key.Enter);
            Assert.Equal(0, menu.gameState);
        }
        else
        {
            d.Press(KeyNamed(prompt));
            Assert.Equal(1, menu.gameState);
        }
    }

    [Fact]
    public void The_pointer_resting_on_another_control_takes_the_promise_too()
    {
        world.Input.PointerPosition = world.Ui.RectOf(d.Entry("scores")).Center;
        world.Step(Frame);
        world.Step(Frame);
        Assert.Equal(menu.StartEntryText, menu.startGameText.Text);
    }

    /// <summary>The key a text names in its brackets, or in "Press X to start".</summary>
    static Key KeyNamed(string text)
    {
        int open = text.IndexOf('(');
        string name = open >= 0 ? text[(open + 1)..text.IndexOf(')')] : text.Split(' ')[1];
        return name == "Esc" ? Key.Escape : Enum.Parse<Key>(name);
    }
}
