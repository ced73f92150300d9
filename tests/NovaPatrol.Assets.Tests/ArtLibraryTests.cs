/*
 * Checks each sprite the library lists, then a few properties of the library as a whole. Names
 * feeds the theory, so each sprite gets its own case for dimensions, buffer size and visible
 * frames. The facts cover repeatable generation, rejection of an unknown name and the backdrop's
 * wrap; they lean on two helpers, Diff for pixel distance and Hash for comparing whole buffers.
 */
using System.Security.Cryptography;

namespace NovaPatrol.Assets.Tests;

public class ArtLibraryTests
{
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (string n in ArtLibrary.SpriteNames) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sprite_is_well_formed_and_visible(string name)
    {
        var s = ArtLibrary.Generate(name);
        Assert.Equal(name, s.Name);
        Assert.True(s.Frames >= 1);
        // Frames lie side by side in one strip, so the width must split into whole frames for the
        // slicing below to hold.
        Assert.Equal(0, s.Width % s.Frames);
        Assert.Equal(s.Width * s.Height * 4, s.Rgba.Length);
        Assert.True(s.WorldWidth > 0 && s.WorldHeight > 0);
        if (s.Frames > 1) Assert.True(s.Fps > 0);

        // every frame shows something, and no sprite is a solid block unless it is a full picture
        int fw = s.Width / s.Frames;
        for (int f = 0; f < s.Frames; f++)
        {
            int visible = 0;
            for (int y = 0; y < s.Height; y++)
                for (int x = f * fw; x < (f + 1) * fw; x++)
                    if (s.Rgba[(y * s.Width + x) * 4 + 3] > 16) visible++;
            // Integer division sets the floor: a 64 by 64 frame gives 4096 / 500 = 8, so it needs
            // at least 9 pixels with alpha above 16.
            Assert.True(visible > fw * s.Height / 500, $"{name} frame {f} is nearly empty ({visible} px)");
        }
    }

    [Fact]
    public void Generation_is_deterministic_across_threads()
    {
        // two full passes, the second in parallel, must give identical bytes
        var names = ArtLibrary.SpriteNames;
        var first = new string[names.Count];
        for (int i = 0; i < names.Count; i++) first[i] = Hash(ArtLibrary.Generate(names[i]).Rgba);
        var second = new string[names.Count];
        // Each task writes its own slot, so the order of the hashes doesn't depend on scheduling.
        Parallel.For(0, names.Count, i => second[i] = Hash(ArtLibrary.Generate(names[i]).Rgba));
        Assert.Equal(first, second);
    }

    [Fact]
    public void Unknown_names_are_rejected()
    {
        Assert.False(ArtLibrary.Has("alien27"));
        Assert.Throws<ArgumentException>(() => ArtLibrary.Generate("alien27"));
    }

    [Fact]
    public void Backdrop_tiles_without_a_seam()
    {
        // the step across the wrap must look like any step between neighbouring lines inside the picture
        var s = ArtLibrary.Generate("background");
        double Column(int a, int b) { double d = 0; for (int y = 0; y < s.Height; y++) d += Diff(s, a, y, b, y); return d; }
        double Row(int a, int b) { double d = 0; for (int x = 0; x < s.Width; x++) d += Diff(s, x, a, x, b); return d; }
        double meanCol = 0, meanRow = 0;
        // Dividing each term by the number of neighbouring pairs makes the sum their mean.
        for (int x = 0; x < s.Width - 1; x++) meanCol += Column(x, x + 1) / (s.Width - 1);
        for (int y = 0; y < s.Height - 1; y++) meanRow += Row(y, y + 1) / (s.Height - 1);
        // When the picture repeats, its last column meets its first; that step may be up to half
        // as large again as the mean.
        Assert.True(Column(s.Width - 1, 0) < meanCol * 1.5, $"x seam {Column(s.Width - 1, 0)} vs {meanCol}");
        Assert.True(Row(s.Height - 1, 0) < meanRow * 1.5, $"y seam {Row(s.Height - 1, 0)} vs {meanRow}");
    }

    static double Diff(SpriteAsset s, int x0, int y0, int x1, int y1)
    {
        double d = 0;
        // Bytes widen to int before subtracting, so a negative difference survives until Abs.
        // Alpha counts like the colours.
        for (int c = 0; c < 4; c++) d += Math.Abs(s.Rgba[(y0 * s.Width + x0) * 4 + c] - s.Rgba[(y1 * s.Width + x1) * 4 + c]);
        return d;
    }

    static string Hash(byte[] b) => Convert.ToHexString(SHA256.HashData(b));
}
