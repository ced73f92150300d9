using NovaPatrol.Desktop;
using NovaPatrol.Engine;
using NovaPatrol.Game;
using NovaPatrol.Scripts;

// Pictures of the ship at work, for reviewing the weapons and the shield ring by eye: starts a game
// in a window, switches to a weapon (or raises the shields), plays on a moment and saves the frame.
// Usage: NovaPatrol.ScreenshotTool OUTPUT_DIR [SEED]
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: NovaPatrol.ScreenshotTool OUTPUT_DIR [SEED]");
    return 2;
}
string outDir = Path.GetFullPath(args[0]);
Directory.CreateDirectory(outDir);
ulong seed = args.Length > 1 ? ulong.Parse(args[1]) : 3;

if (DisplayCheck.Problem() is string problem)
{
    Console.Error.WriteLine("no display: " + problem);
    return 3;
}

var options = new GameOptions
{
    Seed = seed,
    SeedGiven = true,
    Windowed = true,
    Width = 600,
    Height = 858,
    Mute = true,
    Autoplay = true,   // the pilot gets past the privacy notice and the title, and flies
    God = true,
    PrefsPath = Path.Combine(outDir, "screenshot-prefs.json"),
};
var assets = AssetFolder.Locate(null);
var log = GameSession.CreateLog(options);
using var window = new DesktopBackend(new WindowSettings("Nova Patrol screenshots", options.Width, options.Height, false, assets.FontsDir), log: log);
var device = new DeviceProfile(true, false, window.Dpi, window.Box.Width, window.Box.Height);
using var session = new GameSession(options, device, new PlatformParts
{
    Log = log,
    Screen = window.Screen,
    Devices = new DesktopInput(window, false),
    ReadPng = RaylibImageFile.Read,
});
session.Images.Prefetch();
window.Images = session.Images;
var world = session.World;

void Frames(int count, string? shot = null)
{
    for (int i = 0; i < count; i++)
    {
        window.BeginFrame();
        session.Step(1f / 60f);
        window.Draw(world, i == count - 1 ? shot : null);
        window.Present();
    }
}

// Past the privacy notice and the title, into a game that cannot be lost.
for (int i = 0; i < 600 && menu.gameState != 1; i++) Frames(1);
var ship = world.Find("myShip")!.GetComponent<playerCon>()!;
Frames(60 * 8);

foreach (int weapon in new[] { 5, 12, 15 })
{
    // No bonus on the field, so the weapon in the picture is the one asked for.
    var bonuses = new List<GameObject>();
    world.FindAllWithTag("bonus", bonuses);
    foreach (var b in bonuses) world.Destroy(b);
    playerCon.shotType = weapon;
    ship.changeFire();
    string path = Path.Combine(outDir, $"weapon{weapon}.png");
    Frames(90, path);
    // The pilot may have picked up a bonus meanwhile: say what the picture shows.
    Console.WriteLine($"{path}: weapon {playerCon.shotType}");
}

// The shield ring, as the shield bonus raises it.
var bonus = world.Instantiate("s1", ship.GameObject.Position, 0);
ship.OnTriggerEnter(bonus);
string ring = Path.Combine(outDir, "shieldRing.png");
Frames(20, ring);
Console.WriteLine(ring);
Console.WriteLine($"shield balls up: {playerCon.shieldBallsActive}, exceptions: {world.ExceptionCount}");
session.Stop();
return 0;
