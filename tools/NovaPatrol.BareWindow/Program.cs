using System.Diagnostics;
using Raylib_cs;

// The floor the game's window is held to: a raylib window of the game's size that presents frames
// at 60 a second and does nothing else, or, with --passes N, also covers itself N times a frame
// with an opaque picture of its own size, texel for texel and without blending (the cost of
// full-window layers, without the game). How a pass copies: by default a plain textured draw;
// --shader copies from a picture of the window's size with the game's texel-fetching shader, as the
// game did; --blit copies it with a framebuffer blit from a picture kept in the window's texel order
// and way up, as the game does (software GL makes that a memory copy), and --rgba keeps that
// picture in rlgl's own order instead (a blit software GL has to draw). --texture WxH loads a
// picture of that size with all its mipmap levels (repeat it for more): the GL's memory for the
// game's atlas pages, without the game.
const string Usage = "usage: BareWindow [--size WxH] [--seconds S] [--passes N [--shader | --blit [--rgba]]] [--texture WxH]...";
int width = 680, height = 972, passes = 0;
bool shader = false, blit = false, rgba = false;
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
        case "--shader": shader = true; break;
        case "--blit": blit = true; break;
        case "--rgba": rgba = true; break;
        case "--texture" when ok && args[i + 1].Split('x') is [var tw, var th] && int.TryParse(tw, out int w) && int.TryParse(th, out int h) && w > 0 && h > 0:
            textures.Add((w, h));
            i++;
            break;
        default: Console.Error.WriteLine(Usage); return 2;
    }
}
if ((shader && blit) || (rgba && !blit)) { Console.Error.WriteLine(Usage); return 2; }
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
Raylib.InitWindow(width, height, "bare window");
Raylib.SetTargetFPS(60);
Texture2D picture = default;
Shader copy = default;
uint framebuffer = 0;
if (passes > 0)
{
    var image = Raylib.GenImageGradientLinear(width, height, 0, new Color(10, 20, 60, 255), new Color(40, 10, 30, 255));
    picture = Raylib.LoadTextureFromImage(image);
    Raylib.UnloadImage(image);
    if (shader || blit)
    {
        var target = Native.Target(width, height, inWindowOrder: blit && !rgba);
        if (target.Id == 0) { Console.Error.WriteLine("no framebuffer"); return 1; }
        Raylib.BeginTextureMode(target);
        if (blit)
        {
            // Drawn upside down in GL's terms, so the blit that turns it over copies rows straight.
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.Ortho(0, width, 0, height, 0, 1);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.DisableBackfaceCulling();
        }
        Rlgl.DisableColorBlend();
        Raylib.DrawTexture(picture, 0, 0, Color.White);
        Raylib.EndTextureMode();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Raylib.UnloadTexture(picture);
        picture = target.Texture;
        framebuffer = target.Id;
        if (shader)
            copy = Raylib.LoadShaderFromMemory(null,
                "#version 330\nuniform sampler2D texture0;\nout vec4 finalColor;\n" +
                "void main() { finalColor = texelFetch(texture0, ivec2(gl_FragCoord.xy), 0); }\n");
    }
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
            if (blit)
            {
                Rlgl.BindFramebuffer(Native.ReadFramebuffer, framebuffer);
                Rlgl.BindFramebuffer(Native.DrawFramebuffer, 0);
                Native.rlBlitFramebuffer(0, 0, width, height, 0, height, width, 0, Native.ColorBufferBit);
                Rlgl.BindFramebuffer(Native.Framebuffer, 0);
                continue;
            }
            if (shader) Raylib.BeginShaderMode(copy);
            Raylib.DrawTexture(picture, 0, 0, Color.White);
            if (shader) Raylib.EndShaderMode();
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.EnableColorBlend();
    }
    Raylib.EndDrawing();
}
if (passes > 0) Raylib.UnloadTexture(picture);
if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
if (copy.Id != 0) Raylib.UnloadShader(copy);
foreach (var t in loaded) Raylib.UnloadTexture(t);
Raylib.CloseWindow();
return 0;

static unsafe partial class Native
{
    internal const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    internal const int ColorBufferBit = 0x4000;

    [System.Runtime.InteropServices.LibraryImport("libc")]
    internal static partial int malloc_trim(nuint pad);

    // rlgl's blit with its arguments (the binding declares it without them).
    [System.Runtime.InteropServices.LibraryImport("raylib")]
    internal static partial void rlBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    /// <summary>A colour-only framebuffer of this size; in the window's texel order through raylib's loaded GL entry points.</summary>
    internal static RenderTexture2D Target(int width, int height, bool inWindowOrder)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        uint colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (inWindowOrder)
        {
            var lib = System.Runtime.InteropServices.NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var texImage2D = *(delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>*)System.Runtime.InteropServices.NativeLibrary.GetExport(lib, "glad_glTexImage2D");
            var bindTexture = *(delegate* unmanaged<uint, uint, void>*)System.Runtime.InteropServices.NativeLibrary.GetExport(lib, "glad_glBindTexture");
            bindTexture(0x0DE1, colour);
            texImage2D(0x0DE1, 0, 0x1908, width, height, 0, 0x80E1, 0x1401, null);
            bindTexture(0x0DE1, 0);
        }
        Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo)) return default;
        return new RenderTexture2D { Id = fbo, Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 } };
    }
}
