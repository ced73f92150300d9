/*
 * Builds a page of rows on a MenuOverlay in the constructor and ties each control to the live
 * setting it changes. Pressing a choice or stepper changes that setting, stores it through
 * GameSettings.Set where the row has a key, and calls Refresh, which rewrites the texts from the
 * current state. The volume sliders differ: they are heard while they move and stored on release.
 * Show fills the texts and notes whether music was playing, so that Hide can stop music that only
 * a preview started.
 */
using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

/// <summary>
/// The options, from the title and the pause screen: the two volumes (heard while they change),
/// the designed music on/off, full screen, vsync, steering, reduced flashing, screen shake, the
/// assists (game speed and extra lives) and a reset. Every change is stored at once with the
/// preferences (a slider when it is let go).
/// </summary>
public sealed class OptionsScreen
{
    /// <summary>
    /// Anchors as fractions of the screen, with y growing upwards. Step is 0.008 more than
    /// RowHeight, which leaves a gap between rows.
    /// </summary>
    const float Top = 0.81f, Step = 0.056f, RowHeight = 0.048f;
    const float LabelLeft = 0.05f, LabelRight = 0.47f, ControlLeft = 0.5f, ControlRight = 0.95f;

    readonly World world;
    readonly menu owner;
    readonly MenuOverlay overlay;
    readonly UiSlider musicVolume, effectsVolume;
    readonly UiText musicValue, effectsValue, music, display, vsync, steering, flashing, shake, speed, extraLives;
    readonly AudioSource effect;
    /// <summary>
    /// Both are set afresh by Show: whether music was already playing then, and whether Preview has
    /// started it since.
    /// </summary>
    bool wasPlaying, previewing;

    /// <summary>
    /// Every text, control and sound has to be made here, because the overlay throws if one is
    /// added after it was first shown. Button texts start empty and are filled by Refresh.
    /// </summary>
    public OptionsScreen(World world, menu owner, AudioClip? effectClip)
    {
        this.world = world;
        this.owner = owner;
        var o = overlay = new MenuOverlay(world, "optionsScreen", MenuOverlay.Backdrop);
        o.Text("Options", 0.05f, 0.87f, 0.95f, 0.95f, 36, color: MenuOverlay.Heading);
        musicVolume = VolumeRow(0, "Music volume", out musicValue, GameSettings.MusicVolume);
        effectsVolume = VolumeRow(1, "Effects volume", out effectsValue, GameSettings.EffectsVolume);
        // No key is passed, so Choice stores nothing for this row; the owner's methods do the
        // switching.
        music = Choice(2, "Music", ToggleMusic);
        display = Choice(3, "Display", () => Window.Fullscreen = !Window.Fullscreen, GameSettings.Fullscreen, () => Window.Fullscreen);
        vsync = Choice(4, "Vsync", () => Window.Vsync = !Window.Vsync, GameSettings.Vsync, () => Window.Vsync);
        // Precise is stored as 1, and GameSettings.Load casts that number back to Steering, so the
        // enum's values must agree with it.
        steering = Choice(5, "Steering", () => playerCon.steering = playerCon.steering == Steering.Classic ? Steering.Precise : Steering.Classic,
            GameSettings.SteeringKey, () => playerCon.steering == Steering.Precise);
        flashing = Choice(6, "Reduce flashing", () => playerCon.reduceFlashing = !playerCon.reduceFlashing,
            GameSettings.ReduceFlashing, () => playerCon.reduceFlashing);
        shake = Choice(7, "Screen shake", () => world.View.ShakeOn = !world.View.ShakeOn, GameSettings.ScreenShake, () => world.View.ShakeOn);
        // The assists: off as designed; a game played with one is marked as assisted.
        o.Text("Assist", LabelLeft, Y(8.1f) - RowHeight, ControlRight, Y(8.1f), 24, TextAlign.Left, MenuOverlay.Heading);
        // Pressing steps down with wrap because the default, 100, is the top of the stored range;
        // left and right stop at the ends.
        speed = Stepper(9, "Game speed", d => Assist.Speed = Assists.StepSpeed(Assist.Speed, d, wrap: false),
            () => Assist.Speed = Assists.StepSpeed(Assist.Speed, -1, wrap: true), GameSettings.AssistSpeed, () => Assist.Speed);
        // Left and right clamp, while a press takes the remainder, so one past MaxExtraLives comes
        // round to 0.
        extraLives = Stepper(10, "Extra lives", d => Assist.ExtraLives = Math.Clamp(Assist.ExtraLives + d, 0, Assists.MaxExtraLives),
            () => Assist.ExtraLives = (Assist.ExtraLives + 1) % (Assists.MaxExtraLives + 1), GameSettings.AssistLives, () => Assist.ExtraLives);
        o.Button("Reset to defaults", 0.15f, Y(11.2f) - RowHeight, 0.85f, Y(11.2f), 22, ResetToDefaults);
        o.Button("Back", 0.3f, Y(12.3f) - RowHeight, 0.7f, Y(12.3f), 24, Hide);
        o.Text("Escape goes back", 0.05f, Y(13.1f) - 0.035f, 0.95f, Y(13.1f), 16, color: new Rgba(0.75f, 0.8f, 1f, 0.8f));
        // Leaving by the menu's back action runs this class's Hide, not the overlay's, so that
        // preview music is stopped too.
        o.Menu.Back = Hide;
        o.Menu.DefaultFocus = musicVolume;
        effect = o.Sound();
        effect.Clip = effectClip;
    }

