using NovaPatrol.Engine;
using Raylib_cs;

namespace NovaPatrol.Desktop;

/// <summary>
/// Sprite pictures on the GPU, uploaded on first use. Pictures are packed into shared atlas pages so
/// that a frame draws in few batches; scrolling pictures (star layers) get a texture of their own so
/// they can wrap. A name the image source does not know becomes a flat quad in a colour of its own.
/// </summary>
sealed unsafe class TextureCache : IDisposable
{
    const int PageSize = 2048;
    const int Padding = 4;
    const int MaxPacked = 1024;

    public struct Entry
    {
        public Texture2D Texture;
        /// <summary>The whole picture (every frame of a strip) on its texture.</summary>
        public Rectangle Source;
        public int Frames;
        public bool Placeholder;
        public Color Tint;
    }

    sealed class Page
    {
        public Texture2D Texture;
        public int ShelfY, ShelfHeight, CursorX;
        public bool Dirty;
    }

    readonly Dictionary<string, Entry> packed = new(StringComparer.Ordinal);
    readonly Dictionary<string, Entry> wrapping = new(StringComparer.Ordinal);
    readonly List<Page> pages = new();
    readonly List<Texture2D> own = new();
    Entry white;

    public IImageSource? Images { get; set; }

    public TextureCache()
    {
        byte[] px = new byte[8 * 8 * 4];
        Array.Fill(px, (byte)255);
        white = Pack(new ImageData(8, 8, px));
        // Sample the middle of the block so filtering never reaches its transparent border.
        white.Source = new Rectangle(white.Source.X + 2, white.Source.Y + 2, 4, 4);
        Flush();
    }

    /// <summary>A 1x1-looking white quad for bars and panels.</summary>
    public Entry White => white;

    public Entry Get(string name, bool wrap)
    {
        var table = wrap ? wrapping : packed;
        if (table.TryGetValue(name, out var e)) return e;
        var image = Images?.Load(name);
        if (image == null || image.Width <= 0 || image.Height <= 0 || image.Rgba.Length < image.Width * image.Height * 4)
        {
            e = white;
            e.Placeholder = true;
            e.Tint = PlaceholderColour(name);
        }
        else if (wrap || image.Width > MaxPacked || image.Height > MaxPacked) e = OwnTexture(image, wrap);
        else e = Pack(image);
        table[name] = e;
        return e;
    }

    /// <summary>Regenerates the mipmaps of pages that gained pictures this frame.</summary>
    public void Flush()
    {
        for (int i = 0; i < pages.Count; i++)
        {
            var p = pages[i];
            if (!p.Dirty) continue;
            Raylib.GenTextureMipmaps(ref p.Texture);
            p.Dirty = false;
        }
    }

    Entry Pack(ImageData image)
    {
        int w = image.Width + Padding * 2, h = image.Height + Padding * 2;
        Page? page = null;
        int place = 0;
        for (int i = 0; i < pages.Count && page == null; i++)
            if ((place = Fits(pages[i], w, h)) != 0) page = pages[i];
        if (page == null)
        {
            page = NewPage();
            pages.Add(page);
            place = 1;
        }
        if (place == 2)
        {
            page.ShelfY += page.ShelfHeight;
            page.ShelfHeight = 0;
            page.CursorX = 0;
        }
        int x = page.CursorX + Padding, y = page.ShelfY + Padding;
        page.CursorX += w;
        page.ShelfHeight = Math.Max(page.ShelfHeight, h);
        fixed (byte* data = image.Rgba)
            Raylib.UpdateTextureRec(page.Texture, new Rectangle(x, y, image.Width, image.Height), data);
        page.Dirty = true;
        return new Entry
        {
            Texture = page.Texture,
            Source = new Rectangle(x, y, image.Width, image.Height),
            Frames = Math.Max(1, image.Frames),
            Tint = Color.White,
        };
    }

    /// <summary>0: no room; 1: on the current shelf; 2: on a new shelf.</summary>
    static int Fits(Page p, int w, int h)
    {
        if (p.CursorX + w <= PageSize && p.ShelfY + Math.Max(p.ShelfHeight, h) <= PageSize) return 1;
        return p.ShelfY + p.ShelfHeight + h <= PageSize && w <= PageSize ? 2 : 0;
    }

    static Page NewPage()
    {
        Image blank = Raylib.GenImageColor(PageSize, PageSize, new Color(0, 0, 0, 0));
        var tex = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return new Page { Texture = tex };
    }

    Entry OwnTexture(ImageData image, bool wrap)
    {
        Texture2D tex;
        fixed (byte* data = image.Rgba)
        {
            var img = new Image { Data = data, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, wrap ? TextureWrap.Repeat : TextureWrap.Clamp);
        own.Add(tex);
        return new Entry
        {
            Texture = tex,
            Source = new Rectangle(0, 0, image.Width, image.Height),
            Frames = Math.Max(1, image.Frames),
            Tint = Color.White,
        };
    }

    /// <summary>A steady, saturated colour from the name, so each missing picture is told apart.</summary>
    static Color PlaceholderColour(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        float hue = (h % 360) / 60f;
        float x = 1 - MathF.Abs(hue % 2 - 1);
        (float r, float g, float b) = (int)hue switch
        {
            0 => (1f, x, 0f), 1 => (x, 1f, 0f), 2 => (0f, 1f, x), 3 => (0f, x, 1f), 4 => (x, 0f, 1f), _ => (1f, 0f, x),
        };
        return new Color((byte)(60 + r * 195), (byte)(60 + g * 195), (byte)(60 + b * 195), (byte)220);
    }

    public void Dispose()
    {
        foreach (var p in pages) Raylib.UnloadTexture(p.Texture);
        foreach (var t in own) Raylib.UnloadTexture(t);
        pages.Clear();
        own.Clear();
    }
}
