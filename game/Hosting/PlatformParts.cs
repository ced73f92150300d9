using NovaPatrol.Engine;

namespace NovaPatrol.Game;

/// <summary>What the host hands a session beyond the options: the platform's parts (null: the quiet stand-ins).</summary>
public sealed class PlatformParts
{
    public IErrorLog? Log { get; set; }
    public IAudioSink? Audio { get; set; }
    public IScreenService? Screen { get; set; }
    public IUrlOpener? Urls { get; set; }
    public IWindowService? Window { get; set; }
    /// <summary>Preferences the host has opened already (the window's come from them); null: the session opens its own.</summary>
    public IPreferences? Prefs { get; set; }
    /// <summary>The device's input, run first each frame (absent headless and during a replay).</summary>
    public IInputDriver? Devices { get; set; }
    /// <summary>Reads a PNG file into pixels (desktop only); headless runs never need pictures.</summary>
    public Func<string, ImageData?>? ReadPng { get; set; }
    /// <summary>Pictures the host began making before the session (null: the session makes its own source).</summary>
    public GameImageSource? Images { get; set; }
    /// <summary>The sounds an earlier run of the window made already (null: the session makes its own).</summary>
    public ClipLibrary? Clips { get; set; }
    /// <summary>The kept games the title's "Replays" control opens (none unless the window keeps games).</summary>
    public IReplayShelf? Replays { get; set; }
    /// <summary>The title a game was started on, for this run to open on and start that game in its first frame (null: the first start's title).</summary>
    public TitleCarry? Title { get; set; }
    /// <summary>Each game in a world of its own: this run plays only a game started in its first frame (see <see cref="Game.WorldPerGame"/>).</summary>
    public bool WorldPerGame { get; set; }
}
