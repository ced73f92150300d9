/*
 * Packs made-up pictures into atlas pages and checks the resulting bytes exactly. One test
 * recomputes each expected texel, gutter included, from the source picture and compares it with
 * the page's full-size level. Another builds the same list with and without that level and
 * requires the remaining levels to be identical, so the first test vouches for level 0 and the
 * second ties the two forms together. Both rely on the page's data holding its levels back to
 * back, the full-size one first.
 */
using NovaPatrol.Desktop;
using NovaPatrol.Engine;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>Atlas pages: every picture lands whole on the page, apart from the others, its edges carried into its gutter.</summary>
public sealed class AtlasPageTests
{
    static ImageData Picture(int w, int h, byte seed, int frames = 1)
    {
        var rgba = new byte[w * h * 4];
        // The cast wraps at 256, and alpha varies like the colours: seed 1 starts 1, 8, 15 with
        // alpha 22, so premultiplying visibly changes the texels.
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(seed + i * 7);
        return new ImageData(w, h, rgba, frames);
    }

    [Fact]
    public void Pictures_are_packed_whole_apart_and_with_their_edges_carried_out()
    {
        var pictures = new List<(string, ImageData)>
        {
            ("alien", Picture(320, 160, 1, frames: 2)), ("shot", Picture(16, 96, 2)), ("ship", Picture(192, 192, 3)),
            ("spark", Picture(16, 64, 4)), ("wide", Picture(512, 48, 5)), ("dot", Picture(1, 1, 6)),
        };
        // Each gets its own seed, so two same-sized pictures swapped on the page would fail the
        // texel check.
        for (int k = 0; k < 30; k++) pictures.Add(($"bonus{k}", Picture(96, 96, (byte)(10 + k))));
        var page = AtlasPage.Build(pictures)!;
        var level0 = page.Data.Span[..(page.Width * page.Height * 4)].ToArray().AsSpan();
        var taken = new bool[page.Width * page.Height];
        foreach (var (name, image) in pictures)
        {
            // A strip takes one place: the two-frame alien is expected 320 wide, not 160.
            var (place, frames) = page.Places[name];
            Assert.Equal(image.Frames, frames);
            Assert.Equal((image.Width, image.Height), ((int)place.Width, (int)place.Height));
            Assert.True(place.X % AtlasPage.Align == 0 && place.Y % AtlasPage.Align == 0, $"{name} is not aligned");
            // The picture and one texel of gutter around it: its own texels, its edge texels outside.
            for (int y = -1; y <= image.Height; y++)
                for (int x = -1; x <= image.Width; x++)
                {
                    int px = (int)place.X + x, py = (int)place.Y + y;
                    Assert.False(taken[py * page.Width + px], $"{name} overlaps another picture at {px},{py}");
                    // Gutter texels are claimed too, so neighbours cannot share a gutter and stay
                    // at least two texels apart.
                    taken[py * page.Width + px] = true;
                    // Clamping maps the gutter to the nearest edge texel: in a 16-wide picture, x
                    // = -1 reads column 0 and x = 16 reads column 15.
                    int from = (Math.Clamp(y, 0, image.Height - 1) * image.Width + Math.Clamp(x, 0, image.Width - 1)) * 4;
                    int to = (py * page.Width + px) * 4;
                    var s = image.Rgba.AsSpan(from, 4);
                    int a = s[3];
                    // Adding 127 rounds to nearest, and the builder must round alike: 3 at alpha
                    // 128 gives 511 / 255 = 2, not 1.
                    byte[] premultiplied = [(byte)((s[0] * a + 127) / 255), (byte)((s[1] * a + 127) / 255), (byte)((s[2] * a + 127) / 255), (byte)a];
                    Assert.True(level0.Slice(to, 4).SequenceEqual(premultiplied), $"{name} texel {x},{y}");
                }
        }
        Assert.True(page.Levels > 1);
    }

    [Fact]
    public void A_page_without_its_full_size_level_holds_the_full_pages_other_levels_texel_for_texel()
    {
        // Odd sizes and a picture in the last row: the cells' halving must match the whole page's.
        var pictures = new List<(string, ImageData)>
        {
            ("alien", Picture(320, 160, 1, frames: 2)), ("odd", Picture(37, 21, 2)), ("dot", Picture(1, 1, 3)), ("wide", Picture(300, 10, 4)),
        };
        for (int k = 0; k < 9; k++) pictures.Add(($"shot{k}", Picture(64, 64, (byte)(20 + k))));
        using var full = AtlasPage.Build(pictures)!;
        using var half = AtlasPage.Build(pictures, leaveOutFullSize: true)!;
        Assert.True(half.FullSizeLeftOut);
        Assert.Equal((full.Width / 2, full.Height / 2, full.Levels - 1), (half.Width, half.Height, half.Levels));
        long level0 = (long)full.Width * full.Height * 4;
        Assert.Equal(full.Data.Length - level0, half.Data.Length);
        Assert.True(full.Data.Span[(int)level0..].SequenceEqual(half.Data.Span), "the levels differ");
        // Each picture at the same place in the texture's own terms, so a sprite samples the same texels.
        foreach (var (name, _) in pictures)
        {
            var (f, frames) = full.Places[name];
            var (h, halfFrames) = half.Places[name];
            Assert.Equal(frames, halfFrames);
            // Halving place and page together keeps the ratios, so the 37-wide picture counts as
            // 18.5 here, unrounded.
            Assert.Equal((f.X / full.Width, f.Y / full.Height, f.Width / full.Width, f.Height / full.Height),
                (h.X / half.Width, h.Y / half.Height, h.Width / half.Width, h.Height / half.Height));
        }
    }

    [Fact]
    public void Nothing_to_pack_makes_no_page()
    {
        Assert.Null(AtlasPage.Build([]));
    }
}
