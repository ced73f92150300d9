using System.Numerics;
using Raylib_cs;

namespace NovaPatrol.Desktop;

/// <summary>
/// The UI's pieces that stay put (a button's pill with its label, a focus frame, a text with its
/// shadow, the logo and the gauges' pictures at the size they are shown), drawn once into a small picture each and after that put on the window as one quad. On
/// software GL a pill's 16-segment corners and outline were about 200 triangles, and the cost of a
/// screen of buttons followed the triangles, not the pixels: twelve pills cost about a sixth of the
/// idle title's CPU; each text's letters were sampled through the font's mipmap levels twice over.
/// <para>
/// A picture is drawn with the same calls at the same place within a pixel (the position less whole
/// pixels), so the edges fall on the same pixels; what differs is only the rounding of blending
/// the pieces once into the picture and once onto the window, a level or two of 255 on the letters'
/// and the outlines' blended edges. Pieces that move or fade are drawn the plain way (see
/// <see cref="SteadyCache{TKey, TValue}"/>).
/// </para>
/// </summary>
sealed class BakedShapes : IDisposable
{
    /// <summary>What a picture shows, in its own pixels (from its top left corner).</summary>
    internal readonly record struct Key(
        int Width, int Height,
        float BoxX, float BoxY, float BoxW, float BoxH, float Roundness, int Segments, uint Fill, float LineWidth, uint Line,
        byte[]? Text, float TextX, float TextY, float TextSize, uint TextColour, float ShadowOffset, uint Shadow, bool Outline);

    struct Baked
    {
        public uint Fbo, Texture;
    }

    /// <summary>Set to draw every rounded box and text the plain way (to compare, or for a GL that misdraws the pictures).</summary>
    public const string PlainVariable = "NOVAPATROL_PLAIN_SHAPES";

    // Two seconds unused, and a picture goes; a screen's worth of buttons and texts is far below the cap.
    const int KeepFrames = 120, Capacity = 160;

    // GL's blend factors: the picture is made premultiplied by alpha, as the window's own pictures are.
    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    readonly SteadyCache<Key, Baked> cache = new(KeepFrames, Capacity, Release);
    bool failed = Environment.GetEnvironmentVariable(PlainVariable) is { Length: > 0 } v && v != "0";

    /// <summary>Called once a frame before the UI is drawn.</summary>
    public void NextFrame()
    {
        cache.NextFrame();
        pictures.NextFrame();
    }

    /// <summary>
    /// Draws what <c>DrawRectangleRounded(rect, roundness, segments, fill)</c> and then
    /// <c>DrawRectangleRoundedLinesEx(rect, roundness, segments, lineWidth, line)</c> would, inside
    /// the letterbox's scissor, in the plain alpha blending.
    /// </summary>
    public void Draw(Rectangle rect, float roundness, int segments, Color fill, float lineWidth, Color line, Letterbox box) =>
        Draw(rect, roundness, segments, fill, lineWidth, line, null, default, default, 0, default, 0, default, false, box);

