using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

/// <summary>
/// The player's options, kept as whole numbers with the preferences: volumes, steering, reduced
/// flashing, screen shake, vsync, full screen and every binding. A value out of its range (or a key that does not
/// fit its slot) reads as its default, and one warning names them all; a file that is not valid at
/// all is set aside by the preferences themselves. The designed game is what the defaults give.
/// </summary>
public static class GameSettings
{
    public const string MusicVolume = "musicVolume", EffectsVolume = "effectsVolume", SteeringKey = "steering",
        ReduceFlashing = "reduceFlashing", ScreenShake = "screenShake", Vsync = "vsync", Fullscreen = "fullscreen",
        AssistSpeed = "assistSpeed", AssistLives = "assistLives";

    /// <summary>How strongly flashes and shakes show with "reduce flashing" on.</summary>
    public const float ReducedFlashes = 0.35f;

    /// <summary>Each option's range and default.</summary>
    public static readonly (string Key, int Min, int Max, int Default)[] Options =
    [
        (MusicVolume, 0, 100, 100),
        (EffectsVolume, 0, 100, 100),
        (SteeringKey, 0, 1, (int)Steering.Classic),
        (ReduceFlashing, 0, 1, 0),
        (ScreenShake, 0, 1, 1),
        (Vsync, 0, 1, 1),
        (Fullscreen, 0, 1, 0),
        (AssistSpeed, 70, 100, 100),
        (AssistLives, 0, Assists.MaxExtraLives, 0),
    ];

    static readonly string[] SlotNames = ["Key1", "Key2", "Pad1", "Pad2"];

    /// <summary>The preference that stores a binding slot, e.g. "bombKey1" or "moveUpPad1".</summary>
    public static string BindingKey(InputAction action, int slot)
    {
        string name = action.ToString();
        return char.ToLowerInvariant(name[0]) + name[1..] + SlotNames[slot];
    }

    public static int Default(string key)
    {
        foreach (var o in Options) if (o.Key == key) return o.Default;
        throw new ArgumentException($"no option \"{key}\"", nameof(key));
    }

    /// <summary>An option's stored value, or its default when absent or out of range (named in <paramref name="bad"/>).</summary>
    public static int Read(IPreferences prefs, string key, List<string>? bad = null)
    {
        foreach (var (k, min, max, def) in Options)
        {
            if (k != key) continue;
            if (!prefs.HasKey(k)) return def;
            int v = prefs.GetInt(k, def);
            if (v >= min && v <= max) return v;
            bad?.Add($"{k} = {v}");
            return def;
        }
        throw new ArgumentException($"no option \"{key}\"", nameof(key));
    }

    /// <summary>Reads every option and binding into the game; warns once about values it could not use.</summary>
    public static void Load(World world)
    {
        var prefs = world.Services.Prefs;
        var bad = new List<string>();
        playerCon.steering = (Steering)Read(prefs, SteeringKey, bad);
        playerCon.reduceFlashing = Read(prefs, ReduceFlashing, bad) == 1;
        world.View.ShakeOn = Read(prefs, ScreenShake, bad) == 1;
        ApplyFlashing(world);
        ApplyVolumes(world, Read(prefs, MusicVolume, bad), Read(prefs, EffectsVolume, bad));
        // The assists belong to the menu, which reads them itself; a bad one is named here with the rest.
        Read(prefs, AssistSpeed, bad);
        Read(prefs, AssistLives, bad);
        // Vsync and full screen belong to the window, which the host opens from them (and checks).

        var bindings = world.Input.Bindings;
        var slots = new int[bindings.Slots.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            var action = InputBindings.Rebindable[i / InputBindings.SlotsPerAction];
            int slot = i % InputBindings.SlotsPerAction;
            int def = InputBindings.DefaultOf(action, slot) is Key k ? (int)k : InputBindings.None;
            string key = BindingKey(action, slot);
            int v = prefs.GetInt(key, def);
            if (!InputBindings.Fits(slot, v)) { bad.Add($"{key} = {v}"); v = def; }
            slots[i] = v;
        }
        bindings.Load(slots);
        if (bad.Count > 0)
            world.Services.Log.Warn("preferences out of range, read as their defaults: " + string.Join(", ", bad));
    }

    /// <summary>Hands "reduce flashing" to the view, which draws the flashes and shakes.</summary>
    public static void ApplyFlashing(World world) => world.View.FlashScale = playerCon.reduceFlashing ? ReducedFlashes : 1f;

    public static void ApplyVolumes(World world, int music, int effects) =>
        world.Services.Audio.SetVolumes(music / 100f, effects / 100f);

    /// <summary>Stores the slots that differ from what is stored (each write is a whole, atomic file).</summary>
    public static void SaveBindings(IPreferences prefs, InputBindings bindings)
    {
        for (int i = 0; i < bindings.Slots.Length; i++)
        {
            var action = InputBindings.Rebindable[i / InputBindings.SlotsPerAction];
            int slot = i % InputBindings.SlotsPerAction;
            string key = BindingKey(action, slot);
            int def = InputBindings.DefaultOf(action, slot) is Key k ? (int)k : InputBindings.None;
            int v = bindings.Slots[i];
            if (prefs.GetInt(key, def) != v) prefs.SetInt(key, v);
        }
    }

    /// <summary>Stores an option if it changed.</summary>
    public static void Set(IPreferences prefs, string key, int value)
    {
        if (!prefs.HasKey(key) && value == Default(key)) return;
        if (prefs.GetInt(key, Default(key)) != value) prefs.SetInt(key, value);
    }
}
