using System.Diagnostics;
using Raylib_cs;

// The floor the game's window is held to: a raylib window of the game's size that presents frames
// at 60 a second and does nothing else, or, with --passes N, also covers itself N times a frame
// with an opaque picture of its own size, texel for texel and without blending, as the game copies
// its backdrop (the cost of the game's full-window layers, without the game). --texture WxH loads
// a picture of that size with all its mipmap levels (repeat it for more): the GL's memory for the
// game's atlas pages, without the game.
const string Usage = "usage: BareWindow [--size WxH] [--seconds S] [--passes N] [--texture WxH]...";
int width = 680, height = 972, passes = 0;
var textures = new List<(int W, int H)>();
double seconds = 0;
for (int i = 0; i < args.Length; i++)
{
    bool ok = i + 1 < args.Length;
    switch (args[i])
    {
        case "--size" when ok && args[i + 1].Split('x') is [var w, var h] && int.TryParse(w, out width) && int.TryParse(h, out height): i++; break;
        case "--seconds" when ok && double.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out seconds): i++; break;
        case "--passes" when ok && int.TryParse(args[i + 1], out passes) && passes >= 0: i++; break;
        case "--texture" when ok && args[i + 1].Split('x') is [var tw, var th] && int.TryParse(tw, out int w) && int.TryParse(th, out int h) && w > 0 && h > 0:
            textures.Add((w, h));
            i++;
            break;
        default: Console.Error.WriteLine(Usage); return 2;
    }
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
Raylib.InitWindow(width, height, "bare window");
Raylib.SetTargetFPS(60);
Texture2D picture = default;
if (passes > 0)
{
    var image = Raylib.GenImageGradientLinear(width, height, 0, new Color(10, 20, 60, 255), new Color(40, 10, 30, 255));
    picture = Raylib.LoadTextureFromImage(image);
    Raylib.UnloadImage(image);
}
var loaded = new List<Texture2D>();
foreach (var (w, h) in textures)
{
    var image = Raylib.GenImageColor(w, h, new Color(90, 60, 30, 255));
    Raylib.ImageMipmaps(ref image);
    loaded.Add(Raylib.LoadTextureFromImage(image));
    Raylib.UnloadImage(image);
}
// The pictures' pixels in the process's own memory are let go of: what stays is the GL's.
if (textures.Count > 0 && OperatingSystem.IsLinux()) Native.malloc_trim(0);
var clock = Stopwatch.StartNew();
while (!Raylib.WindowShouldClose() && (seconds <= 0 || clock.Elapsed.TotalSeconds < seconds))
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(20, 24, 48, 255));
    if (passes > 0)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        for (int p = 0; p < passes; p++)
        {
            Raylib.DrawTexture(picture, 0, 0, Color.White);
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.EnableColorBlend();
    }
    Raylib.EndDrawing();
}
if (passes > 0) Raylib.UnloadTexture(picture);
foreach (var t in loaded) Raylib.UnloadTexture(t);
Raylib.CloseWindow();
return 0;

static partial class Native
{
    [System.Runtime.InteropServices.LibraryImport("libc")]
    internal static partial int malloc_trim(nuint pad);
}
