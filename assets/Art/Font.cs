/*
 * Turns compact polyline definitions into letter shapes and paints text with them. The definitions
 * are parsed once, when the static table is initialised, and the table is only read after that.
 * Shapes lays a text out in grid units, 6 to the height of a capital, centres it with the width
 * from Measure and scales each point to canvas units. It returns distance functions with bounds,
 * which Write paints directly and which a caller can also combine in a drawing of its own.
 */
using System.Runtime.CompilerServices;
using System.Globalization;

namespace NovaPatrol.Assets.Art;

/// <summary>
/// The game's own stroke lettering: each glyph is a few polylines on a 4 by 6 grid with cut
/// corners, drawn as thick capsules. Used for the logo, the ads and the review sheets.
/// </summary>
internal static class Font
{
    const float Cap = 6f;
    /// <summary>
    /// Space between neighbouring glyphs in grid units, measured between stroke centre lines, so
    /// thick strokes eat into it.
    /// </summary>
    const float Gap = 1.3f;

    /// <summary>
    /// Seg holds four floats per stroke segment (x, y of the start, then of the end), with the
    /// leftmost x at 0.
    /// </summary>
    sealed record Glyph(float[] Seg, float Width);

    /// <summary>
    /// In a definition '|' separates polylines, ',' separates points and a space separates x from
    /// y. A polyline needs two points to draw anything, which is why dots are written as two points
    /// 0.01 apart.
    /// </summary>
    static readonly Dictionary<char, Glyph> Glyphs = Build(new Dictionary<char, string>
    {
        ['A'] = "0 0,0 4.5,1.5 6,2.5 6,4 4.5,4 0|0 2.6,4 2.6",
        ['B'] = "0 0,0 6,3 6,4 5,4 4,3 3.1,0 3.1|3 3.1,4 2.1,4 1,3 0,0 0",
        ['C'] = "4 5,3 6,1 6,0 5,0 1,1 0,3 0,4 1",
        ['D'] = "0 0,0 6,2.5 6,4 4.5,4 1.5,2.5 0,0 0",
        ['E'] = "4 6,0 6,0 0,4 0|0 3,3 3",
        ['F'] = "4 6,0 6,0 0|0 3,3 3",
        ['G'] = "4 5,3 6,1 6,0 5,0 1,1 0,3 0,4 1,4 2.6,2.4 2.6",
        ['H'] = "0 0,0 6|4 0,4 6|0 3,4 3",
        ['I'] = "1 0,1 6|0 6,2 6|0 0,2 0",
        ['J'] = "4 6,4 1,3 0,1 0,0 1,0 2",
        ['K'] = "0 0,0 6|4 6,1.2 3,0 3|1.2 3,4 0",
        ['L'] = "0 6,0 0,4 0",
        ['M'] = "0 0,0 6,2 3.4,4 6,4 0",
        ['N'] = "0 0,0 6,4 0,4 6",
        ['O'] = "1 0,3 0,4 1,4 5,3 6,1 6,0 5,0 1,1 0",
        ['P'] = "0 0,0 6,3 6,4 5,4 4,3 3,0 3",
        ['Q'] = "1 0,3 0,4 1,4 5,3 6,1 6,0 5,0 1,1 0|2.6 1.4,4.2 -0.4",
        ['R'] = "0 0,0 6,3 6,4 5,4 4,3 3,0 3|2 3,4 0",
        ['S'] = "4 5,3 6,1 6,0 5,0 4,1 3,3 3,4 2,4 1,3 0,1 0,0 1",
        ['T'] = "0 6,4 6|2 6,2 0",
        ['U'] = "0 6,0 1,1 0,3 0,4 1,4 6",
        ['V'] = "0 6,2 0,4 6",
        ['W'] = "0 6,1 0,2 3.2,3 0,4 6",
        ['X'] = "0 6,4 0|0 0,4 6",
        ['Y'] = "0 6,2 3,4 6|2 3,2 0",
        ['Z'] = "0 6,4 6,0 0,4 0",
        ['0'] = "1 0,3 0,4 1,4 5,3 6,1 6,0 5,0 1,1 0|1 1.5,3 4.5",
        ['1'] = "0 5,1 6,1 0|0 0,2 0",
        ['2'] = "0 5,1 6,3 6,4 5,4 4,0 0,4 0",
        ['3'] = "0 5,1 6,3 6,4 5,4 4,3 3,4 2,4 1,3 0,1 0,0 1|1.5 3,3 3",
        ['4'] = "3 0,3 6,0 2,4 2",
        ['5'] = "4 6,0 6,0 3.5,3 3.5,4 2.5,4 1,3 0,0 0",
        ['6'] = "4 5,3 6,1 6,0 5,0 1,1 0,3 0,4 1,4 2,3 3,0 3",
        ['7'] = "0 6,4 6,1.5 0",
        ['8'] = "1 3,0 4,0 5,1 6,3 6,4 5,4 4,3 3,1 3,0 2,0 1,1 0,3 0,4 1,4 2,3 3",
        ['9'] = "0 1,1 0,3 0,4 1,4 5,3 6,1 6,0 5,0 4,1 3,4 3",
        ['!'] = "0 6,0 2|0 0.01,0 0",
        ['.'] = "0 0.01,0 0",
        [','] = "0.5 0.3,0 -1",
        [':'] = "0 4,0 4.01|0 1,0 1.01",
        ['-'] = "0 3,2.5 3",
        ['+'] = "1.5 1.5,1.5 4.5|0 3,3 3",
        ['/'] = "0 0,3 6",
        ['\''] = "0 6,0 4.6",
        ['?'] = "0 5,1 6,3 6,4 5,4 4,2 2.6,2 1.8|2 0.01,2 0",
        ['%'] = "0 0,4 6|0.5 5,0.5 5.01|3.5 1,3.5 1.01",
        ['x'] = "0 0,2.4 2.6|0 2.6,2.4 0",
    });

