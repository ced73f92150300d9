using Raylib_cs;

namespace NovaPatrol.Desktop;

/// <summary>
/// A tinted panel drawn straight over a larger one (a dialog's box over the dim that covers the
/// window): under the upper panel the lower one is left out, and the upper is drawn once in the
/// colour the two give blended together. On software GL every blended pixel costs; the privacy
/// notice's dim and box were about 880 thousand of them a frame, a quarter of which the box covered twice.
/// The colour is the same but for rounding: within a level or two of 255.
/// </summary>
static class StackedPanels
{
    /// <summary>
    /// Draws <paramref name="under"/> and then <paramref name="over"/> over it, as two plain
    /// alpha-blended rectangles would; false (nothing drawn) when the upper does not lie within the lower.
    /// </summary>
    public static bool TryDraw(Rectangle under, Color underColour, Rectangle over, Color overColour)
    {
        var inner = Pixels(over);
        var outer = Pixels(under);
        if (inner.Width <= 0 || inner.Height <= 0 || inner.X < outer.X || inner.Y < outer.Y ||
            inner.X + inner.Width > outer.X + outer.Width || inner.Y + inner.Height > outer.Y + outer.Height)
            return false;
        // The bands around the upper panel keep the lower one's own outer edges; their inner edges
        // are whole pixels, so each pixel is drawn by exactly one of the five.
        float bottom = inner.Y + inner.Height, right = inner.X + inner.Width;
        Band(under.X, under.Y, under.Width, inner.Y - under.Y, underColour);
        Band(under.X, bottom, under.Width, under.Y + under.Height - bottom, underColour);
        Band(under.X, inner.Y, inner.X - under.X, inner.Height, underColour);
        Band(right, inner.Y, under.X + under.Width - right, inner.Height, underColour);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawRectangleRec(inner, Combined(underColour, overColour));
        Raylib.EndBlendMode();
        return true;
    }

    static void Band(float x, float y, float w, float h, Color c)
    {
        if (w > 0 && h > 0) Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), c);
    }

    /// <summary>
    /// <paramref name="over"/> blended over <paramref name="under"/>, premultiplied by alpha: drawn
    /// with the premultiplied blend it leaves what two plain alpha blends would.
    /// </summary>
    internal static Color Combined(Color under, Color over)
    {
        float ao = over.A / 255f, k = under.A / 255f * (1 - ao);
        return new Color(
            (byte)MathF.Round(over.R * ao + under.R * k),
            (byte)MathF.Round(over.G * ao + under.G * k),
            (byte)MathF.Round(over.B * ao + under.B * k),
            (byte)MathF.Round(255 * (ao + k)));
    }

    /// <summary>The pixels a rectangle covers (those whose centres lie in it), as whole-pixel edges.</summary>
    internal static Rectangle Pixels(Rectangle r)
    {
        float x0 = MathF.Ceiling(r.X - 0.5f), y0 = MathF.Ceiling(r.Y - 0.5f);
        float x1 = MathF.Ceiling(r.X + r.Width - 0.5f), y1 = MathF.Ceiling(r.Y + r.Height - 0.5f);
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }
}