    IWindowService Window => world.Services.Window;
    Assists Assist => owner.assists;
    IPreferences Prefs => world.Services.Prefs;
    public bool IsShown => overlay.IsShown;
    public UiMenu Menu => overlay.Menu;

    /// <summary>
    /// The top edge of a row: Y(0) is 0.81 and Y(1) is 0.754. Fractional rows such as 8.1 leave
    /// extra space above headings and buttons.
    /// </summary>
    static float Y(float row) => Top - row * Step;

    UiSlider VolumeRow(int row, string label, out UiText value, string key)
    {
        overlay.Text(label, LabelLeft, Y(row) - RowHeight, LabelRight, Y(row), 22, TextAlign.Left);
        // The local copy is needed because a lambda cannot capture an out parameter.
        var text = value = overlay.Text("", 0.83f, Y(row) - RowHeight, ControlRight, Y(row), 20, TextAlign.Right);
        UiSlider? slider = null;
        // Values snap to steps of 5, so a pointer at 43 % gives 45. Release stores the value; a
        // key step calls both callbacks, so it is stored at once.
        slider = overlay.Slider(ControlLeft, Y(row) - RowHeight * 0.8f, 0.8f, Y(row) - RowHeight * 0.2f, 0, 100, 5,
            v => { text.Text = ((int)v).ToString(); Volumes(); Preview(key); },
            () => GameSettings.Set(Prefs, key, (int)slider!.Value));
        return slider;
    }

    /// <summary>A two-way choice: pressing it (or left and right) flips it; <paramref name="isOn"/> tells the second state.</summary>
    UiText Choice(int row, string label, Action flip, string? key = null, Func<bool>? isOn = null)
    {
        overlay.Text(label, LabelLeft, Y(row) - RowHeight, LabelRight, Y(row), 22, TextAlign.Left);
        UiText? button = null;
        void Press()
        {
            // The flip comes first so that isOn reports the new state, which is what gets stored.
            flip();
            if (key != null && isOn != null) GameSettings.Set(Prefs, key, isOn() ? 1 : 0);
            Refresh();
        }
        // Left and right both flip, as the direction is ignored.
        button = overlay.Button("", ControlLeft, Y(row) - RowHeight, ControlRight, Y(row), 22, Press, _ => Press());
        return button;
    }

    /// <summary>A choice of several steps: left and right step it (no wrap), pressing it goes round; <paramref name="value"/> is what is stored.</summary>
    UiText Stepper(int row, string label, Action<int> step, Action cycle, string key, Func<int> value)
    {
        overlay.Text(label, LabelLeft, Y(row) - RowHeight, LabelRight, Y(row), 22, TextAlign.Left);
        void Changed()
        {
            GameSettings.Set(Prefs, key, value());
            Refresh();
        }
        return overlay.Button("", ControlLeft, Y(row) - RowHeight, ControlRight, Y(row), 22, () => { cycle(); Changed(); }, d => { step(d); Changed(); });
    }

