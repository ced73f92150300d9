using Raylib_cs;

namespace NovaPatrol.Desktop;

/// <summary>
/// The parts of a mostly dark additive picture (a star layer) that add any light: boxes around its
/// lit texels, grown by the reach of the texture filter and merged until none overlap. Drawing only
/// these boxes puts the same light on the screen as drawing the whole picture, for a fraction of
/// the pixels: on software GL a full-window layer is most of a frame's cost.
/// </summary>
static class LitPatches
{
    /// <summary>
    /// The boxes, in texels, for a picture drawn wrapping: each holds, around every lit texel in it,
    /// the <paramref name="reach"/> in texels beyond the texel's own square where the filter still
    /// reads it (half a texel for bilinear sampling of the full-size level: a sample half a texel or
    /// more outside reads only its neighbours; 3 when the next level is blended in too). Null when
    /// the boxes would cover more than half the picture.
    /// </summary>
    public static Rectangle[]? Find(int width, int height, ReadOnlySpan<byte> rgba, float reach)
    {
        // Found on whole texels, then each side that is not the picture's edge is brought in to the
        // reach: half a texel less all round is a third fewer pixels for a small star's box.
        int grow = (int)MathF.Ceiling(reach);
        float inset = grow - reach;
        int n = width * height;
        // Lit: some colour with some alpha (additive blending adds colour times alpha).
        var lit = new bool[n];
        int litCount = 0;
        for (int i = 0; i < n; i++)
        {
            int o = i * 4;
            lit[i] = rgba[o + 3] != 0 && (rgba[o] | rgba[o + 1] | rgba[o + 2]) != 0;
            if (lit[i]) litCount++;
        }
        // Half lit already (a backdrop, a logo): the boxes could only cover more.
        if (litCount * 2L > n) return null;
        // Grown across the picture's edges too: it wraps, so the filter reads across them.
        var wide = new bool[n];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                if (!lit[y * width + x]) continue;
                for (int d = -grow; d <= grow; d++) wide[y * width + (x + d + width) % width] = true;
            }
        var grown = new bool[n];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                if (!wide[y * width + x]) continue;
                for (int d = -grow; d <= grow; d++) grown[(y + d + height) % height * width + x] = true;
            }
        // Each run of grown texels, found row by row, joins the box of a run it touches in the row above.
        var boxes = new List<(int X0, int Y0, int X1, int Y1)>();
        var owner = new int[n];
        Array.Fill(owner, -1);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = y * width + x;
                if (!grown[i] || owner[i] >= 0) continue;
                int end = x;
                while (end + 1 < width && grown[y * width + end + 1]) end++;
                int box = -1;
                if (y > 0)
                    for (int k = x; k <= end && box < 0; k++) box = owner[(y - 1) * width + k];
                if (box < 0) { box = boxes.Count; boxes.Add((x, y, end + 1, y + 1)); }
                else
                {
                    var b = boxes[box];
                    boxes[box] = (Math.Min(b.X0, x), b.Y0, Math.Max(b.X1, end + 1), y + 1);
                }
                for (int k = x; k <= end; k++) owner[y * width + k] = box;
            }
        // Boxes may overlap (two runs in one box, a run touching two boxes): merged until none do,
        // since light drawn twice would be twice as bright. Then boxes near one another are merged
        // too while that is cheaper to draw: a quad of its own costs software GL about as much as
        // filling some hundreds of pixels, and the dark texels a merged box takes in add no light.
        var best = Coalesce(boxes, 0);
        long bestCost = Cost(best);
        foreach (int margin in Margins)
        {
            var merged = Coalesce(best, margin);
            long cost = Cost(merged);
            if (cost < bestCost) (best, bestCost) = (merged, cost);
        }
        boxes = best;
        long area = 0;
        foreach (var b in boxes) area += (long)(b.X1 - b.X0) * (b.Y1 - b.Y0);
        if (area * 2 > n) return null;
        var result = new Rectangle[boxes.Count];
        for (int i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            // A side on the picture's edge may be where a box is cut and goes on across the wrap.
            float x0 = b.X0 == 0 ? 0 : b.X0 + inset, x1 = b.X1 == width ? width : b.X1 - inset;
            float y0 = b.Y0 == 0 ? 0 : b.Y0 + inset, y1 = b.Y1 == height ? height : b.Y1 - inset;
            result[i] = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        }
        return result;
    }

    // Gaps tried between boxes that may be merged, in texels.
    static readonly int[] Margins = [2, 4, 6, 8, 12, 16, 24];

    /// <summary>What a box costs to draw beside its texels, in texels; measured on software GL, where a quad costs about as much as filling 200 to 300 pixels, at about 1.3 pixels a texel.</summary>
    internal const int QuadCost = 150;

    static long Cost(List<(int X0, int Y0, int X1, int Y1)> boxes)
    {
        long cost = 0;
        foreach (var b in boxes) cost += QuadCost + (long)(b.X1 - b.X0) * (b.Y1 - b.Y0);
        return cost;
    }

    /// <summary>
    /// The boxes merged, each with any other that overlaps it or comes within <paramref name="margin"/>
    /// texels of it across and down, until none do (with no margin: until none overlap).
    /// </summary>
    static List<(int X0, int Y0, int X1, int Y1)> Coalesce(List<(int X0, int Y0, int X1, int Y1)> input, int margin)
    {
        var boxes = new List<(int X0, int Y0, int X1, int Y1)>(input);
        var gone = new List<bool>();
        bool merged = true;
        while (merged)
        {
            merged = false;
            boxes.Sort(static (p, q) => p.X0.CompareTo(q.X0));
            gone.Clear();
            for (int i = 0; i < boxes.Count; i++) gone.Add(false);
            for (int a = 0; a < boxes.Count; a++)
            {
                if (gone[a]) continue;
                var p = boxes[a];
                // Sorted by left edge: past the first box that starts beyond reach, all do.
                for (int b = a + 1; b < boxes.Count && boxes[b].X0 < p.X1 + margin; b++)
                {
                    if (gone[b]) continue;
                    var q = boxes[b];
                    if (q.Y0 >= p.Y1 + margin || p.Y0 >= q.Y1 + margin) continue;
                    p = (Math.Min(p.X0, q.X0), Math.Min(p.Y0, q.Y0), Math.Max(p.X1, q.X1), Math.Max(p.Y1, q.Y1));
                    gone[b] = true;
                    merged = true;
                }
                boxes[a] = p;
            }
            int kept = 0;
            for (int i = 0; i < boxes.Count; i++)
                if (!gone[i]) boxes[kept++] = boxes[i];
            boxes.RemoveRange(kept, boxes.Count - kept);
        }
        return boxes;
    }
}
