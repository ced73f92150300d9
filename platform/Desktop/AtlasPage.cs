using NovaPatrol.Engine;
using Raylib_cs;

namespace NovaPatrol.Desktop;

/// <summary>
/// Pictures packed side by side into one texture, so sprites of different pictures draw in one
/// batch: raylib starts a new draw call at every change of texture, and on software GL each call
/// costs far more than its quads. Built on a worker, mipmap levels and all; the main thread only
/// uploads it. Each picture sits in a cell aligned to <see cref="Align"/> texels with its edge
/// texels copied out into a gutter around it, so filtering and the first mipmap levels never
/// reach into a neighbour and the edges look as a texture of its own clamped at its edge would.
/// A page of pictures always drawn at under two thirds of their size may leave out its full-size
/// level (see <see cref="FullSizeLeftOut"/>): drawn that small, the GL never reads it.
/// </summary>
sealed class AtlasPage : IDisposable
{
    public const int Align = 8;
    const int Gutter = 8;
    // Pictures larger than this keep a texture of their own (backdrops, the logo, the house ad).
    public const int Largest = 512;
    const int Widest = 2048;

    /// <summary>The size of the page's first level: half the packed size when the full-size level is left out.</summary>
    public int Width { get; private init; }
    public int Height { get; private init; }
    /// <summary>
    /// The page starts at the half-size level. Its levels are the same texels as the full page's
    /// from the second level down, so every sprite the GL would have drawn from them looks the same;
    /// only a sprite drawn at under about √2 of its texels a pixel needs the level left out.
    /// </summary>
    public bool FullSizeLeftOut { get; private init; }
    /// <summary>The page's texels, every mipmap level, premultiplied by alpha; gone once on the GPU.</summary>
    public NativeBuffer Data { get; private init; } = null!;
    public int Levels { get; private init; }
    /// <summary>Where each packed picture lies on the page, in the texels of its first level, with its frame count.</summary>
    public Dictionary<string, (Rectangle Place, int Frames)> Places { get; private init; } = new(StringComparer.Ordinal);

    /// <summary>Lets go of the pixels once they are on the GPU.</summary>
    public void Dispose() => Data.Dispose();

    public static bool Fits(ImageData i) => i.Width <= Largest && i.Height <= Largest;

    /// <summary>Packs the pictures in rows, tallest first, on a page at most 2048 texels wide; null when there are none.</summary>
    /// <param name="leaveOutFullSize">Make the page from its half-size level down (see <see cref="FullSizeLeftOut"/>).</param>
    public static AtlasPage? Build(IReadOnlyList<(string Name, ImageData Image)> pictures, bool leaveOutFullSize = false)
    {
        if (pictures.Count == 0) return null;
        // Plain loops and a static comparison rather than LINQ: this runs while the window opens,
        // where every generic method compiled on first use holds up the first frame.
        var order = new (string Name, ImageData Image)[pictures.Count];
        for (int i = 0; i < order.Length; i++) order[i] = pictures[i];
        Array.Sort(order, TallestFirst);
        // The narrowest page whose rows hold everything in the least area.
        int widestCell = 0;
        foreach (var p in order) widestCell = Math.Max(widestCell, Cell(p.Image.Width));
        int width = 0, height = int.MaxValue;
        (int X, int Y)[] spots = [];
        for (int tryWidth = 256; tryWidth <= Widest; tryWidth *= 2)
        {
            if (tryWidth < widestCell) continue;
            var (tried, used) = Rows(order, tryWidth);
            if (width == 0 || (long)tryWidth * used < (long)width * height) (width, height, spots) = (tryWidth, used, tried);
        }
        return leaveOutFullSize ? BuildHalf(order, spots, width, height) : BuildFull(order, spots, width, height);
    }

    static AtlasPage BuildFull((string Name, ImageData Image)[] order, (int X, int Y)[] spots, int width, int height)
    {
        var data = new NativeBuffer(MipChain.Size(width, height, out int levels));
        var places = new Dictionary<string, (Rectangle Place, int Frames)>(StringComparer.Ordinal);
        for (int i = 0; i < order.Length; i++)
        {
            var (name, image) = order[i];
            int px = spots[i].X + Gutter, py = spots[i].Y + Gutter;
            Copy(image, data.Span, width, px, py);
            places[name] = (new Rectangle(px, py, image.Width, image.Height), Math.Max(1, image.Frames));
        }
        MipChain.BuildInPlace(data.Span, width, height);
        MipChain.Premultiply(data.Span);
        return new AtlasPage { Width = width, Height = height, Data = data, Levels = levels, Places = places };
    }