    void ToggleMusic()
    {
        if (owner.playMusic == 1) owner.turnMusicOff(); else owner.turnMusicOn();
    }

    /// <summary>
    /// Reads the sliders, not the preferences, since a value being dragged is not stored yet.
    /// </summary>
    void Volumes() => GameSettings.ApplyVolumes(world, (int)musicVolume.Value, (int)effectsVolume.Value);

    /// <summary>Lets the player hear the volume being set: the music plays while the screen is up, an effect sounds on each step.</summary>
    void Preview(string key)
    {
        var audio = owner.myAudio;
        if (key == GameSettings.MusicVolume)
        {
            // Music that is already playing is left alone, and only a start made here sets the
            // flag.
            if (!audio.IsPlaying) { audio.Play(); previewing = true; }
        }
        else
        {
            // Stopped first so that each step sounds the effect from its beginning.
            effect.Stop();
            effect.Play();
        }
    }

    void Refresh()
    {
        // The sliders take the stored values, so callers must store before they refresh. Setting
        // them here does not run the change callback, so no preview sounds.
        musicVolume.Value = GameSettings.Read(Prefs, GameSettings.MusicVolume);
        effectsVolume.Value = GameSettings.Read(Prefs, GameSettings.EffectsVolume);
        musicValue.Text = ((int)musicVolume.Value).ToString();
        effectsValue.Text = ((int)effectsVolume.Value).ToString();
        music.Text = owner.playMusic == 1 ? "On" : "Off";
        display.Text = Window.Fullscreen ? "Full screen" : "Window";
        vsync.Text = Window.Vsync ? "On" : "Off";
        steering.Text = playerCon.steering == Steering.Precise ? "Precise" : "Classic";
        flashing.Text = playerCon.reduceFlashing ? "On" : "Off";
        shake.Text = world.View.ShakeOn ? "On" : "Off";
        // Needed because the flashing row and the reset change only the flag; this passes it on to
        // the view.
        GameSettings.ApplyFlashing(world);
        speed.Text = Assist.Speed + " %";
        extraLives.Text = Assist.ExtraLives == 0 ? "None" : "+" + Assist.ExtraLives;
    }

    public void ResetToDefaults()
    {
        // Storing comes first: Assist.Load and Refresh below read their values back from the
        // preferences.
        foreach (var (key, _, _, def) in GameSettings.Options) GameSettings.Set(Prefs, key, def);
        playerCon.steering = (Steering)GameSettings.Default(GameSettings.SteeringKey);
        playerCon.reduceFlashing = GameSettings.Default(GameSettings.ReduceFlashing) == 1;
        world.View.ShakeOn = GameSettings.Default(GameSettings.ScreenShake) == 1;
        Assist.Load(Prefs);
        Window.Fullscreen = GameSettings.Default(GameSettings.Fullscreen) == 1;
        Window.Vsync = GameSettings.Default(GameSettings.Vsync) == 1;
        if (owner.playMusic != 1) owner.turnMusicOn();
        // Key and button bindings are reset as well, though this page has no rows for them.
        world.Input.Bindings.ResetToDefaults();
        GameSettings.SaveBindings(Prefs, world.Input.Bindings);
        Refresh();
        // Must follow Refresh, which moves the sliders to the defaults that Volumes then applies.
        Volumes();
    }

    public void Show()
    {
        // Taken before any slider can start a preview; otherwise Hide could not tell the player's
        // music from the preview's.
        wasPlaying = owner.myAudio.IsPlaying;
        previewing = false;
        Refresh();
        overlay.Show(musicVolume);
    }

    public void Hide()
    {
        // Stops the music only if a preview started it and it was silent when the page opened.
        if (previewing && !wasPlaying) owner.myAudio.Stop();
        previewing = false;
        overlay.Hide();
    }
}