    /// <summary>
    /// The rounded box (none where <paramref name="rect"/> is empty), then the text's shadow
    /// <paramref name="shadowOffset"/> pixels right and down (none at 0), or with
    /// <paramref name="outline"/> an outline of eight copies that far around it, then the text, as
    /// the plain calls would draw them one after the other.
    /// </summary>
    public void Draw(Rectangle rect, float roundness, int segments, Color fill, float lineWidth, Color line,
        TextCache? text, in TextCache.Entry entry, Vector2 textAt, float textSize, Color textColour, float shadowOffset, Color shadow, bool outline, Letterbox box)
    {
        bool hasBox = rect.Width > 0 && rect.Height > 0;
        if (!hasBox) fill = line = default;
        if (line.A == 0) lineWidth = 0;
        bool hasText = text != null && entry.Utf8 != null && textSize >= 1;
        if (!hasText) textColour = default;
        if (shadow.A == 0) shadowOffset = 0;
        if (!hasBox && !hasText) return;
        // The picture's extent: the outline lies outside the box, lineWidth wide; a text's letters
        // may reach past its measured size by their padding in the font's atlas.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        if (hasBox)
        {
            x0 = rect.X - lineWidth; y0 = rect.Y - lineWidth;
            x1 = rect.X + rect.Width + lineWidth; y1 = rect.Y + rect.Height + lineWidth;
        }
        if (hasText)
        {
            Vector2 measure = entry.BaseMeasure * (textSize / TextCache.BaseSize);
            float reach = (TextCache.GlyphPadding + 8) * textSize / TextCache.BaseSize;
            float before = outline ? shadowOffset : 0;
            x0 = MathF.Min(x0, textAt.X - reach - before); y0 = MathF.Min(y0, textAt.Y - reach - before);
            x1 = MathF.Max(x1, textAt.X + measure.X + reach + shadowOffset); y1 = MathF.Max(y1, textAt.Y + measure.Y + reach + shadowOffset);
        }
        float ox = MathF.Floor(x0) - 1, oy = MathF.Floor(y0) - 1;
        int w = (int)(MathF.Ceiling(x1) + 1 - ox), h = (int)(MathF.Ceiling(y1) + 1 - oy);
        var key = new Key(w, h,
            hasBox ? rect.X - ox : 0, hasBox ? rect.Y - oy : 0, hasBox ? rect.Width : 0, hasBox ? rect.Height : 0,
            hasBox ? roundness : 0, hasBox ? segments : 0, Pack(fill), lineWidth, Pack(line),
            hasText ? entry.Utf8 : null, hasText ? textAt.X - ox : 0, hasText ? textAt.Y - oy : 0, hasText ? textSize : 0,
            Pack(textColour), shadowOffset, shadowOffset > 0 ? Pack(shadow) : 0, outline && shadowOffset > 0);
        Baked baked = default;
        var use = failed || w > MaxSide || h > MaxSide ? SteadyCache<Key, Baked>.Use.Plain : cache.Ask(key, out baked);
        if (use == SteadyCache<Key, Baked>.Use.Make)
        {
            if (Bake(key, text, entry, box, out baked)) cache.Store(key, baked);
            else use = SteadyCache<Key, Baked>.Use.Plain;
        }
        if (use == SteadyCache<Key, Baked>.Use.Plain)
        {
            DrawPlain(key, ox, oy, text, entry);
            return;
        }
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Copy(baked, ox, oy, w, h);
        Raylib.EndBlendMode();
    }

    // Larger than any button or line of text; a window-sized picture would cost more than it saves.
    const int MaxSide = 1024;

    /// <summary>The plain calls, with the key's picture corner at (<paramref name="ox"/>, <paramref name="oy"/>).</summary>
    static void DrawPlain(in Key key, float ox, float oy, TextCache? text, in TextCache.Entry entry)
    {
        if (key.BoxW > 0)
        {
            var rect = new Rectangle(ox + key.BoxX, oy + key.BoxY, key.BoxW, key.BoxH);
            if (key.Fill >> 24 != 0) Raylib.DrawRectangleRounded(rect, key.Roundness, key.Segments, Unpack(key.Fill));
            if (key.LineWidth > 0) Raylib.DrawRectangleRoundedLinesEx(rect, key.Roundness, key.Segments, key.LineWidth, Unpack(key.Line));
        }
        if (key.Text == null || text == null) return;
        var at = new Vector2(ox + key.TextX, oy + key.TextY);
        if (key.Outline)
            for (int k = 0; k < UiPainter.Around.Length; k++) text.Draw(entry, at + UiPainter.Around[k] * key.ShadowOffset, key.TextSize, Unpack(key.Shadow));
        else if (key.ShadowOffset > 0) text.Draw(entry, at + new Vector2(key.ShadowOffset, key.ShadowOffset), key.TextSize, Unpack(key.Shadow));
        text.Draw(entry, at, key.TextSize, Unpack(key.TextColour));
    }

    static uint Pack(Color c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);
    static Color Unpack(uint c) => new((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));

