using NovaPatrol.Desktop;
using Raylib_cs;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>
/// A panel over a larger one is drawn as bands of the lower one around the upper, and the upper once
/// in the colour of the two together: the window must show what the two plain blends gave.
/// </summary>
public sealed class StackedPanelsTests
{
    // GL's plain alpha blend of one colour channel into an 8-bit window.
    static int Blend(int dst, int src, int alpha) => (int)MathF.Round(src * alpha / 255f + dst * (1 - alpha / 255f));

    [Theory]
    [InlineData(0, 0, 5, 191, 15, 23, 51, 245)]   // the privacy notice: a dim of 0.75 and its box of 0.96
    [InlineData(200, 10, 40, 128, 255, 255, 255, 64)]
    [InlineData(0, 0, 0, 255, 90, 120, 30, 200)]   // an opaque panel under a tinted one
    [InlineData(10, 20, 30, 40, 250, 240, 230, 255)]   // an opaque one over a faint one
    public void The_upper_panel_in_one_pass_shows_what_two_blends_did(int ur, int ug, int ub, int ua, int or, int og, int ob, int oa)
    {
        var under = new Color(ur, ug, ub, ua);
        var over = new Color(or, og, ob, oa);
        var c = StackedPanels.Combined(under, over);
        int worst = 0;
        for (int bg = 0; bg <= 255; bg += 5)
        {
            // The premultiplied blend: the colour as it stands, plus what shows through.
            int one = (int)MathF.Round(c.R + bg * (1 - c.A / 255f));
            int two = Blend(Blend(bg, ur, ua), or, oa);
            worst = Math.Max(worst, Math.Abs(one - two));
            one = (int)MathF.Round(c.B + bg * (1 - c.A / 255f));
            two = Blend(Blend(bg, ub, ua), ob, oa);
            worst = Math.Max(worst, Math.Abs(one - two));
        }
        Assert.True(worst <= 2, $"differs by {worst}");
    }

    [Theory]
    [InlineData(10.2f, 20.5f, 30.6f, 40f, 10, 20, 31, 40)]   // a pixel whose centre lies on the top edge is in; on the bottom edge, out
    [InlineData(0f, 0f, 680f, 972f, 0, 0, 680, 972)]
    [InlineData(54.4f, 291.6f, 571.2f, 388.8f, 54, 292, 572, 388)]
    public void The_upper_panel_covers_the_pixels_whose_centres_lie_in_it(float x, float y, float w, float h, int px, int py, int pw, int ph)
    {
        var p = StackedPanels.Pixels(new Rectangle(x, y, w, h));
        Assert.Equal(new Rectangle(px, py, pw, ph), p);
    }
}
