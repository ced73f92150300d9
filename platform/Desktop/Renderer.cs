using System.Numerics;
using NovaPatrol.Engine;
using Raylib_cs;

namespace NovaPatrol.Desktop;

/// <summary>
/// Draws a world into the letterbox: sprites and particles sorted by depth (larger z farther, then
/// draw order, then spawn order), then the UI on top. Every object is one textured quad; the draw
/// list and its comparer are reused, so a frame allocates nothing.
/// </summary>
public sealed class Renderer : IDisposable
{
    internal struct Item
    {
        public float Z;
        public int Order;
        public long Serial;
        public GameObject Object;
    }

    /// <summary>Farther (larger z) first; then the sprite's draw order; then older spawns first.</summary>
    internal static int DepthOrder(Item a, Item b)
    {
        int c = b.Z.CompareTo(a.Z);
        if (c != 0) return c;
        c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Serial.CompareTo(b.Serial);
    }

    /// <summary>
    /// <see cref="DepthOrder"/> as one number that sorts the same way: the frame sorts these plain
    /// keys, compared inline, rather than calling a comparison through a delegate for every pair.
    /// Depth compares as <see cref="float.CompareTo(float)"/> does: -0 equals 0, and NaN is nearer than everything.
    /// </summary>
    internal static UInt128 DepthKey(float z, int order, long serial)
    {
        // The depth's rank from the smallest up: a float's bits, turned so that they count up through the negatives.
        uint rank = 0;
        if (!float.IsNaN(z))
        {
            uint bits = BitConverter.SingleToUInt32Bits(z == 0 ? 0f : z);
            rank = (bits & 0x80000000u) != 0 ? ~bits : bits | 0x80000000u;
        }
        // Larger depth first, so the rank is turned over.
        ulong high = (ulong)~rank << 32 | (uint)(order ^ int.MinValue);
        return new UInt128(high, (ulong)(serial ^ long.MinValue));
    }

    readonly TextureCache textures;
    readonly QuadBatch quads = new();
    readonly TextCache text;
    readonly BackdropCache backdrops = new();
    readonly BakedShapes shapes = new();
    Item[] items = new Item[1024];
    UInt128[] keys = new UInt128[1024];

    /// <summary>
    /// Added to the world's clock for what moves by it (the star layers' scroll, animated pictures):
    /// a window whose game begins a new world goes on from where the last one was.
    /// </summary>
    public double ClockOffset { get; set; }

    internal Renderer(TextCache.Prepared font, TextureCache textures)
    {
        text = new TextCache(font);
        this.textures = textures;
    }

    public IImageSource? Images { get => textures.Images; set => textures.Images = value; }

    /// <summary>Makes these pictures ready for the GPU on worker threads (the first frame's, while the game loads).</summary>
    public void Prepare(IEnumerable<string> names, bool background = false, bool drawnSmall = false) => textures.Prepare(names, background, drawnSmall);
    public bool PicturesSettled => textures.Settled;
    public string FontPath => text.FontPath;

