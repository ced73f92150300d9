using System.Reflection;
using NovaPatrol.Desktop;
using NovaPatrol.Engine;
using NovaPatrol.Game;
using NovaPatrol.Scripts;

// Pictures of the game's look for review by eye: the title screen, levels 1 to 5 in play, hits on
// aliens, a bomb blast and the ship's explosion, in a window of the given size or full screen.
// Usage: NovaPatrol.LookShots OUTPUT_DIR (WxH | fullscreen) [SEED]
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: NovaPatrol.LookShots OUTPUT_DIR (WxH | fullscreen) [SEED]");
    return 2;
}
string outDir = Path.GetFullPath(args[0]);
Directory.CreateDirectory(outDir);
bool fullscreen = args[1] == "fullscreen";
int width = 0, height = 0;
if (!fullscreen)
{
    var wh = args[1].Split('x');
    width = int.Parse(wh[0]);
    height = int.Parse(wh[1]);
}
ulong seed = args.Length > 2 ? ulong.Parse(args[2]) : 7;
string tag = fullscreen ? "full" : $"{width}x{height}";

if (DisplayCheck.Problem() is string problem)
{
    Console.Error.WriteLine("no display: " + problem);
    return 3;
}

// A returning player: the privacy notice was answered before, so the title shows bare.
string prefs = Path.Combine(outDir, $"lookshots-prefs-{tag}.json");
File.WriteAllText(prefs, """{"music":1,"consentAnswered":1,"high":12500}""");
// A table with a few rows already signed, so its screen shows how a used one looks.
File.WriteAllText(JsonFileScoreStore.BesidePreferences(prefs), """
    {"lastInitials": "JOE", "scores": [
      {"initials": "ACE", "score": 12500, "level": 7, "date": "2026-12-20"},
      {"initials": "JOE", "score": 9870, "level": 5, "date": "2026-12-21"},
      {"initials": "MIA", "score": 6400, "level": 4, "date": "2026-11-02"},
      {"initials": "JOE", "score": 3120, "level": 2, "date": "2026-12-22"}]}
    """);
var assets = AssetFolder.Locate(null);
using var window = new DesktopBackend(new WindowSettings("Nova Patrol look", width, height, fullscreen, assets.FontsDir));

HeldKeys? held = null;

GameSession Open(bool pilot)
{
    held = new HeldKeys(new DesktopInput(window, false));
    var options = new GameOptions
    {
        Seed = seed, SeedGiven = true, Windowed = !fullscreen, Fullscreen = fullscreen, Width = width, Height = height,
        Mute = true, Autoplay = pilot, God = pilot, PrefsPath = prefs,
    };
    var device = new DeviceProfile(true, false, window.Dpi, window.Box.Width, window.Box.Height);
    var session = new GameSession(options, device, new PlatformParts
    {
        Log = GameSession.CreateLog(options),
        Screen = window.Screen,
        Devices = held,
        ReadPng = RaylibImageFile.Read,
    });
    session.Images.Prefetch();
    window.Images = session.Images;
    return session;
}

void Run(GameSession s, int frames, string? shot = null)
{
    for (int i = 0; i < frames; i++)
    {
        window.BeginFrame();
        s.Step(1f / 60f);
        bool last = i == frames - 1 && shot != null;
        window.Draw(s.World, last ? Path.Combine(outDir, $"{shot}-{tag}.png") : null);
        window.Present();
    }
    if (shot != null) Console.WriteLine($"{shot}-{tag}.png: level {menu.level}, state {menu.gameState}, score {menu.score}, live objects {s.World.Objects.Count}");
}

// Frames until the condition holds after one (or the frames run out); that frame is the picture.
void RunUntil(GameSession s, Func<bool> done, int frames, string shot)
{
    for (int i = 0; i < frames; i++)
    {
        window.BeginFrame();
        s.Step(1f / 60f);
        bool last = done() || i == frames - 1;
        window.Draw(s.World, last ? Path.Combine(outDir, $"{shot}-{tag}.png") : null);
        window.Present();
        if (last) break;
    }
    Console.WriteLine($"{shot}-{tag}.png: level {menu.level}, state {menu.gameState}, score {menu.score}");
}

