/*
 * Loads the interface font in two steps and then draws text with it. Prepare does the file and
 * pixel work and leaves its result in a Prepared, which the constructor turns into a GPU texture
 * and a Font, falling back to raylib's built-in font when there is nothing usable. After that, Get
 * returns the encoded and measured form of a text and Draw takes that entry. The constructor and
 * Draw need the window's GL context, and Dispose must run while it still exists.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace NovaPatrol.Desktop;

/// <summary>
/// The UI font and, per text content, its UTF-8 bytes and its measured size at the font's base
/// size (sizes scale linearly), so drawing a text that did not change costs no conversion or measuring.
/// </summary>
sealed unsafe class TextCache : IDisposable
{
    public const int BaseSize = 72;
    /// <summary>Letter spacing as a fraction of the font size.</summary>
    public const float Spacing = 0.02f;
    const int MaxEntries = 2048;

    public struct Entry
    {
        /// <summary>
        /// Ends with a zero byte, because raylib reads it as a C string.
        /// </summary>
        public byte[] Utf8;
        /// <summary>
        /// Multiply by size / 72 for another size: at 24 the text takes a third of this. Letter
        /// spacing is a fraction of the size, so it scales along.
        /// </summary>
        public Vector2 BaseMeasure;
    }

    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    readonly bool ownFont;

    /// <summary>
    /// The CPU half of loading the font: glyphs rasterised and packed into an atlas with its mipmap
    /// levels. Needs no window, so it runs on a worker while the window opens.
    /// </summary>
    public sealed class Prepared
    {
        /// <summary>
        /// Null tells the constructor that no font was prepared.
        /// </summary>
        internal string? Path;
        /// <summary>
        /// Unmanaged memory, as are the rectangles below: the Font takes both over, and UnloadFont
        /// frees them.
        /// </summary>
        internal GlyphInfo* Glyphs;
        internal Rectangle* Recs;
        internal int Count, Width, Height, Levels;
        internal byte[]? Pixels;
        /// <summary>Why a font was passed over, for the log.</summary>
        public string? Warning { get; internal set; }
    }

    public static Prepared Prepare(string? fontsDir)
    {
        var prepared = new Prepared();
        byte[]? file = null;
        foreach (var candidate in FontCandidates(fontsDir))
        {
            try
            {
                var bytes = NovaPatrol.Engine.InputFile.ReadAll(candidate, FontFile.MaxBytes);
                if (FontFile.Problem(bytes) is string problem) throw new NovaPatrol.Engine.InputFileException(problem);
                file = bytes;
                prepared.Path = candidate;
                break;
            }
            catch (NovaPatrol.Engine.InputFileException e)
            {
                // Only the first rejected font is kept as the warning; later ones leave it
                // unchanged.
                prepared.Warning ??= $"cannot use the font {candidate} ({e.Message}); using the next one";
            }
        }
        if (file == null || prepared.Path == null) return prepared;
        int[] codepoints = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* f = file)
        fixed (int* cp = codepoints)
            glyphs = Raylib.LoadFontData(f, file.Length, BaseSize, cp, codepoints.Length, FontType.Default);
        if (glyphs == null) { prepared.Path = null; return prepared; }
        Rectangle* recs = null;
        Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
        // The span below counts four bytes a pixel, so the conversion to RGBA must come first.
        Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedR8G8B8A8);
        var pixels = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 4);
        prepared.Pixels = MipChain.Build(atlas.Width, atlas.Height, pixels, out prepared.Levels);
        prepared.Width = atlas.Width;
        prepared.Height = atlas.Height;
        prepared.Glyphs = glyphs;
        prepared.Recs = recs;
        prepared.Count = codepoints.Length;
        // The span points into the atlas's own memory, so this has to wait until the mipmap chain
        // is built.
        Raylib.UnloadImage(atlas);
        return prepared;
    }

    /// <summary>
    /// Used both to pack the atlas and in the Font that draws from it; the two must agree or glyphs
    /// are cut from the wrong place.
    /// </summary>
    internal const int GlyphPadding = 4;

    public TextCache(Prepared prepared)
    {
        if (prepared.Path != null && prepared.Pixels != null)
        {
            // The pixels are pinned only for the upload, and stay managed memory, so the image is
            // not unloaded.
            fixed (byte* p = prepared.Pixels)
            {
                var img = new Image { Data = p, Width = prepared.Width, Height = prepared.Height, Mipmaps = prepared.Levels, Format = PixelFormat.UncompressedR8G8B8A8 };
                Font = new Font
                {
                    BaseSize = BaseSize,
                    GlyphCount = prepared.Count,
                    GlyphPadding = GlyphPadding,
                    Texture = Raylib.LoadTextureFromImage(img),
                    Recs = prepared.Recs,
                    Glyphs = prepared.Glyphs,
                };
            }
            if (Raylib.IsFontValid(Font))
            {
                ownFont = true;
                Raylib.SetTextureFilter(Font.Texture, TextureFilter.Trilinear);
                FontPath = prepared.Path;
                return;
            }
        }
        Font = Raylib.GetFontDefault();
        FontPath = "raylib's default font";
    }

    public Font Font;
    public string FontPath { get; }

    // An artist's font first, then the system's; a broken one gives way to the next.
    static IEnumerable<string> FontCandidates(string? fontsDir)
    {
        if (fontsDir != null && Directory.Exists(fontsDir))
        {
            var own = Directory.GetFiles(fontsDir, "*.ttf");
            // Only the first name in ordinal order is offered, "B.ttf" before "a.ttf"; if it is
            // rejected, the system fonts follow, not the folder's second file.
            Array.Sort(own, StringComparer.Ordinal);
            if (own.Length > 0) yield return own[0];
        }
        string[] system =
        [
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        ];
        foreach (var s in system) if (File.Exists(s)) yield return s;
    }

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2022, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2013, 0x2014, 0x2026, 0x00D7]);
        return list.ToArray();
    }

    public Entry Get(string text)
    {
        if (entries.TryGetValue(text, out var e)) return e;
        // A full table is emptied whole. Entries already handed out still work, as each holds its
        // own reference to its bytes.
        if (entries.Count >= MaxEntries) entries.Clear();
        int n = Encoding.UTF8.GetByteCount(text);
        // The extra byte stays zero as the terminator: "é" takes two bytes and gets three. It also
        // keeps the array non-empty for an empty text, so pinning it gives a real pointer.
        var bytes = new byte[n + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
        e.Utf8 = bytes;
        fixed (byte* p = bytes) e.BaseMeasure = Raylib.MeasureTextEx(Font, (sbyte*)p, BaseSize, BaseSize * Spacing);
        entries[text] = e;
        return e;
    }

    public void Draw(in Entry e, Vector2 position, float size, Color color)
    {
        fixed (byte* p = e.Utf8) Raylib.DrawTextEx(Font, (sbyte*)p, position, size, size * Spacing, color);
    }

    public void Dispose()
    {
        // The default font belongs to raylib, so only a font loaded here is unloaded.
        if (ownFont) Raylib.UnloadFont(Font);
    }
}
