using NovaPatrol.Engine;
using static NovaPatrol.Scripts.Tests.FlowWorld;

namespace NovaPatrol.Scripts.Tests;

/// <summary>The options screen by keyboard only, gamepad only and mouse only, and what it stores.</summary>
public sealed class OptionsScreenTests
{
    /// <summary>
    /// Stands in for the sound output, so a test can read the volumes last set and count the
    /// effects played.
    /// </summary>
    sealed class VolumeSink : IAudioSink
    {
        /// <summary>
        /// Starts at full volume, so the 0.9 the music test expects can only come from a call to
        /// SetVolumes.
        /// </summary>
        public (float Music, float Effects) Volumes = (1, 1);
        public int EffectsPlayed;
        /// <summary>
        /// Looping sources are left out of the count, so music that plays on a loop cannot satisfy
        /// the check for an effects sample.
        /// </summary>
        public void Play(AudioSource source) { if (!source.Loop) EffectsPlayed++; }
        public void Stop(AudioSource source) { }
        public void SetVolumes(float music, float effects) => Volumes = (music, effects);
    }

    readonly MemoryPreferences prefs = new();
    readonly VolumeSink audio = new();
    readonly World world;
    readonly menu m;
    readonly MenuDriver d;

    /// <summary>
    /// The preferences and the sink go into Load, so what the screens store and play lands in the
    /// same objects the tests read.
    /// </summary>
    public OptionsScreenTests()
    {
        world = Load(prefs: prefs, audio: audio);
        m = Menu(world);
        d = new MenuDriver(world);
        Run(world, 0.5);
    }

    IWindowService Window => world.Services.Window;