// 1. The title, with the first demonstration wave flying behind it.
using (var title = Open(pilot: false)) Run(title, 150, "title");

// 2 to 5: a game the pilot plays and cannot lose.
using var game = Open(pilot: true);
var world = game.World;
for (int i = 0; i < 600 && menu.gameState != 1; i++) Run(game, 1);
var ship = world.Find("myShip")!.GetComponent<playerCon>()!;
// A second in: the level banner is up and the ship still flashes.
Run(game, 50, "start");
Run(game, 60 * 8 + 10, "level1");

// Paused: the pause text on its band across the screen.
controller0().onPause();
Run(game, 2, "paused");
controller0().onPause();

// The bomb goes off one second after it leaves the ship; 0.6 s later the shock front is halfway out.
// Launched as the bomb control does, with a bomb held (the count must not go below nothing).
ship.bombsAvail = Math.Max(ship.bombsAvail, 1);
ship.fireBomb();
Run(game, 96, "bomb");

// Levels 2 to 5: the level set-up run as the one-second tick would at each level's end, a few
// seconds of each level's aliens and their shots.
var nextLevel = typeof(menu).GetMethod("nextLevel", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!;
var controller = controller0();
for (int shown = 2; shown <= 5; shown++)
{
    nextLevel.Invoke(controller, null);
    Run(game, 60 * 6);
    if (shown == 4)
    {
        // The shield ring, as the shield bonus raises it.
        ship.OnTriggerEnter(world.Instantiate("s1", ship.GameObject.Position, 0));
        Run(game, 30);
    }
    Run(game, 1, "level" + shown);
    if (shown == 4)
    {
        // Level 5's last wave flies one alien at two and a half times its size: one put in view.
        var boss = world.Instantiate("alien20", new System.Numerics.Vector3(0, 3, 1), 0);
        boss.LocalScale = new System.Numerics.Vector3(2.5f, 2.5f, 1);
        var flight = boss.GetComponent<alienShip>()!;
        flight.pattern = [90, 90, 90];   // it holds still: the spawner would set a path
        flight.whichShot = 1;
        flight.rot = 30;
        Run(game, 3, "boss");
        world.Destroy(boss);
    }
}
// Level 5 a while on, its aliens firing: their shots over the red nebula.
Run(game, 60 * 8, "level5-later");
// Hits: every alien in view flashes as a wounded one does, and a kill's blast as large as the boss.
foreach (var go in world.Objects)
    if (go.Tag == "alien" && go.Sprite != null) go.Sprite.Flash(world.Time.UnscaledTime, 0.85f, 0.4f);
var blast = world.Instantiate("hitpart", new System.Numerics.Vector3(0, 3, 1), 0);
blast.LocalScale = new System.Numerics.Vector3(2.5f, 2.5f, 1);
Run(game, 5, "hits");
world.Destroy(blast);

// The hull hit: the ship and the gauge flash for a moment.
playerCon.godMode = false;
menu.gameState = 1;
for (int i = 0; i < 600 && menu.shipDamage.Value >= 50; i++)
{
    ship.OnTriggerEnter(world.Instantiate("alienShot1", ship.GameObject.Position, 0));
    Run(game, 1);
}
Run(game, 3, "hullhit");
playerCon.godMode = true;

// The ship's explosion, a moment after it starts.
ship.weAreDead();
Run(game, 30, "explosion");

// The last ship lost with a score above the stored high: the game-over card.
menu.lives = 1;
menu.score = Math.Max(menu.score, 25000);
for (int i = 0; i < 60 * 4 && GameStats.GamesOver == 0; i++) Run(game, 1);
Run(game, 30, "gameover");
Console.WriteLine($"exceptions: {world.ExceptionCount}");
game.Stop();

// A player's own game to its end (the pilot would start the next game at once): the title that
// offers to sign the row, then the table while signing and after.
using (var own = Open(pilot: false))
{
    var w = own.World;
    Run(own, 30);
    var m = w.Find("menu")!.GetComponent<menu>()!;
    m.startGame();
    Run(own, 60 * 3);
    menu.score = 26000;
    menu.lives = 1;
    w.Find("myShip")!.GetComponent<playerCon>()!.weAreDead();
    for (int i = 0; i < 60 * 8 && !menu.startGameText.Visible; i++) Run(own, 1);
    Run(own, 20, "title-after");
    var board = w.Find("scoreBoard")!.GetComponent<ScoreBoard>()!;
    board.open();
    // From the initials signed last (JOE) to SKY.
    for (int i = 0; i < 9; i++) board.letterUp(0);
    for (int i = 0; i < 4; i++) board.letterDown(1);
    for (int i = 0; i < 6; i++) board.letterDown(2);
    Run(own, 10, "scores-signing");
    board.done();
    Run(own, 10, "scores");
    board.close();
    Console.WriteLine($"exceptions: {w.ExceptionCount}");
}
// The title after a game that did not beat the high score, ended with bombs still held: the last
// score must be readable beside the banner, and the bomb icon gone with the game.
using (var after = Open(pilot: false))
{
    Run(after, 30);
    var m = after.World.Find("menu")!.GetComponent<menu>()!;
    m.startGame();
    Run(after, 120);
    var player = after.World.Find("myShip")!.GetComponent<playerCon>()!;
    player.bombsAvail = 2;
    menu.bombImage.Visible = true;
    menu.score = 5270;
    menu.lives = 1;
    player.weAreDead();
    Run(after, 60 * 6, "title-after-game");
}

// The ship held against each edge of its box, with weapon 10's twin shots, which start 0.6 above it.
using (var edges = Open(pilot: false))
{
    Run(edges, 30);
    edges.World.Find("menu")!.GetComponent<menu>()!.startGame();
    playerCon.godMode = true;
    Run(edges, 60);
    var player = edges.World.Find("myShip")!.GetComponent<playerCon>()!;
    foreach (var (edge, keys) in new[] { ("top", Key.Up), ("left", Key.Left), ("right", Key.Right), ("bottom", Key.Down) })
    {
        playerCon.shotType = 10;
        player.changeFire();
        player.GameObject.Position = new System.Numerics.Vector3(0, 0, player.GameObject.Position.Z);
        player.GameObject.Body!.Velocity = System.Numerics.Vector2.Zero;
        held!.Bits = 1UL << (int)keys;
        Run(edges, 150);
        // Twin shots fired from the top edge leave the field within a few frames: the picture is
        // taken on a frame that has some in flight.
        RunUntil(edges, () => CountNamed(edges.World, "myShot2(Clone)") > 0, 30, "edge-" + edge);
        var at = player.GameObject.Position;
        Console.WriteLine($"  ship at ({at.X:0.###}, {at.Y:0.###})");
    }
    held!.Bits = 0;
    edges.Stop();
}

// The options and controls pages, driven by the keys as a player would: a few presses each.
using (var pages = Open(pilot: false))
{
    Run(pages, 30);
    var m = pages.World.Find("menu")!.GetComponent<menu>()!;
    void Tap(Key key)
    {
        held!.Bits = 1UL << (int)key;
        Run(pages, 2);
        held!.Bits = 0;
        Run(pages, 2);
    }
    m.openOptions();
    Tap(Key.Left);       // music volume down a step
    Tap(Key.Down);
    Run(pages, 10, "options");
    Tap(Key.Escape);
    m.openControls();
    Tap(Key.Down);
    Tap(Key.Down);
    Tap(Key.Down);
    Tap(Key.Down);       // the bomb's first key
    Tap(Key.Enter);
    Run(pages, 10, "controls-waiting");
    Tap(Key.W);          // W moves over from moving up, which gets B
    Run(pages, 10, "controls");
    Tap(Key.Escape);
    // Reduced flashing: the new ship in its steady ring, then the pause screen with its own controls.
    playerCon.reduceFlashing = true;
    m.startGame();
    Run(pages, 40, "protected-ring");
    Run(pages, 80);
    m.onPause();
    Run(pages, 4, "paused-menu");
    Console.WriteLine($"exceptions: {pages.World.ExceptionCount}");
}
return 0;

menu controller0() => world.Find("menu")!.GetComponent<menu>()!;

static int CountNamed(World w, string name)
{
    int n = 0;
    foreach (var go in w.Objects) if (!go.IsDestroyed && go.Name == name) n++;
    return n;
}