    /// <summary>
    /// The page from its half-size level down, without the full-size page ever being in memory: each
    /// cell is laid out full size on its own and halved into place. Cells start and end on even
    /// texels, so each halves just as it would inside the full page, and the empty texels between
    /// them halve to empty ones.
    /// </summary>
    static AtlasPage BuildHalf((string Name, ImageData Image)[] order, (int X, int Y)[] spots, int width, int height)
    {
        int hw = width / 2, hh = height / 2;
        var data = new NativeBuffer(MipChain.Size(hw, hh, out int levels));
        var page = data.Span;
        var places = new Dictionary<string, (Rectangle Place, int Frames)>(StringComparer.Ordinal);
        byte[] cell = [];
        for (int i = 0; i < order.Length; i++)
        {
            var (name, image) = order[i];
            int cw = Cell(image.Width), ch = Cell(image.Height);
            int bytes = cw * ch * 4 + cw / 2 * (ch / 2) * 4;
            if (cell.Length < bytes) cell = new byte[bytes];
            var full = cell.AsSpan(0, cw * ch * 4);
            full.Clear();
            Copy(image, full, cw, Gutter, Gutter);
            var half = cell.AsSpan(cw * ch * 4, cw / 2 * (ch / 2) * 4);
            MipChain.Halve(full, cw, ch, half);
            int x = spots[i].X / 2, y = spots[i].Y / 2;
            for (int row = 0; row < ch / 2; row++)
                half.Slice(row * (cw / 2) * 4, cw / 2 * 4).CopyTo(page.Slice(((y + row) * hw + x) * 4));
            places[name] = (new Rectangle((spots[i].X + Gutter) * 0.5f, (spots[i].Y + Gutter) * 0.5f, image.Width * 0.5f, image.Height * 0.5f), Math.Max(1, image.Frames));
        }
        MipChain.BuildInPlace(page, hw, hh);
        MipChain.Premultiply(page);
        return new AtlasPage { Width = hw, Height = hh, Data = data, Levels = levels, Places = places, FullSizeLeftOut = true };
    }

    /// <summary>Places the cells in rows across a page this wide; the height the rows take.</summary>
    static ((int X, int Y)[] Spots, int Height) Rows((string Name, ImageData Image)[] order, int width)
    {
        var spots = new (int X, int Y)[order.Length];
        int x = 0, y = 0, rowHeight = 0;
        for (int i = 0; i < order.Length; i++)
        {
            int w = Cell(order[i].Image.Width), h = Cell(order[i].Image.Height);
            if (x + w > width) { x = 0; y += rowHeight; rowHeight = 0; }
            spots[i] = (x, y);
            x += w;
            rowHeight = Math.Max(rowHeight, h);
        }
        return (spots, y + rowHeight);
    }

    static readonly Comparison<(string Name, ImageData Image)> TallestFirst = static (a, b) =>
        a.Image.Height != b.Image.Height ? b.Image.Height.CompareTo(a.Image.Height) : string.CompareOrdinal(a.Name, b.Name);

    static int Cell(int size) => (size + 2 * Gutter + Align - 1) / Align * Align;

    /// <summary>Copies the picture to (x, y) on the page and stretches its edge texels across the gutter.</summary>
    static void Copy(ImageData image, Span<byte> page, int pageWidth, int x, int y)
    {
        int w = image.Width, h = image.Height;
        var src = image.Rgba;
        for (int row = -Gutter; row < h + Gutter; row++)
        {
            int from = Math.Clamp(row, 0, h - 1) * w * 4;
            int to = ((y + row) * pageWidth + x) * 4;
            src.AsSpan(from, w * 4).CopyTo(page.Slice(to, w * 4));
            for (int g = 1; g <= Gutter; g++)
            {
                src.AsSpan(from, 4).CopyTo(page.Slice(to - g * 4, 4));
                src.AsSpan(from + (w - 1) * 4, 4).CopyTo(page.Slice(to + (w - 1 + g) * 4, 4));
            }
        }
    }
}