    /// <summary>
    /// Splits each polyline into separate segments. "0 6,0 0,4 0" has three points and so gives two
    /// segments: 0 6 0 0 and 0 0 4 0, with width 4.
    /// </summary>
    static Dictionary<char, Glyph> Build(Dictionary<char, string> src)
    {
        var map = new Dictionary<char, Glyph>();
        foreach (var (ch, def) in src)
        {
            var seg = new List<float>();
            float min = float.MaxValue, max = float.MinValue;
            foreach (string line in def.Split('|'))
            {
                string[] pts = line.Split(',');
                float px = 0f, py = 0f;
                for (int i = 0; i < pts.Length; i++)
                {
                    string[] xy = pts[i].Trim().Split(' ');
                    // The invariant culture keeps the dot as decimal separator whatever the
                    // machine's settings are.
                    float x = float.Parse(xy[0], CultureInfo.InvariantCulture);
                    float y = float.Parse(xy[1], CultureInfo.InvariantCulture);
                    min = MathF.Min(min, x);
                    max = MathF.Max(max, x);
                    // The first point of a polyline only sets the start; each later one closes a
                    // segment from the point before it.
                    if (i > 0) seg.AddRange([px, py, x, y]);
                    px = x;
                    py = y;
                }
            }
            float[] s = [.. seg];
            // Steps over the x values only, moving the glyph so that its left edge is at 0 and the
            // pen position needs no correction.
            for (int i = 0; i < s.Length; i += 2) s[i] -= min;
            map[ch] = new Glyph(s, max - min);
        }
        return map;
    }

    /// <summary>Width of a text in units of its cap height (strokes not included).</summary>
    public static float Measure(string text)
    {
        float w = 0f;
        foreach (char ch in text)
            w += Advance(ch);
        // Each glyph adds a gap after itself, so the last one is taken off. "NOVA" is 4 × (4 +
        // 1.3) - 1.3 = 19.9 grid units, or 3.32 cap heights.
        return (w - Gap) / Cap;
    }

