using NovaPatrol.Assets;
using NovaPatrol.Desktop;
using Raylib_cs;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>
/// The lit boxes a star layer is drawn in: together they must hold every texel the filter can reach
/// from a lit one (else light goes missing), wrapping at the edges, and none may overlap (else light
/// is drawn twice, twice as bright).
/// </summary>
public sealed class LitPatchesTests
{
    static byte[] Picture(int width, int height, params (int X, int Y)[] lit)
    {
        var rgba = new byte[width * height * 4];
        foreach (var (x, y) in lit)
        {
            int o = (y * width + x) * 4;
            rgba[o] = 200; rgba[o + 1] = 180; rgba[o + 2] = 255; rgba[o + 3] = 255;
        }
        return rgba;
    }

    /// <summary>
    /// Checked on a grid of half texels (the boxes' sides fall on them): each lit texel's square,
    /// widened by the reach, must lie in the boxes, wrapping, and no half texel may be in two.
    /// </summary>
    static void AssertCoversAndNeverOverlaps(int width, int height, byte[] rgba, float reach, Rectangle[] boxes)
    {
        int w2 = width * 2, h2 = height * 2;
        var cover = new int[w2 * h2];
        foreach (var b in boxes)
        {
            Assert.True(b.X * 2 % 1 == 0 && b.Y * 2 % 1 == 0 && b.Width * 2 % 1 == 0 && b.Height * 2 % 1 == 0, $"box {b} is off the half-texel grid");
            for (int y = (int)(b.Y * 2); y < (b.Y + b.Height) * 2; y++)
                for (int x = (int)(b.X * 2); x < (b.X + b.Width) * 2; x++)
                    cover[y * w2 + x]++;
        }
        Assert.True(cover.All(c => c <= 1), "two boxes overlap");
        int r2 = (int)(reach * 2);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                if (rgba[o + 3] == 0 || (rgba[o] | rgba[o + 1] | rgba[o + 2]) == 0) continue;
                for (int dy = -r2; dy < 2 + r2; dy++)
                    for (int dx = -r2; dx < 2 + r2; dx++)
                        Assert.True(cover[(y * 2 + dy + h2) % h2 * w2 + (x * 2 + dx + w2) % w2] == 1,
                            $"half texel {x + dx / 2f},{y + dy / 2f} the filter reads lit texel {x},{y} from is left out");
            }
    }

    public static TheoryData<string, (int, int)[], float, int> Fields => new()
    {
        // name, lit texels, reach, boxes expected
        { "one star in the middle", [(10, 10)], 0.5f, 1 },
        { "one star on a corner: its reach wraps to all four corners, merged down each side", [(0, 0)], 0.5f, 2 },
        { "one star beside an edge: its reach stops half a texel across it", [(31, 10)], 0.5f, 2 },
        { "two stars whose reaches touch: one box", [(5, 5), (8, 6)], 0.5f, 1 },
        { "two stars far apart", [(3, 3), (20, 20)], 0.5f, 2 },
        { "an L of stars whose boxes would overlap: merged", [(5, 5), (5, 9), (9, 12), (14, 12)], 3f, 1 },
    };

    [Theory, MemberData(nameof(Fields))]
    public void Boxes_hold_every_texel_the_filter_reaches_from_a_lit_one_once(string name, (int, int)[] lit, float reach, int expected)
    {
        var rgba = Picture(32, 24, lit);
        var boxes = LitPatches.Find(32, 24, rgba, reach);
        Assert.NotNull(boxes);
        AssertCoversAndNeverOverlaps(32, 24, rgba, reach, boxes);
        Assert.True(expected == boxes.Length, $"{name}: {boxes.Length} boxes");
    }

    [Fact]
    public void A_mostly_lit_picture_is_drawn_whole()
    {
        var lit = Enumerable.Range(0, 16).SelectMany(y => Enumerable.Range(0, 32).Select(x => (x, y))).ToArray();
        Assert.Null(LitPatches.Find(32, 24, Picture(32, 24, lit), 0.5f));
    }

    [Theory]
    [InlineData("starsFar", 0.5f)]
    [InlineData("starsFar", 3f)]
    [InlineData("starsNear", 0.5f)]
    [InlineData("starsNear", 3f)]
    public void The_game_s_star_layers_are_drawn_in_patches(string layer, float reach)
    {
        var art = ArtLibrary.Generate(layer);
        var boxes = LitPatches.Find(art.Width, art.Height, art.Rgba, reach);
        Assert.NotNull(boxes);
        AssertCoversAndNeverOverlaps(art.Width, art.Height, art.Rgba, reach, boxes);
        double area = boxes.Sum(b => (double)b.Width * b.Height) / (art.Width * art.Height);
        Console.WriteLine($"{layer}, reach {reach}: {boxes.Length} boxes over {area:P0} of the picture");
    }
}
