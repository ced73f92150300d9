using System.Diagnostics;
using System.Numerics;
using NovaPatrol.Desktop;
using NovaPatrol.DrawBench;
using NovaPatrol.Engine;
using NovaPatrol.Game;
using Raylib_cs;

// The draw benchmark: the same sprites drawn through the game's renderer and through bare Raylib-cs
// calls (a texture per picture, one DrawTexturePro per sprite), in one window, uncapped, taking
// turns so that a busy moment of a shared machine falls on both; and, for reference, the bare calls
// with every sprite showing one picture (one texture, one batch). Run by hand under a display:
//   dotnet run -c Release --project tools/NovaPatrol.DrawBench -- [--seconds S] [--size WxH]
//   ... -- --first-frame     a bare window that shows one frame, and how long after the process started
//   ... -- --hold S          a bare program drawing the game's layers and sprites at 60 fps for S seconds (its memory)
//   ... -- --sprites N --way game|bare|one   only that crowd and that way (for a profiler)
const int GameCount = 260; // the most live objects of a 600 s pilot run (seed 3)
double seconds = 4;
int width = 680, height = 972;
int[] counts = [GameCount, 500, 2000];
string? onlyWay = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--seconds": seconds = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
        case "--size": var wh = args[++i].Split('x'); width = int.Parse(wh[0]); height = int.Parse(wh[1]); break;
        case "--sprites": counts = [int.Parse(args[++i])]; break;
        case "--way": onlyWay = args[++i]; if (onlyWay is not ("game" or "bare" or "one")) { Console.Error.WriteLine("--way is game, bare or one"); return 2; } break;
        case "--first-frame": return Bare.FirstFrame(width, height);
        case "--hold": return Bare.Hold(width, height, double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture), GameCount);
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}
if (DisplayCheck.Problem() is string problem) { Console.Error.WriteLine("no display: " + problem); return 3; }

var images = new GameImageSource(AssetFolder.Locate(null), RaylibImageFile.Read, new MemoryErrorLog());
using var window = new DesktopBackend(new WindowSettings("Nova Patrol draw benchmark", width, height, Vsync: false));
window.Images = images;
window.Prepare(Crowd.Pictures.Select(p => p.Name));
var bare = new Bare(images);
Console.WriteLine($"{width}x{height}, uncapped, {Crowd.Pictures.Length} pictures, {seconds:0.#} s of frames each way a crowd, taking turns every 30 frames");
Console.WriteLine("sprites  way       fps   draw ms/frame  CPU ms/frame");
foreach (int count in counts)
{
    var sprites = Crowd.Make(count);
    var world = Crowd.World(sprites);
    var order = Bare.DepthOrder(sprites);
    var game = new Tally();
    var raw = new Tally();
    var one = new Tally();
    // Both ways warm (pictures uploaded, code compiled) before anything counts.
    for (int k = 0; k < 30; k++) { GameFrame(world, null); bare.Frame(sprites, order, window.Box, null); }
    while (Short(game, "game") || Short(raw, "bare") || Short(one, "one"))
    {
        if (onlyWay is null or "one")
        {
            one.StartRun();
            for (int k = 0; k < 30; k++) bare.Frame(sprites, order, window.Box, one, onePicture: true);
            one.EndRun();
        }
        if (onlyWay is null or "game")
        {
            game.StartRun();
            for (int k = 0; k < 30; k++) GameFrame(world, game);
            game.EndRun();
        }
        if (onlyWay is null or "bare")
        {
            raw.StartRun();
            for (int k = 0; k < 30; k++) bare.Frame(sprites, order, window.Box, raw);
            raw.EndRun();
        }
    }
    if (onlyWay != null)
    {
        var only = onlyWay == "game" ? game : onlyWay == "bare" ? raw : one;
        Console.WriteLine($"{count,7}  {onlyWay,-6}  {only.Fps,6:0}  {only.DrawMs,13:0.000}  {only.CpuMs,12:0.00}");
        continue;
    }
    Console.WriteLine($"{count,7}  game    {game.Fps,6:0}  {game.DrawMs,13:0.000}  {game.CpuMs,12:0.00}");
    Console.WriteLine($"{count,7}  bare    {raw.Fps,6:0}  {raw.DrawMs,13:0.000}  {raw.CpuMs,12:0.00}");
    Console.WriteLine($"{count,7}  bare, one picture {one.Fps,6:0}  {one.DrawMs,5:0.000}  {one.CpuMs,12:0.00}");
    Console.WriteLine($"{count,7}  game/bare {game.Fps / raw.Fps,4:0.00}x  {game.DrawMs / raw.DrawMs,11:0.00}x  {game.CpuMs / raw.CpuMs,11:0.00}x");
}
bare.Dispose();
return 0;

bool Short(Tally tally, string way) => (onlyWay == null || onlyWay == way) && tally.Seconds < seconds;

void GameFrame(World world, Tally? tally)
{
    tally?.Begin();
    window.BeginFrame();
    window.Draw(world);
    Rlgl.DrawRenderBatchActive();
    tally?.Drawn();
    window.Present();
    tally?.End();
}