    /// <summary>
    /// Keys come in the order down, left, right, accept, back. The name in front selects the
    /// matching arrow set for FocusOn and labels the first failure message.
    /// </summary>
    public static TheoryData<string, Key, Key, Key, Key, Key> Devices => new()
    {
        { "keyboard", Key.Down, Key.Left, Key.Right, Key.Enter, Key.Escape },
        { "gamepad", Key.GamepadDown, Key.GamepadLeft, Key.GamepadRight, Key.GamepadA, Key.GamepadB },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void Every_option_is_reached_changed_and_stored_with_one_device(string device, Key down, Key left, Key right, Key accept, Key back)
    {
        d.FocusOn(d.Entry("options"), device == "keyboard" ? MenuDriver.ArrowKeys : MenuDriver.PadKeys);
        d.Press(accept);
        Assert.True(d.IsShown("Reset to defaults"), device);

        d.Press(left, left);                         // music volume 100 -> 90, heard at once
        Assert.Equal(90, prefs.GetInt("musicVolume", -1));
        Assert.Equal((0.9f, 1f), audio.Volumes);
        Assert.True(m.myAudio.IsPlaying);            // the music plays while it is set
        d.Press(down, left);                         // effects 95, with a sample each step
        Assert.Equal(95, prefs.GetInt("effectsVolume", -1));
        Assert.True(audio.EffectsPlayed > 0);
        d.Press(down, accept);                       // the designed music switch
        Assert.Equal(0, m.playMusic);
        Assert.Equal(0, prefs.GetInt("music", -1));
        d.Press(down, accept);                       // full screen
        Assert.True(Window.Fullscreen);
        d.Press(down, right);                        // vsync off (left and right flip a choice too)
        Assert.False(Window.Vsync);
        d.Press(down, accept);
        Assert.Equal(Steering.Precise, playerCon.steering);
        d.Press(down, accept);
        Assert.True(playerCon.reduceFlashing);
        Assert.Equal(GameSettings.ReducedFlashes, world.View.FlashScale);   // the view draws flashes and shakes weaker
        d.Press(down, accept);
        Assert.False(world.View.ShakeOn);
        Assert.Equal((1, 0, 1, 1, 0), (prefs.GetInt("fullscreen", -1), prefs.GetInt("vsync", -1), prefs.GetInt("steering", -1),
            prefs.GetInt("reduceFlashing", -1), prefs.GetInt("screenShake", -1)));

        d.Press(back);
        Assert.False(d.IsShown("Reset to defaults"));
        Assert.False(m.myAudio.IsPlaying);           // the sample of the music stops with the screen
        Assert.Same(d.Entry("options"), d.Focused);  // back where the player was
        Assert.Equal(0, menu.gameState);
    }

    [Fact]
    public void With_the_mouse_only()
    {
        d.Click(d.Entry("options"));
        d.Click(d.Shown("Window"));
        Assert.True(Window.Fullscreen);
        d.Click(d.Shown("Classic"));
        Assert.Equal(Steering.Precise, playerCon.steering);
        // A click at a quarter of the music slider sets it there (to the nearest step of 5).
        var slider = (UiSlider)world.Ui.ActiveMenu!.Items[0];
        var r = world.Ui.RectOf(slider);
        d.ClickAt(new System.Numerics.Vector2(r.Min.X + r.Size.X * 0.26f, r.Center.Y));
        Assert.Equal(25, prefs.GetInt("musicVolume", -1));
        world.View.ShakeOn = false;
        d.Click(d.Shown("Reset to defaults"));
        Assert.True(world.View.ShakeOn);
        Assert.False(Window.Fullscreen);
        Assert.Equal(Steering.Classic, playerCon.steering);
        Assert.Equal(100, GameSettings.Read(prefs, "musicVolume"));
        Assert.Equal((1f, 1f), audio.Volumes);
        d.Click(d.Shown("Back"));
        Assert.False(d.IsShown("Back"));
    }

    /// <summary>
    /// Guards the drawing order: a screen made before the pause controls must still lie above them
    /// when it is opened again from the pause screen.
    /// </summary>
    [Theory]
    [InlineData("options", "Reset to defaults")]
    [InlineData("controls", "Press a key or button to change it")]
    public void A_screen_first_opened_on_the_title_covers_the_pause_screens_controls_later(string entry, string shownText)
    {
        // The pause screen's controls are made at the first pause, after the screen was made.
        d.Click(d.Entry(entry));
        d.Press(Key.Escape);
        d.Click(d.Entry("start"));
        d.Press(Key.P);
        // Builds the scene name from the title's entry, so "options" becomes "pauseOptions" and
        // "controls" becomes "pauseControls".
        var pauseEntry = (UiText)world.Find("pause" + char.ToUpperInvariant(entry[0]) + entry[1..])!.Ui!;
        d.Click(pauseEntry);
        Assert.True(d.IsShown(shownText));
        foreach (var name in new[] { "pauseOptions", "pauseControls" })
        {
            // If the hit test at the centre of a pause entry returned that entry, a click meant
            // for the open screen would reach the control underneath it.
            var e = world.Find(name)!.Ui!;
            Assert.NotSame(e, world.Ui.HitTest(world.Ui.RectOf(e).Center));
        }
    }

    [Fact]
    public void From_the_pause_screen_the_games_keys_wait_until_the_options_are_closed()
    {
        d.Press(Key.Enter);
        d.Press(Key.P);
        Assert.Equal(0, world.Time.TimeScale);
        d.FocusOn((UiText)world.Find("pauseOptions")!.Ui!, MenuDriver.ArrowKeys);
        d.Press(Key.Enter);
        Assert.True(d.IsShown("Reset to defaults"));
        d.Press(Key.P, Key.Q, Key.GamepadStart);
        Assert.Equal(0, world.Time.TimeScale);       // still paused, still in the game
        Assert.Equal(1, menu.gameState);
        d.Press(Key.Escape);
        Assert.False(d.IsShown("Reset to defaults"));
        Assert.Equal(0, world.Time.TimeScale);       // Escape closed the options only
        d.Press(Key.Escape);
        Assert.Equal(1, world.Time.TimeScale);
    }
}