    /// <summary>Clears the window and draws the world into the letterbox, then its UI.</summary>
    /// <param name="fading">Effects of an ended world, drawn among the world's own by depth.</param>
    public void Draw(World world, Letterbox box, FadingEffects? fading = null)
    {
        textures.UploadReady();
        shapes.NextFrame();
        // A page whose opaque backing hides the whole letterbox: the world and the UI under it never show.
        int covering = UiPainter.Covering(world, box);
        if (covering >= 0)
        {
            ClearBars(box);
            Raylib.BeginScissorMode(box.X, box.Y, box.Width, box.Height);
            UiPainter.Draw(world, box, textures, text, shapes, covering);
            Raylib.EndScissorMode();
            return;
        }
        int n = Collect(world, fading);
        // A backdrop that covers the letterbox with an opaque picture is drawn as if over black but
        // without blending: nothing under it shows, so only the bars around the letterbox are
        // cleared. On software GL a clear is a pass over every pixel, of the depth buffer (which a
        // 2D frame never reads) as well as of the colour.
        bool backdrop = n > 0 && CoversBox(items[0].Object, box);
        if (backdrop) ClearBars(box);
        else Raylib.ClearBackground(Color.Black);
        Raylib.BeginScissorMode(box.X, box.Y, box.Width, box.Height);
        // One blend mode for the whole world, glowing sprites and covering ones alike (see Tint), so
        // that switching between them never ends a batch: pictures are kept premultiplied by alpha.
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        DrawWorld(world, box, n, backdrop);
        Raylib.EndBlendMode();
        UiPainter.Draw(world, box, textures, text, shapes);
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// True when this sprite alone hides the whole letterbox: an opaque picture drawn unturned,
    /// uncut and unblended over every pixel of it.
    /// </summary>
    bool CoversBox(GameObject go, Letterbox box)
    {
        if (go.Sprite is not { Visible: true, Additive: false } s || s.Scroll != Vector2.Zero || s.Frames > 1 || s.Outline.A > 0) return false;
        if (go.Rotation + s.RotationOffset != 0) return false;
        var (at, w, h) = Placement(go, s, box);
        if (!(MathF.Abs(w) > 0 && MathF.Abs(h) > 0)) return false;
        w = MathF.Abs(w) * 0.5f;
        h = MathF.Abs(h) * 0.5f;
        if (at.X - w > box.X || at.X + w < box.X + box.Width || at.Y - h > box.Y || at.Y + h < box.Y + box.Height) return false;
        var e = textures.Get(s.Sprite, false);
        return e.Opaque && !e.Placeholder && e.Frames <= 1;
    }

    /// <summary>Black over the window outside the letterbox (nothing when the letterbox fills it).</summary>
    static void ClearBars(Letterbox box)
    {
        int ww = Raylib.GetScreenWidth(), wh = Raylib.GetScreenHeight();
        if (box.X > 0) Raylib.DrawRectangle(0, 0, box.X, wh, Color.Black);
        if (box.X + box.Width < ww) Raylib.DrawRectangle(box.X + box.Width, 0, ww - box.X - box.Width, wh, Color.Black);
        if (box.Y > 0) Raylib.DrawRectangle(0, 0, ww, box.Y, Color.Black);
        if (box.Y + box.Height < wh) Raylib.DrawRectangle(0, box.Y + box.Height, ww, wh - box.Y - box.Height, Color.Black);
    }

    /// <summary>Only the UI of <paramref name="world"/>, over what is drawn already.</summary>
    public void DrawUi(World world, Letterbox box)
    {
        Raylib.BeginScissorMode(box.X, box.Y, box.Width, box.Height);
        UiPainter.Draw(world, box, textures, text, shapes);
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// One line of the window's own across the letterbox on a dark band, centred <paramref name="at"/>
    /// of the height from the bottom and kept inside (0: along the bottom edge).
    /// </summary>
    public void DrawNotice(string line, Letterbox box, float at)
    {
        var entry = text.Get(line);
        float size = Math.Max(12f, box.Height / 686f * 16f);
        Vector2 measure = entry.BaseMeasure * (size / TextCache.BaseSize);
        float scale = measure.X > box.Width - 16 ? (box.Width - 16) / measure.X : 1f;
        size *= scale;
        measure *= scale;
        float band = measure.Y + 10;
        float top = Math.Clamp(box.Y + box.Height * (1 - at) - band * 0.5f, box.Y, box.Y + box.Height - band);
        Raylib.DrawRectangle(box.X, (int)top, box.Width, (int)band, new Color(0, 0, 0, 190));
        text.Draw(entry, new Vector2(box.X + (box.Width - measure.X) * 0.5f, top + 5), size, Color.White);
    }

    /// <summary>The sprites and particles to draw this frame, farthest first, in <see cref="items"/>.</summary>
    int Collect(World world, FadingEffects? fading)
    {
        var objects = world.Objects;
        int n = 0;
        for (int i = 0; i < objects.Count; i++) n = Add(objects[i], n);
        if (fading != null)
            for (int i = 0; i < fading.Count; i++) n = AddTree(fading[i], n);
        keys.AsSpan(0, n).Sort(items.AsSpan(0, n));
        return n;
    }

    // A world lists children among its objects; an ended world's effect brings its own.
    int AddTree(GameObject go, int n)
    {
        n = Add(go, n);
        for (int i = 0; i < go.Children.Count; i++) n = AddTree(go.Children[i], n);
        return n;
    }

    int Add(GameObject go, int n)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return n;
        bool sprite = go.Sprite is { Visible: true };
        bool particles = go.Particles is { AliveCount: > 0 };
        if (!sprite && !particles) return n;
        if (n == items.Length)
        {
            Array.Resize(ref items, n * 2);
            Array.Resize(ref keys, n * 2);
        }
        var item = new Item { Z = go.Position.Z, Order = go.Sprite?.Order ?? 0, Serial = go.Serial, Object = go };
        keys[n] = DepthKey(item.Z, item.Order, item.Serial);
        items[n] = item;
        return n + 1;
    }

    void DrawWorld(World world, Letterbox box, int n, bool backdrop)
    {
        double clock = ClockOffset + world.Time.UnscaledTime;
        double now = world.Time.UnscaledTime;
        var view = world.View;
        // The shake moves everything but the covering backdrop, which is far away.
        var moved = view.Offset(now) * box.PixelsPerUnit;
        shake = new Vector2(moved.X, -moved.Y);
        flashScale = view.FlashScale;
        for (int i = 0; i < n; i++)
        {
            var go = items[i].Object;
            if (i == 0 && backdrop) DrawBackdrop(go, go.Sprite!, box);
            else if (go.Sprite is { Visible: true } s) DrawSprite(go, s, box, clock, now);
            if (go.Particles is { AliveCount: > 0 } p) DrawParticles(go, p, box);
            items[i].Object = null!;
        }
        quads.Flush();
    }

    // This frame's shake in window pixels, and the strength flashes show at.
    Vector2 shake;
    float flashScale = 1f;

    /// <summary>The sprite's centre in the window and its size in pixels (negative when mirrored).</summary>
    static (Vector2 At, float W, float H) Placement(GameObject go, SpriteRenderer s, Letterbox box)
    {
        Vector3 pos = go.Position;
        Vector3 scale = go.LossyScale;
        return (box.ToWindow(pos.X, pos.Y), s.Size.X * scale.X * box.PixelsPerUnit, s.Size.Y * scale.Y * box.PixelsPerUnit);
    }

    /// <summary>
    /// A sprite that passed <see cref="CoversBox"/>, written without blending: the same colours as
    /// blending it over black, since its tint (premultiplied) is all that reaches the pixel. Copied
    /// from a picture of it drawn once, where the GL allows (see <see cref="BackdropCache"/>).
    /// </summary>
    void DrawBackdrop(GameObject go, SpriteRenderer s, Letterbox box)
    {
        var (at, w, h) = Placement(go, s, box);
        var e = textures.Get(s.Sprite, false);
        var src = e.Source;
        if (w < 0) { w = -w; src.Width = -src.Width; }
        if (h < 0) { h = -h; src.Height = -src.Height; }
        textures.Magnified(e, MathF.Max(MathF.Abs(src.Width) / w, MathF.Abs(src.Height) / h) <= 1);
        var tint = Tint(Multiply(s.Color, e.Tint), false);
        tint.A = 255;
        var dest = new Rectangle(at.X, at.Y, w, h);
        if (backdrops.Draw(e.Texture, src, dest, tint, box)) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(e.Texture, src, dest, new Vector2(w * 0.5f, h * 0.5f), 0, tint);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    void DrawSprite(GameObject go, SpriteRenderer s, Letterbox box, double clock, double now)
    {
        var (at, w, h) = Placement(go, s, box);
        at += shake;
        if (w == 0 || h == 0) return;
        // Off the screen (bonuses waiting above it, shots leaving it): not drawn, and not uploaded yet.
        float reach = (MathF.Abs(w) + MathF.Abs(h)) * 0.5f;
        if (at.X + reach < box.X || at.X - reach > box.X + box.Width || at.Y + reach < box.Y || at.Y - reach > box.Y + box.Height) return;
        bool scrolls = s.Scroll != Vector2.Zero;
        var e = textures.Get(s.Sprite, scrolls);
        int frames = s.Frames > 1 ? s.Frames : e.Frames;
        if (e.FullSizeLeftOut) e = textures.Sharp(s.Sprite, e, MathF.Max(e.Source.Width / frames / MathF.Abs(w), e.Source.Height / MathF.Abs(h)));

        var src = e.Source;
        if (frames > 1 && !e.Placeholder)
        {
            src.Width /= frames;
            int frame = s.Fps > 0 ? (int)((long)(clock * s.Fps) % frames) : 0;
            src.X += frame * src.Width;
        }
        if (scrolls && !e.Placeholder)
        {
            // The scroll is the picture's own drift in world directions: [0, -0.03] slides it down.
            src.X -= (float)(clock * s.Scroll.X % 1.0) * src.Width;
            src.Y += (float)(clock * s.Scroll.Y % 1.0) * src.Height;
        }
        if (w < 0) { w = -w; src.Width = -src.Width; }
        if (h < 0) { h = -h; src.Height = -src.Height; }

        if (s.Outline.A > 0)
        {
            // The protected ship's steady ring (reduced flashing), under the picture.
            float r = MathF.Max(w, h) * 0.58f;
            quads.Flush();
            Raylib.DrawRing(at, r - MathF.Max(2, r * 0.09f), r, 0, 360, 48, Tint(ToColor(s.Outline), false));
        }
        var tint = Tint(Multiply(s.Color, e.Tint), s.Additive);
        if (scrolls && s.Additive && frames <= 1 && go.Rotation + s.RotationOffset == 0 && src.Width > 0 && src.Height > 0)
        {
            // Texels per pixel: at most 1, each fragment reads only the full-size level; up to 2, the next too.
            float texelsPerPixel = MathF.Max(src.Width / w, src.Height / h);
            var patches = texelsPerPixel <= 1 ? e.Patches : texelsPerPixel <= 2 ? e.WidePatches : null;
            if (patches != null)
            {
                textures.Magnified(e, texelsPerPixel <= 1);
                DrawPatches(e.Texture, patches, src, new Rectangle(at.X - w * 0.5f, at.Y - h * 0.5f, w, h), tint);
                return;
            }
        }
        // Screen y points down, so counter-clockwise world turns are clockwise on screen.
        quads.Draw(e.Texture, src, new Rectangle(at.X, at.Y, w, h), new Vector2(w * 0.5f, h * 0.5f), -(go.Rotation + s.RotationOffset), tint);
        // A hit: the picture's own light added once more over it, fading.
        float flash = s.FlashAt(now) * flashScale;
        if (flash > 0)
            quads.Draw(e.Texture, src, new Rectangle(at.X, at.Y, w, h), new Vector2(w * 0.5f, h * 0.5f), -(go.Rotation + s.RotationOffset),
                Tint(new Color((byte)255, (byte)255, (byte)255, Byte(flash)), true));
    }

    /// <summary>
    /// Draws a wrapping picture's lit boxes where the whole picture, shifted by its scroll, would put
    /// them: each box at its place modulo the picture's size, cut at the quad's edges, the part cut
    /// off drawn again on the other side.
    /// </summary>
    void DrawPatches(Texture2D texture, Rectangle[] patches, Rectangle src, Rectangle quad, Color tint)
    {
        float tw = src.Width, th = src.Height;
        float kx = quad.Width / tw, ky = quad.Height / th;
        for (int i = 0; i < patches.Length; i++)
        {
            var p = patches[i];
            float u = Wrap(p.X - src.X, tw), v = Wrap(p.Y - src.Y, th);
            for (int cx = 0; cx < 2; cx++)
            {
                float u0 = cx == 0 ? u : u - tw;
                if (u0 + p.Width <= 0 || u0 >= tw) continue;
                for (int cy = 0; cy < 2; cy++)
                {
                    float v0 = cy == 0 ? v : v - th;
                    if (v0 + p.Height <= 0 || v0 >= th) continue;
                    float a0 = MathF.Max(u0, 0), a1 = MathF.Min(u0 + p.Width, tw);
                    float b0 = MathF.Max(v0, 0), b1 = MathF.Min(v0 + p.Height, th);
                    var part = new Rectangle(p.X + (a0 - u0), p.Y + (b0 - v0), a1 - a0, b1 - b0);
                    var dest = new Rectangle(quad.X + a0 * kx, quad.Y + b0 * ky, (a1 - a0) * kx, (b1 - b0) * ky);
                    quads.Draw(texture, part, dest, Vector2.Zero, 0, tint);
                }
            }
        }
    }

    static float Wrap(float x, float period)
    {
        float r = x % period;
        return r < 0 ? r + period : r;
    }

    /// <summary>
    /// An effect's particles, scaled about the effect's place by its object's scale: an explosion is
    /// spawned as large as what blew up.
    /// </summary>
    void DrawParticles(GameObject go, ParticleEmitter emitter, Letterbox box)
    {
        var settings = emitter.Settings;
        var e = textures.Get(settings.Sprite, false);
        float scale = MathF.Abs(go.LossyScale.X);
        var origin = go.Position;
        // Particles keep their picture's shape (a spark is long and thin): the size is its height.
        float aspect = e.Placeholder || e.Source.Height <= 0 ? 1f : e.Source.Width / e.Source.Height;
        var alive = emitter.Alive;
        for (int i = 0; i < alive.Length; i++)
        {
            ref readonly var p = ref alive[i];
            float t = p.Life > 0 ? Math.Clamp(p.Age / p.Life, 0, 1) : 1;
            float size = settings.SizeAt(t) * box.PixelsPerUnit * scale;
            if (size <= 0) continue;
            var straight = ParticleEmitter.Lerp(settings.ColorStart, settings.ColorEnd, t);
            if (settings.Flash) straight = straight.WithAlpha(straight.A * flashScale);
            var tinted = Multiply(straight, e.Tint);
            if (tinted.A == 0) continue;
            var colour = Tint(tinted, settings.Additive);
            var at = box.ToWindow(origin.X + (p.Position.X - origin.X) * scale, origin.Y + (p.Position.Y - origin.Y) * scale) + shake;
            float w = size * aspect;
            if (e.FullSizeLeftOut) e = textures.Sharp(settings.Sprite, e, e.Source.Height / size);
            quads.Draw(e.Texture, e.Source, new Rectangle(at.X, at.Y, w, size), new Vector2(w * 0.5f, size * 0.5f), -p.Rotation, colour);
        }
    }

    /// <summary>
    /// The vertex colour that draws a premultiplied picture as the plain tint would draw it straight:
    /// the tint's colour times its alpha, and for a glowing sprite an alpha of 0, which with the
    /// premultiplied blend adds its light and covers nothing, exactly as additive blending does.
    /// </summary>
    internal static Color Tint(Color straight, bool additive)
    {
        int a = straight.A;
        return new Color((byte)((straight.R * a + 127) / 255), (byte)((straight.G * a + 127) / 255), (byte)((straight.B * a + 127) / 255), additive ? (byte)0 : (byte)a);
    }

    internal static Color ToColor(Rgba c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    static Color Multiply(Rgba c, Color tint) =>
        new(Byte(c.R * tint.R / 255f), Byte(c.G * tint.G / 255f), Byte(c.B * tint.B / 255f), Byte(c.A * tint.A / 255f));

    static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public void Dispose()
    {
        backdrops.Dispose();
        shapes.Dispose();
        quads.Dispose();
        textures.Dispose();
        text.Dispose();
    }
}
