/*
 * Drives the HUD through key presses and the window's focus flag, and checks the outcome in the
 * menu's state, the time scale and the stored preferences. The constructor loads the scene afresh
 * for each test case and runs it for half a second, so each test begins on the title screen. A
 * time scale of 0 means paused and 1 running, while gameState is 1 in a game and 0 on the title.
 */
using NovaPatrol.Engine;
using static NovaPatrol.Scripts.Tests.FlowWorld;

namespace NovaPatrol.Scripts.Tests;

/// <summary>The HUD's keyboard and gamepad, and the pause when the window loses its focus.</summary>
public sealed class HudKeyTests
{
    readonly MemoryPreferences prefs = new();
    readonly World world;
    readonly menu m;

    public HudKeyTests()
    {
        world = Load(prefs: prefs);
        m = Menu(world);
        Run(world, 0.5);
    }

    void Press(Key key) => FlowWorld.Press(world, key);

    [Theory]
    [InlineData(Key.P)]
    [InlineData(Key.Escape)]
    [InlineData(Key.GamepadStart)]
    public void Pause_keys_toggle_the_pause_during_a_game_only(Key key)
    {
        // The title screen has nothing to pause (Escape there asks to quit: the title menu's tests).
        if (key != Key.Escape)
        {
            // GamepadStart already starts a game here, so for that case the Enter below finds
            // gameState at 1. In both cases the time scale must stay at 1.
            Press(key);
            Assert.Equal(1, world.Time.TimeScale);
        }

        Press(Key.Enter);
        Assert.Equal(1, menu.gameState);
        Press(key);
        Assert.Equal(0, world.Time.TimeScale);
        Assert.True(menu.backText.Visible);
        Press(key);
        Assert.Equal(1, world.Time.TimeScale);
        Assert.False(menu.backText.Visible);
    }

    [Fact]
    public void The_gamepad_start_button_that_starts_a_game_does_not_also_pause_it()
    {
        // One press could serve both as start and as pause; handled twice, it would leave the time
        // scale at 0.
        Press(Key.GamepadStart);
        Assert.Equal(1, menu.gameState);
        Assert.Equal(1, world.Time.TimeScale);
    }

    [Theory]
    [InlineData(Key.Q)]
    [InlineData(Key.Backspace)]
    public void Quit_keys_act_only_while_paused(Key key)
    {
        Press(Key.Enter);
        Press(key);
        Assert.Equal(1, menu.gameState); // not paused: the game goes on

        Press(Key.P);
        Press(key);
        Assert.Equal(0, menu.gameState);
        Assert.True(menu.startGameText.Visible);
        Assert.Equal(1, world.Time.TimeScale);
    }

    [Fact]
    public void M_flips_the_music_on_the_title_screen_but_not_in_a_game()
    {
        Press(Key.M);
        // The fallback of -1 tells a stored 0 from a setting that was not written.
        Assert.Equal((0, 0), (m.playMusic, prefs.GetInt("music", -1)));
        Press(Key.M);
        Assert.Equal((1, 1), (m.playMusic, prefs.GetInt("music", -1)));

        Press(Key.Enter);
        Press(Key.M);
        Assert.Equal(1, m.playMusic);
        Assert.True(m.myAudio.IsPlaying);
    }

    [Fact]
    public void Losing_focus_pauses_a_running_game_and_only_the_player_resumes_it()
    {
        world.Input.Focused = false;
        Run(world, 0.5);
        Assert.Equal(1, world.Time.TimeScale); // on the title: nothing to pause
        world.Input.Focused = true;
        world.Step(Frame);

        Press(Key.Enter);
        world.Input.Focused = false;
        world.Step(Frame);
        Assert.Equal(0, world.Time.TimeScale);
        Assert.True(menu.backText.Visible);

        world.Input.Focused = true;
        for (int i = 0; i < 30; i++) world.Step(Frame);
        Assert.Equal(0, world.Time.TimeScale);

        Press(Key.P);
        Assert.Equal(1, world.Time.TimeScale);
        // Losing focus while paused, then resuming by hand, leaves it running.
        Press(Key.P);
        // Focused is still false when P resumes, so this passes only if the loss of focus pauses
        // once, not on each frame without focus.
        world.Input.Focused = false;
        world.Step(Frame);
        Press(Key.P);
        Assert.Equal(1, world.Time.TimeScale);
    }
}
