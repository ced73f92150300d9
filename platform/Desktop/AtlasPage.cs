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
sealed class AtlasPage
{
    public const int Align = 8;
    const int Gutter = 8;
    // Pictures larger than this keep a texture of their own (backdrops, the logo, the house ad).
    public const int Largest = 512;
    const int Widest = 2048;

    public int Width { get; private init; }
    public int Height { get; private init; }
    public byte[] Data { get; private set; } = [];
    public int Levels { get; private init; }
    /// <summary>Where each packed picture lies on the page, in texels, with its frame count.</summary>
    public Dictionary<string, (Rectangle Place, int Frames)> Places { get; private init; } = new(StringComparer.Ordinal);

    /// <summary>Lets go of the pixels once they are on the GPU.</summary>
    public void DropPixels() => Data = [];

    public static bool Fits(ImageData i) => i.Width <= Largest && i.Height <= Largest;

    /// <summary>Packs the pictures in rows, tallest first, on the narrowest page of at most 2048 texels that holds them in a square-ish page; null when none fit.</summary>
    public static AtlasPage? Build(IReadOnlyList<(string Name, ImageData Image)> pictures)
    {
        if (pictures.Count == 0) return null;
        var order = pictures.OrderByDescending(p => p.Image.Height).ThenBy(p => p.Name, StringComparer.Ordinal).ToArray();
        long area = 0;
        foreach (var p in order) area += (long)Cell(p.Image.Width) * Cell(p.Image.Height);
        int width = 256, widestCell = order.Max(p => Cell(p.Image.Width));
        while (width < widestCell || (width < Widest && (long)width * width < area)) width *= 2;
        var spots = new (int X, int Y)[order.Length];
        int x = 0, y = 0, rowHeight = 0, used = 0;
        for (int i = 0; i < order.Length; i++)
        {
            int w = Cell(order[i].Image.Width), h = Cell(order[i].Image.Height);
            if (x + w > width) { x = 0; y += rowHeight; rowHeight = 0; }
            spots[i] = (x, y);
            x += w;
            rowHeight = Math.Max(rowHeight, h);
            used = y + rowHeight;
        }
        int height = 1;
        while (height < used) height *= 2;
        var data = new byte[width * height * 4];
        var places = new Dictionary<string, (Rectangle Place, int Frames)>(StringComparer.Ordinal);
        for (int i = 0; i < order.Length; i++)
        {
            var (name, image) = order[i];
            int px = spots[i].X + Gutter, py = spots[i].Y + Gutter;
            Copy(image, data, width, px, py);
            places[name] = (new Rectangle(px, py, image.Width, image.Height), Math.Max(1, image.Frames));
        }
        return new AtlasPage
        {
            Width = width,
            Height = height,
            Data = MipChain.Build(width, height, data, out int levels),
            Levels = levels,
            Places = places,
        };
    }

    static int Cell(int size) => (size + 2 * Gutter + Align - 1) / Align * Align;

    /// <summary>Copies the picture to (x, y) on the page and stretches its edge texels across the gutter.</summary>
    static void Copy(ImageData image, byte[] page, int pageWidth, int x, int y)
    {
        int w = image.Width, h = image.Height;
        var src = image.Rgba;
        for (int row = -Gutter; row < h + Gutter; row++)
        {
            int from = Math.Clamp(row, 0, h - 1) * w * 4;
            int to = ((y + row) * pageWidth + x) * 4;
            src.AsSpan(from, w * 4).CopyTo(page.AsSpan(to, w * 4));
            for (int g = 1; g <= Gutter; g++)
            {
                src.AsSpan(from, 4).CopyTo(page.AsSpan(to - g * 4, 4));
                src.AsSpan(from + (w - 1) * 4, 4).CopyTo(page.AsSpan(to + (w - 1 + g) * 4, 4));
            }
        }
    }
}
