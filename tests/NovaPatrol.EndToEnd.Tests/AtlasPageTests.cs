/*
 * Packs a mix of picture sizes into one page and checks the result texel by texel against the
 * source pictures. Picture makes the patterned input, AtlasPage.Build places it, and the test
 * recomputes what each texel of the page's first level should hold. A map of taken texels, shared
 * by all the pictures, exposes overlaps.
 */
using NovaPatrol.Desktop;
using NovaPatrol.Engine;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>Atlas pages: every picture lands whole on the page, apart from the others, its edges carried into its gutter.</summary>
public sealed class AtlasPageTests
{
    static ImageData Picture(int w, int h, byte seed, int frames = 1)
    {
        // The pattern varies alpha as well as colour, so the premultiplying below is exercised;
        // the cast wraps values past 255.
        var rgba = new byte[w * h * 4];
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
        for (int k = 0; k < 30; k++) pictures.Add(($"bonus{k}", Picture(96, 96, (byte)(10 + k))));
        var page = AtlasPage.Build(pictures)!;
        var level0 = page.Data.Span[..(page.Width * page.Height * 4)].ToArray().AsSpan();
        // Gutters are marked as well as pictures, so two pictures may not share even a gutter
        // texel.
        var taken = new bool[page.Width * page.Height];
        foreach (var (name, image) in pictures)
        {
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
                    taken[py * page.Width + px] = true;
                    // Clamping sends a gutter position to the nearest edge texel: in a picture 16
                    // wide, x = 16 reads column 15, and all nine positions around the 1x1 dot read
                    // its only texel.
                    int from = (Math.Clamp(y, 0, image.Height - 1) * image.Width + Math.Clamp(x, 0, image.Width - 1)) * 4;
                    int to = (py * page.Width + px) * 4;
                    var s = image.Rgba.AsSpan(from, 4);
                    int a = s[3];
                    // Adding 127 before dividing rounds to the nearest value: colour 100 at alpha
                    // 129 is 12900 / 255 = 50.6, stored as 51.
                    byte[] premultiplied = [(byte)((s[0] * a + 127) / 255), (byte)((s[1] * a + 127) / 255), (byte)((s[2] * a + 127) / 255), (byte)a];
                    Assert.True(level0.Slice(to, 4).SequenceEqual(premultiplied), $"{name} texel {x},{y}");
                }
        }
        Assert.True(page.Levels > 1);
    }

    [Fact]
    public void Nothing_to_pack_makes_no_page()
    {
        Assert.Null(AtlasPage.Build([]));
    }
}
