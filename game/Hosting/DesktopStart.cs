using NovaPatrol.Desktop;
using NovaPatrol.Engine;

namespace NovaPatrol.Game;

/// <summary>
/// Everything a windowed run loads that needs no window: the files it keeps, the preferences, the
/// window's settings, and on workers the session itself, the title screen's pictures and the font.
/// Made while the window opens (see <see cref="WindowOpening"/>).
/// </summary>
sealed class DesktopStart
{
    public required AssetFolder Assets { get; init; }
    public required IErrorLog Log { get; init; }
    public required GameKeeper? Keeper { get; init; }
    public required ShelfRequest? Shelf { get; init; }
    public required GameImageSource Images { get; init; }
    public required IPreferences Prefs { get; init; }
    public required WindowSettings Settings { get; init; }
    public required DesktopScreen Screen { get; init; }
    public required AudioRelay Relay { get; init; }
    public required WindowAhead Ahead { get; init; }
    /// <summary>The session, being built on a worker; null where it needs the window's size first.</summary>
    public required Task<GameSession>? Session { get; init; }

    public static DesktopStart Load(GameOptions options)
    {
        var assets = AssetFolder.Locate(options.AssetsDir);
        var log = GameSession.CreateLog(options);
        var keeper = DesktopHost.OpenKeeper(options, log);
        var shelf = keeper != null ? new ShelfRequest() : null;
        var images = new GameImageSource(assets, RaylibImageFile.Read, log, GameImageSource.ShippedDir);
        // The window opens as the player left it, unless the command line says otherwise.
        IPreferences prefs = PlayerFiles.Prefs(options) is { } path ? GameSession.OpenStored(path, log) : new MemoryPreferences();
        var settings = WindowMemory.Settings(options, prefs, log, assets.FontsDir, out bool vsync);
        var screen = new DesktopScreen { Vsync = vsync };
        var relay = new AudioRelay();
        // The longest of the loads, so started first. Without a touch screen nothing in the game's
        // set-up reads the window (the joystick's range matters only on a touch screen), so the
        // session is built before the window is there; the device's input and sound join it before the first frame.
        Task<GameSession>? session = options.Touch ? null : Task.Run(() => new GameSession(options,
            new DeviceProfile(true, false, 0f, options.Width > 0 ? options.Width : 480, options.Height > 0 ? options.Height : 686),
            DesktopHost.Parts(log, relay, screen, images, shelf, prefs, DesktopHost.WorldPerGame(options, keeper))));
        // Workers draw the title screen's pictures and the font, and compile the game's code.
        var ahead = new WindowAhead(settings.FontsDir, images, GameImageSource.TitleSet);
        GameSession.WarmUp(options.AssetsDir);
        return new DesktopStart
        {
            Assets = assets, Log = log, Keeper = keeper, Shelf = shelf, Images = images, Prefs = prefs, Settings = settings,
            Screen = screen, Relay = relay, Ahead = ahead, Session = session,
        };
    }
}
