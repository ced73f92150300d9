using System.Diagnostics;
using System.Numerics;
using NovaPatrol.Desktop;
using NovaPatrol.Engine;
using NovaPatrol.Game;
using Raylib_cs;

namespace NovaPatrol.DrawBench;

/// <summary>
/// What a program written straight on Raylib-cs does: each picture its own texture as loaded (no
/// mipmap levels), one DrawTexturePro per sprite in depth order, the blend mode switched as needed.
/// </summary>
sealed unsafe class Bare : IDisposable
{
    readonly Dictionary<string, (Texture2D Texture, int Width, int Height)> textures = new(StringComparer.Ordinal);
    readonly IImageSource images;

    public Bare(IImageSource images) => this.images = images;

    (Texture2D Texture, int Width, int Height) Texture(string name)
    {
        if (textures.TryGetValue(name, out var t)) return t;
        var image = images.Load(name) ?? throw new InvalidOperationException($"no picture {name}");
        fixed (byte* p = image.Rgba)
        {
            var raw = new Image { Data = p, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = (Raylib.LoadTextureFromImage(raw), image.Width, image.Height);
        }
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        textures[name] = t;
        return t;
    }

    /// <summary>Farther first (larger z), then in the order made, as the game's renderer sorts.</summary>
    public static int[] DepthOrder(Crowd.Sprite[] sprites) =>
        [.. Enumerable.Range(0, sprites.Length).OrderByDescending(i => sprites[i].Z).ThenBy(i => i)];

    /// <param name="onePicture">Every sprite drawn with the first one's picture: one texture, so one batch.</param>
    public void Frame(Crowd.Sprite[] sprites, int[] order, Letterbox box, Tally? tally, bool onePicture = false)
    {
        tally?.Begin();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Draw(sprites, order, box, onePicture);
        Rlgl.DrawRenderBatchActive();
        tally?.Drawn();
        Raylib.EndDrawing();
        tally?.End();
    }

    void Draw(Crowd.Sprite[] sprites, int[] order, Letterbox box, bool onePicture = false)
    {
        bool additive = false;
        foreach (int i in order)
        {
            var s = sprites[i];
            if (onePicture) s = s with { Name = sprites[0].Name, Frames = sprites[0].Frames, Additive = false };
            var (texture, tw, th) = Texture(s.Name);
            if (s.Additive != additive)
            {
                if (additive) Raylib.EndBlendMode();
                if (s.Additive) Raylib.BeginBlendMode(BlendMode.Additive);
                additive = s.Additive;
            }
            float w = s.Size.X * box.PixelsPerUnit, h = s.Size.Y * box.PixelsPerUnit;
            var at = box.ToWindow(s.At.X, s.At.Y);
            var src = new Rectangle(0, 0, tw / (float)s.Frames, th);
            Raylib.DrawTexturePro(texture, src, new Rectangle(at.X, at.Y, w, h), new Vector2(w / 2, h / 2), -s.Turn, Color.White);
        }
        if (additive) Raylib.EndBlendMode();
    }

    /// <summary>A bare window that shows one frame; prints how long after the process started it was shown.</summary>
    public static int FirstFrame(int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        using var self = Process.GetCurrentProcess();
        Console.Error.WriteLine($"startup: first frame shown {(DateTime.Now - self.StartTime).TotalMilliseconds:0} ms after the process started");
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// A bare program drawing what the game draws in play, at 60 frames a second for a while: the
    /// backdrop, the two star layers as whole scrolling quads, and the game's count of sprites.
    /// For its peak memory beside the game's.
    /// </summary>
    public static int Hold(int width, int height, double seconds, int sprites)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, "bare");
        Raylib.SetTargetFPS(60);
        var images = new GameImageSource(AssetFolder.Locate(null), RaylibImageFile.Read, new MemoryErrorLog());
        using var bare = new Bare(images);
        var crowd = Crowd.Make(sprites);
        var order = DepthOrder(crowd);
        var box = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), 0.7f);
        var layers = new[] { ("background", 0f, false), ("starsFar", -0.012f, true), ("starsNear", -0.035f, true) };
        foreach (var (name, _, _) in layers) Raylib.SetTextureWrap(bare.Texture(name).Texture, TextureWrap.Repeat);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            foreach (var (name, scroll, additive) in layers)
            {
                var (texture, tw, th) = bare.Texture(name);
                if (additive) Raylib.BeginBlendMode(BlendMode.Additive);
                float shift = (float)(clock.Elapsed.TotalSeconds * scroll % 1.0) * th;
                Raylib.DrawTexturePro(texture, new Rectangle(0, shift, tw, th), new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0, Color.White);
                if (additive) Raylib.EndBlendMode();
            }
            bare.Draw(crowd, order, box);
            Raylib.EndDrawing();
        }
        // The textures go while GL is still there: unloading them after the window closed crashed the exit.
        bare.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) Raylib.UnloadTexture(t.Texture);
        textures.Clear();
    }
}
