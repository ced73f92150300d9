/*
 * Checks that settings survive from one game session to the next through a preferences file in a
 * temporary directory, and how the window's stored state is read back. The constructor writes that
 * file before each test and Session opens it, so sessions made one after the other share it. Press
 * and Click work the menus by setting input and stepping frames. The two theories need no session:
 * they call the window code directly.
 */
using NovaPatrol.Desktop;
using NovaPatrol.Engine;
using NovaPatrol.Game;
using NovaPatrol.Scripts;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>Options, bindings and the window kept in the preferences file from one run to the next.</summary>
public sealed class SettingsRoundTripTests : IDisposable
{
    const float Frame = 1f / 60f;
    readonly string dir = Path.Combine(Path.GetTempPath(), "novapatrol-settings-" + Guid.NewGuid().ToString("N"));
    string PrefsPath => Path.Combine(dir, "prefs.json");

    public SettingsRoundTripTests()
    {
        Directory.CreateDirectory(dir);
        // A returning player: the privacy notice is answered.
        File.WriteAllText(PrefsPath, """{"consentAnswered": 1}""");
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    GameSession Session(MemoryErrorLog log) =>
        new(new GameOptions { Headless = true, PrefsPath = PrefsPath, Seed = 1, SeedGiven = true },
            DeviceProfile.Headless(touch: false), new PlatformParts { Log = log });

    /// <summary>
    /// Takes two steps, one with the key down and one with it up, so the same key twice in a row,
    /// as Left is below, arrives as two presses.
    /// </summary>
    static void Press(GameSession s, Key key)
    {
        s.World.Input.SetKey(key, true);
        s.Step(Frame);
        s.World.Input.SetKey(key, false);
        s.Step(Frame);
    }

    /// <summary>
    /// The centre is looked up at the moment of the click, so the element has to belong to the page
    /// now shown.
    /// </summary>
    static void Click(GameSession s, UiElement e)
    {
        var input = s.World.Input;
        input.PointerPosition = s.World.Ui.RectOf(e).Center;
        input.PointerDown = true;
        s.Step(Frame);
        input.PointerDown = false;
        s.Step(Frame);
    }

    /// <summary>
    /// Holds one key, and below one button, for each action in InputBindings.Rebindable, in its
    /// order. The test indexes these arrays and Rebindable by each other's lengths, so a new action
    /// needs an entry in both.
    /// </summary>
    static readonly Key[] NewKeys = [Key.C, Key.E, Key.F, Key.G, Key.H, Key.I, Key.J, Key.K, Key.L, Key.N];
    static readonly Key[] NewButtons =
    [
        Key.GamepadLeftShoulder, Key.GamepadRightShoulder, Key.GamepadLeftTrigger, Key.GamepadRightTrigger, Key.GamepadA,
        Key.GamepadB, Key.GamepadY, Key.GamepadBack, Key.GamepadX, Key.GamepadUp,
    ];

    [Fact]
    public void Every_option_and_binding_changed_on_the_screens_is_back_after_quitting_and_starting_again()
    {
        int[] bound;
        using (var first = Session(new MemoryErrorLog()))
        {
            for (int i = 0; i < 30; i++) first.Step(Frame);
            var world = first.World;
            Click(first, world.Find("options")!.Ui!);
            // The Left presses lower two volumes: two on one row and three on the next end at the
            // 90 and 85 checked below, five a press from 100. The Enters switch the rows after
            // them, and Escape leaves the page.
            foreach (var key in (ReadOnlySpan<Key>)[Key.Left, Key.Left, Key.Down, Key.Left, Key.Left, Key.Left,
                Key.Down, Key.Enter, Key.Down, Key.Enter, Key.Down, Key.Enter, Key.Down, Key.Enter, Key.Down, Key.Enter, Key.Escape])
                Press(first, key);
            Click(first, world.Find("controls")!.Ui!);
            var cells = world.Ui.ActiveMenu!.Items;
            for (int a = 0; a < InputBindings.Rebindable.Length; a++)
            {
                // The cells run action by action, SlotsPerAction to each: the first takes a key,
                // the one two further on a gamepad button. The click picks the cell and the press
                // after it is what gets bound.
                Click(first, cells[a * InputBindings.SlotsPerAction]);
                Press(first, NewKeys[a]);
                Click(first, cells[a * InputBindings.SlotsPerAction + 2]);
                Press(first, NewButtons[a]);
            }
            bound = world.Input.Bindings.Slots.ToArray();
            for (int a = 0; a < NewKeys.Length; a++) Assert.Equal(NewKeys[a], world.Input.Bindings.Get(InputBindings.Rebindable[a], 0));
            // Quit from the title: Escape closes the page, asks, and quits.
            Press(first, Key.Escape);
            Press(first, Key.Escape);
            Press(first, Key.Escape);
            Assert.True(first.Finished);
            // The headless session has no window to remember, so a placement is stored by hand
            // before first is disposed and the second session opens the file.
            WindowMemory.Save(world.Services.Prefs, new WindowPlacement(30, 40, 500, 700), fullscreen: true);
        }

        var log = new MemoryErrorLog();
        using var second = Session(log);
        second.Step(Frame);
        var prefs = second.World.Services.Prefs;
        Assert.Equal(bound, second.World.Input.Bindings.Slots.ToArray());
        Assert.Equal(Steering.Precise, playerCon.steering);
        Assert.True(playerCon.reduceFlashing);
        Assert.Equal((90, 85), (GameSettings.Read(prefs, "musicVolume"), GameSettings.Read(prefs, "effectsVolume")));
        Assert.Equal(0, prefs.GetInt("music", 1));
        // Options with nothing set leave the stored values to decide: vsync is off from the
        // options page, fullscreen and the placement come from the Save above.
        var window = WindowMemory.Settings(new GameOptions(), prefs, log, null, out bool vsync);
        Assert.True(window.Fullscreen);
        Assert.False(vsync);
        Assert.Equal(new WindowPlacement(30, 40, 500, 700), window.Remembered);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_damaged_settings_file_is_set_aside_with_one_warning_and_the_game_starts_with_the_designed_settings()
    {
        // Replaces the constructor's file with JSON that breaks off before its second value, so it
        // cannot be parsed.
        File.WriteAllText(PrefsPath, """{"steering": 1, "bombKey1": """);
        var log = new MemoryErrorLog();
        using var session = Session(log);
        for (int i = 0; i < 30; i++) session.Step(Frame);
        Assert.Single(log.Warnings);
        Assert.True(File.Exists(PrefsPath + ".bad"));
        Assert.Equal(Steering.Classic, playerCon.steering);
        Assert.Equal(Key.B, session.World.Input.Bindings.Get(InputAction.Bomb, 0));
        Assert.True(menu.startGameText.Visible);
        Assert.Equal(0, session.World.ExceptionCount);
    }

    /// <summary>
    /// In the third case --size alone turns the stored fullscreen off, and vsync, neither stored
    /// nor given, comes out on.
    /// </summary>
    [Theory]
    // what is stored, the command line, what the window opens with
    [InlineData("""{"fullscreen": 1, "vsync": 0}""", "", true, false)]
    [InlineData("""{"fullscreen": 1, "vsync": 0}""", "--windowed --vsync on", false, true)]
    [InlineData("""{"fullscreen": 1}""", "--size 400x600", false, true)]
    [InlineData("""{}""", "--fullscreen --vsync off", true, false)]
    public void The_command_line_wins_over_the_stored_window(string stored, string args, bool fullscreen, bool vsync)
    {
        var prefs = new MemoryPreferences();
        foreach (var p in System.Text.Json.JsonDocument.Parse(stored).RootElement.EnumerateObject()) prefs.Values[p.Name] = p.Value.GetInt32();
        // RemoveEmptyEntries turns the empty string of the first case into no arguments at all,
        // not one empty argument.
        Assert.Equal(CommandLine.Outcome.Run, CommandLine.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), TextWriter.Null, TextWriter.Null, out var options, out _));
        var settings = WindowMemory.Settings(options, prefs, new MemoryErrorLog(), null, out bool v);
        Assert.Equal((fullscreen, vsync), (settings.Fullscreen, v));
    }

