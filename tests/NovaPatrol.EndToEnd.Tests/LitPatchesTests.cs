/*
 * Checks LitPatches.Find, which returns the boxes to draw in place of a whole picture, or null
 * when the picture should be drawn whole. Picture paints small images with chosen lit texels, and
 * AssertCoversAndNeverOverlaps counts how many boxes hold each texel. That check runs on small
 * fields with a known number of boxes and on the game's generated star layers.
 */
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

    static void AssertCoversAndNeverOverlaps(int width, int height, byte[] rgba, int grow, Rectangle[] boxes)
    {
        // Counts the boxes over each texel without wrapping, so every box must lie inside the
        // picture. A reach that crosses an edge has to come back as separate boxes.
        var cover = new int[width * height];
        foreach (var b in boxes)
            for (int y = (int)b.Y; y < b.Y + b.Height; y++)
                for (int x = (int)b.X; x < b.X + b.Width; x++)
                    cover[y * width + x]++;
        Assert.True(cover.All(c => c <= 1), "two boxes overlap");
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                // Transparent or pure black texels add no light and so demand no box.
                if (rgba[o + 3] == 0 || (rgba[o] | rgba[o + 1] | rgba[o + 2]) == 0) continue;
                // The size is added before the remainder so that it cannot go negative: row -1 of
                // 24 becomes 23. This needs grow to be no larger than the picture.
                for (int dy = -grow; dy <= grow; dy++)
                    for (int dx = -grow; dx <= grow; dx++)
                        Assert.True(cover[(y + dy + height) % height * width + (x + dx + width) % width] == 1, $"texel {x + dx},{y + dy} near a lit one is left out");
            }
    }

    /// <summary>
    /// Stars at columns 5 and 8 grown by 1 take columns 4 to 6 and 7 to 9. They share no texel, yet
    /// must become one box.
    /// </summary>
    public static TheoryData<string, (int, int)[], int, int> Fields => new()
    {
        // name, lit texels, grow, boxes expected
        { "one star in the middle", [(10, 10)], 1, 1 },
        { "one star on a corner: its reach wraps to all four corners, merged down each side", [(0, 0)], 1, 2 },
        { "two stars whose reaches touch: one box", [(5, 5), (8, 6)], 1, 1 },
        { "two stars far apart", [(3, 3), (20, 20)], 1, 2 },
        { "an L of stars whose boxes would overlap: merged", [(5, 5), (5, 9), (9, 12), (14, 12)], 3, 1 },
    };

    [Theory, MemberData(nameof(Fields))]
    public void Boxes_hold_every_texel_the_filter_reaches_from_a_lit_one_once(string name, (int, int)[] lit, int grow, int expected)
    {
        var rgba = Picture(32, 24, lit);
        var boxes = LitPatches.Find(32, 24, rgba, grow);
        Assert.NotNull(boxes);
        AssertCoversAndNeverOverlaps(32, 24, rgba, grow, boxes);
        Assert.True(expected == boxes.Length, $"{name}: {boxes.Length} boxes");
    }

    [Fact]
    public void A_mostly_lit_picture_is_drawn_whole()
    {
        // Lights 16 of the 24 rows, two thirds of the picture before any growth.
        var lit = Enumerable.Range(0, 16).SelectMany(y => Enumerable.Range(0, 32).Select(x => (x, y))).ToArray();
        Assert.Null(LitPatches.Find(32, 24, Picture(32, 24, lit), 1));
    }

    [Theory]
    [InlineData("starsFar", 1)]
    [InlineData("starsFar", 3)]
    [InlineData("starsNear", 1)]
    [InlineData("starsNear", 3)]
    public void The_game_s_star_layers_are_drawn_in_patches(string layer, int grow)
    {
        var art = ArtLibrary.Generate(layer);
        var boxes = LitPatches.Find(art.Width, art.Height, art.Rgba, grow);
        Assert.NotNull(boxes);
        AssertCoversAndNeverOverlaps(art.Width, art.Height, art.Rgba, grow, boxes);
        // The boxes are known not to overlap by now, so their sum is the true share. It is printed
        // for information and not tested.
        double area = boxes.Sum(b => (double)b.Width * b.Height) / (art.Width * art.Height);
        Console.WriteLine($"{layer}, grown by {grow}: {boxes.Length} boxes over {area:P0} of the picture");
    }
}