    /// <summary>
    /// A space is 3 units wide with no gap of its own, and a character without a glyph takes no
    /// room.
    /// </summary>
    static float Advance(char ch) => Glyphs.TryGetValue(char.ToUpperInvariant(ch), out var g) ? g.Width + Gap : (ch == ' ' ? 3f : 0f);

    /// <summary>
    /// The glyphs of a text as shapes: centred on cx, bottom of the capitals at baseY, capitals capHeight
    /// tall, strokes stroke × capHeight thick, leaning by slant (x shift per unit of height).
    /// </summary>
    public static List<(Sdf Shape, Box Bounds)> Shapes(string text, float cx, float baseY, float capHeight, float stroke = 0.16f, float slant = 0f, float tracking = 0f)
    {
        float unit = capHeight / Cap;
        // Tracking is in grid units and is added between characters, hence one time fewer than
        // there are characters. Slant is not part of the width, so leaning text is centred by its
        // baseline.
        float total = Measure(text) * Cap + tracking * MathF.Max(0, text.Length - 1);
        float pen = -total * 0.5f;
        float r = stroke * capHeight * 0.5f;
        var list = new List<(Sdf, Box)>();
        foreach (char raw in text)
        {
            char ch = char.ToUpperInvariant(raw);
            // Lower-case letters share the capitals' glyphs, except x, which has a small glyph of
            // its own that upper-casing would hide.
            if (ch == 'X' && raw == 'x') ch = 'x';
            if (!Glyphs.TryGetValue(ch, out var g))
            {
                // Spaces and unknown characters move the pen but add no entry, so list indices
                // match text positions only when every character has a glyph.
                pen += (raw == ' ' ? 3f : 0f) + tracking;
                continue;
            }
            // A fresh array for each glyph: the distance function below keeps it, and the shared
            // table must stay unchanged.
            float[] seg = new float[g.Seg.Length];
            float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
            for (int i = 0; i < seg.Length; i += 2)
            {
                float gy = g.Seg[i + 1];
                seg[i] = cx + (pen + g.Seg[i] + slant * gy) * unit;
                seg[i + 1] = baseY + gy * unit;
                x0 = MathF.Min(x0, seg[i]); x1 = MathF.Max(x1, seg[i]);
                y0 = MathF.Min(y0, seg[i + 1]); y1 = MathF.Max(y1, seg[i + 1]);
            }
            float rr = r;
            Sdf sdf = [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
            {
                // The nearest segment decides, which merges all strokes of the glyph into one
                // shape without seams.
                float d = float.MaxValue;
                for (int i = 0; i < seg.Length; i += 4)
                    d = MathF.Min(d, Sd.Segment(x, y, seg[i], seg[i + 1], seg[i + 2], seg[i + 3], rr));
                return d;
            };
            // The extremes were taken along the centre lines, so half a stroke is added on each
            // side.
            list.Add((sdf, new Box(x0 - r, y0 - r, x1 + r, y1 + r)));
            pen += g.Width + Gap + tracking;
        }
        return list;
    }

    /// <summary>Plain text in one colour, optionally with a dark rim underneath.</summary>
    public static void Write(Canvas c, string text, float cx, float baseY, float capHeight, System.Numerics.Vector3 color,
        float stroke = 0.16f, float rim = 0f, float alpha = 1f)
    {
        foreach (var (shape, box) in Shapes(text, cx, baseY, capHeight, stroke))
        {
            // Subtracting rim moves the outline outwards by that distance, in canvas units rather
            // than cap heights, and the box grows equally to enclose it. It is drawn first so that
            // the letter covers its middle.
            if (rim > 0f) c.Flat((x, y) => shape(x, y) - rim, new System.Numerics.Vector3(0.02f, 0.02f, 0.05f), new Box(box.X0 - rim, box.Y0 - rim, box.X1 + rim, box.Y1 + rim), 0.85f * alpha);
            c.Flat(shape, color, box, alpha);
        }
    }
}