    /// <summary>
    /// The expected numbers follow from the sizes: 1920 - 400 = 1520 is the furthest right a 400
    /// wide window fits, and centring gives (1920 - 400) / 2 = 760 and (1080 - 600) / 2 = 240. On
    /// the 1280 by 720 monitor the same sums give 440 and 60.
    /// </summary>
    [Theory]
    // saved window (x, y, w, h); monitors; where it goes
    [InlineData("100,50,400,600", "0,0,1920,1080", "100,50,400,600")]                      // as it was
    [InlineData("1700,50,400,600", "0,0,1920,1080", "1520,50,400,600")]                    // moved wholly onto the monitor
    [InlineData("2500,100,400,600", "0,0,1920,1080;1920,0,1280,1024", "2500,100,400,600")] // on the second monitor
    [InlineData("2500,100,400,600", "0,0,1920,1080", "760,240,400,600")]                   // that monitor is gone: centred
    [InlineData("10,10,900,3000", "0,0,1920,1080", "10,0,900,1080")]                       // cut to the monitor
    [InlineData("-5000,-5000,400,600", "0,0,1280,720;1280,0,1920,1080", "440,60,400,600")] // off every monitor: centred on the first
    public void A_remembered_window_is_clamped_to_the_monitors_present(string saved, string monitors, string expected)
    {
        static int[] Ints(string s) => Array.ConvertAll(s.Split(','), int.Parse);
        var s = Ints(saved);
        var list = new List<MonitorArea>();
        foreach (var m in monitors.Split(';')) { var v = Ints(m); list.Add(new MonitorArea(v[0], v[1], v[2], v[3])); }
        var e = Ints(expected);
        Assert.Equal(new WindowPlacement(e[0], e[1], e[2], e[3]), WindowPlacement.Restore(new WindowPlacement(s[0], s[1], s[2], s[3]), list, 0));
    }
}
