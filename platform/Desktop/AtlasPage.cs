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
/// </summary>
sealed class AtlasPage : IDisposable
{
    public const int Align = 8;
    const int Gutter = 8;
    // Pictures larger than this keep a texture of their own (backdrops, the logo, the house ad).
    public const int Largest = 512;
    const int Widest = 2048;

    public int Width { get; private init; }
    public int Height { get; private init; }
    /// <summary>The page's texels, every mipmap level, premultiplied by alpha; gone once on the GPU.</summary>
    public NativeBuffer Data { get; private init; } = null!;
    public int Levels { get; private init; }
    /// <summary>Where each packed picture lies on the page, in texels, with its frame count.</summary>
    public Dictionary<string, (Rectangle Place, int Frames)> Places { get; private init; } = new(StringComparer.Ordinal);

    /// <summary>Lets go of the pixels once they are on the GPU.</summary>
    public void Dispose() => Data.Dispose();

    public static bool Fits(ImageData i) => i.Width <= Largest && i.Height <= Largest;

    /// <summary>Packs the pictures in rows, tallest first, on a page at most 2048 texels wide; null when there are none.</summary>
    public static AtlasPage? Build(IReadOnlyList<(string Name, ImageData Image)> pictures)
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
