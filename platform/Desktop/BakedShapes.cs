using System.Numerics;
using Raylib_cs;

namespace NovaPatrol.Desktop;

/// <summary>
/// Rounded boxes (the buttons' pills and the focus frames) that stay put, drawn once into a small
/// picture each and after that put on the window as one quad. On software GL a pill's 16-segment
/// corners and outline were about 200 triangles, and the cost of a screen of buttons followed the
/// triangles, not the pixels: twelve pills cost about a sixth of the idle title's CPU.
/// <para>
/// A picture is drawn with the same calls at the same place within a pixel (the box's position
/// less whole pixels), so the edges fall on the same pixels; what differs is only the rounding of
/// blending the fill and the outline once into the picture and once onto the window, a level or
/// two of 255 on the blended edges. Boxes that move or fade are drawn the plain way (see
/// <see cref="SteadyCache{TKey, TValue}"/>).
/// </para>
/// </summary>
sealed class BakedShapes : IDisposable
{
    internal readonly record struct Key(float FracX, float FracY, float W, float H, float Roundness, int Segments, uint Fill, float LineWidth, uint Line);

    struct Baked
    {
        public uint Fbo, Texture;
        public int Width, Height;
    }

    /// <summary>Set to draw every rounded box the plain way (to compare, or for a GL that misdraws the pictures).</summary>
    public const string PlainVariable = "NOVAPATROL_PLAIN_SHAPES";

    // Two seconds unused, and a box's picture goes; a screen's worth of boxes is far below the cap.
    const int KeepFrames = 120, Capacity = 128;

    // GL's blend factors: the picture is made premultiplied by alpha, as the window's own pictures are.
    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    readonly SteadyCache<Key, Baked> cache = new(KeepFrames, Capacity, Release);
    bool failed = Environment.GetEnvironmentVariable(PlainVariable) is { Length: > 0 } v && v != "0";

    /// <summary>Called once a frame before the UI is drawn.</summary>
    public void NextFrame() => cache.NextFrame();

    /// <summary>
    /// Draws what <c>DrawRectangleRounded(rect, roundness, segments, fill)</c> and then
    /// <c>DrawRectangleRoundedLinesEx(rect, roundness, segments, lineWidth, line)</c> would, inside
    /// the letterbox's scissor, in the plain alpha blending.
    /// </summary>
    public void Draw(Rectangle rect, float roundness, int segments, Color fill, float lineWidth, Color line, Letterbox box)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        if (line.A == 0) lineWidth = 0;
        float ox = MathF.Floor(rect.X), oy = MathF.Floor(rect.Y);
        var key = new Key(rect.X - ox, rect.Y - oy, rect.Width, rect.Height, roundness, segments, Pack(fill), lineWidth, lineWidth > 0 ? Pack(line) : 0);
        Baked baked = default;
        var use = failed ? SteadyCache<Key, Baked>.Use.Plain : cache.Ask(key, out baked);
        if (use == SteadyCache<Key, Baked>.Use.Make)
        {
            if (Bake(key, box, out baked)) cache.Store(key, baked);
            else use = SteadyCache<Key, Baked>.Use.Plain;
        }
        if (use == SteadyCache<Key, Baked>.Use.Plain)
        {
            DrawPlain(rect, roundness, segments, fill, lineWidth, line);
            return;
        }
        int pad = Pad(lineWidth);
        var texture = new Texture2D { Id = baked.Texture, Width = baked.Width, Height = baked.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // A picture made by GL lies bottom row first: drawn with its height turned over.
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, baked.Width, -baked.Height), new Rectangle(ox - pad, oy - pad, baked.Width, baked.Height), Vector2.Zero, 0, Color.White);
        Raylib.EndBlendMode();
    }

    static void DrawPlain(Rectangle rect, float roundness, int segments, Color fill, float lineWidth, Color line)
    {
        if (fill.A > 0) Raylib.DrawRectangleRounded(rect, roundness, segments, fill);
        if (lineWidth > 0) Raylib.DrawRectangleRoundedLinesEx(rect, roundness, segments, lineWidth, line);
    }

    // The outline lies outside the box, lineWidth wide; a pixel more on each side for the edges' rounding.
    static int Pad(float lineWidth) => (int)MathF.Ceiling(lineWidth) + 1;

    static uint Pack(Color c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);
    static Color Unpack(uint c) => new((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));

    bool Bake(in Key key, Letterbox box, out Baked baked)
    {
        int pad = Pad(key.LineWidth);
        int w = (int)MathF.Ceiling(key.FracX + key.W) + 2 * pad, h = (int)MathF.Ceiling(key.FracY + key.H) + 2 * pad;
        baked = default;
        if (!Make(w, h, out baked))
        {
            failed = true;
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        // The letterbox's scissor is in the window's pixels: it has no meaning in the picture.
        Rlgl.DisableScissorTest();
        var target = new RenderTexture2D { Id = baked.Fbo, Texture = new Texture2D { Id = baked.Texture, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 } };
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Colour blended as on the window; alpha adds up as coverage, so the picture is premultiplied.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        DrawPlain(new Rectangle(pad + key.FracX, pad + key.FracY, key.W, key.H), key.Roundness, key.Segments, Unpack(key.Fill), key.LineWidth, Unpack(key.Line));
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Raylib.BeginScissorMode(box.X, box.Y, box.Width, box.Height);
        return true;
    }

    /// <summary>A colour-only target (no depth buffer: a flat shape needs none).</summary>
    static unsafe bool Make(int width, int height, out Baked baked)
    {
        baked = new Baked { Width = width, Height = height };
        baked.Fbo = Rlgl.LoadFramebuffer();
        if (baked.Fbo == 0) return false;
        baked.Texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (baked.Texture != 0)
        {
            Rlgl.FramebufferAttach(baked.Fbo, baked.Texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (Rlgl.FramebufferComplete(baked.Fbo)) return true;
        }
        Release(baked);
        return false;
    }

    static void Release(Baked baked)
    {
        if (baked.Texture != 0) Rlgl.UnloadTexture(baked.Texture);
        if (baked.Fbo != 0) Rlgl.UnloadFramebuffer(baked.Fbo);
    }

    public void Dispose() => cache.Clear();
}