    bool Bake(in Key key, TextCache? text, in TextCache.Entry entry, Letterbox box, out Baked baked)
    {
        if (!BeginBake(key.Width, key.Height, out baked)) return false;
        // Colour blended as on the window; alpha adds up as coverage, so the picture is premultiplied.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        DrawPlain(key, 0, 0, text, entry);
        EndBake(box);
        return true;
    }

    /// <summary>A new picture of that size, cleared, drawn into from here on (false, and no more pictures, where the GL cannot).</summary>
    bool BeginBake(int width, int height, out Baked baked)
    {
        if (!Make(width, height, out baked))
        {
            failed = true;
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        // The letterbox's scissor is in the window's pixels: it has no meaning in the picture.
        Rlgl.DisableScissorTest();
        var target = new RenderTexture2D { Id = baked.Fbo, Texture = new Texture2D { Id = baked.Texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 } };
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        return true;
    }

    static void EndBake(Letterbox box)
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Raylib.BeginScissorMode(box.X, box.Y, box.Width, box.Height);
    }

    /// <summary>A picture of the game's own as the UI places it: its source, its place, its tint.</summary>
    internal readonly record struct PictureKey(uint Texture, int Remade, float SrcX, float SrcY, float SrcW, float SrcH, float X, float Y, float W, float H, uint Tint, int Width, int Height);

    readonly SteadyCache<PictureKey, Baked> pictures = new(KeepFrames, Capacity, Release);

    /// <summary>
    /// Draws what <c>DrawTexturePro(texture, src, dest, (0, 0), 0, tint)</c> would in the
    /// premultiplied blend. Baked, the picture is sampled once at its size and then copied texel
    /// for texel: into a cleared picture the premultiplied blend leaves the sampled colour as it
    /// is, so the window gets the same pixels, without filtering a magnified or shrunk picture anew
    /// every frame.
    /// </summary>
    /// <param name="remade">The picture cache's <see cref="TextureCache.Remade"/>: a texture's name alone may come back for another.</param>
    public void DrawPicture(Texture2D texture, int remade, Rectangle src, Rectangle dest, Color tint, Letterbox box)
    {
        if (dest.Width <= 0 || dest.Height <= 0) return;
        float ox = MathF.Floor(dest.X), oy = MathF.Floor(dest.Y);
        int w = (int)(MathF.Ceiling(dest.X + dest.Width) - ox), h = (int)(MathF.Ceiling(dest.Y + dest.Height) - oy);
        var key = new PictureKey(texture.Id, remade, src.X, src.Y, src.Width, src.Height, dest.X - ox, dest.Y - oy, dest.Width, dest.Height, Pack(tint), w, h);
        Baked baked = default;
        var use = failed || w > MaxSide || h > MaxSide ? SteadyCache<PictureKey, Baked>.Use.Plain : pictures.Ask(key, out baked);
        if (use == SteadyCache<PictureKey, Baked>.Use.Make)
        {
            if (BeginBake(w, h, out baked))
            {
                Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
                Raylib.DrawTexturePro(texture, src, new Rectangle(key.X, key.Y, key.W, key.H), Vector2.Zero, 0, tint);
                EndBake(box);
                pictures.Store(key, baked);
            }
            else use = SteadyCache<PictureKey, Baked>.Use.Plain;
        }
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        if (use == SteadyCache<PictureKey, Baked>.Use.Plain) Raylib.DrawTexturePro(texture, src, dest, Vector2.Zero, 0, tint);
        else Copy(baked, ox, oy, w, h);
        Raylib.EndBlendMode();
    }

    static void Copy(Baked baked, float x, float y, int w, int h)
    {
        var texture = new Texture2D { Id = baked.Texture, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // A picture made by GL lies bottom row first: drawn with its height turned over.
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, w, -h), new Rectangle(x, y, w, h), Vector2.Zero, 0, Color.White);
    }

    /// <summary>A colour-only target (no depth buffer: a flat picture needs none).</summary>
    static unsafe bool Make(int width, int height, out Baked baked)
    {
        baked = default;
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

    public void Dispose()
    {
        cache.Clear();
        pictures.Clear();
    }
}
