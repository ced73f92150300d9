/*
 * Feeds bad input to the checks made before a window opens: display settings the game cannot use,
 * and fonts that are cut short or point outside themselves. The font tests start from a real
 * system font and damage a copy, first against FontFile.Problem alone and then through
 * TextCache.Prepare, which must fall back to the system font.
 */
using NovaPatrol.Desktop;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>What the window's start-up meets on a user's machine: a display it cannot use, an artist's broken font.</summary>
public sealed class StartupFaultTests : IDisposable
{
    const string SystemFont = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    readonly string dir = Directory.CreateTempSubdirectory("novapatrol-startup-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Wayland_alone_is_reported_as_no_display_because_the_window_draws_through_x11()
    {
        Assert.Contains("only WAYLAND_DISPLAY is set", DisplayCheck.Problem(null, "wayland-0"));
        Assert.Contains("neither DISPLAY nor WAYLAND_DISPLAY", DisplayCheck.Problem("", ""));
    }

    [Theory]
    [InlineData("cut after the header", 12)]
    [InlineData("cut inside the table directory", 100)]
    [InlineData("cut after the first kilobyte", 1024)]
    [InlineData("cut in half", -2)]
    [InlineData("cut short of its last tables", -1)]
    [InlineData("an empty file", 0)]
    public void A_truncated_font_is_refused_before_the_rasteriser_reads_it(string name, int keep)
    {
        _ = name;
        byte[] font = File.ReadAllBytes(SystemFont);
        // The whole font has to pass first, or a refusal of the cut one would prove nothing about
        // the cut.
        Assert.Null(FontFile.Problem(font));
        // Negative values are relative cuts: -2 keeps half and -1 drops the last 4096 bytes. Other
        // values are the number of bytes to keep.
        int length = keep switch { -2 => font.Length / 2, -1 => font.Length - 4096, _ => keep };
        Assert.NotNull(FontFile.Problem(font.AsSpan(0, length)));
    }

    [Fact]
    public void A_glyph_index_pointing_past_the_glyphs_is_refused()
    {
        byte[] font = File.ReadAllBytes(SystemFont);
        int tables = font[4] << 8 | font[5];
        for (int i = 0; i < tables; i++)
        {
            // The table directory follows a 12-byte header in 16-byte records: a tag in bytes 0 to
            // 3 and a big-endian file offset in bytes 8 to 11.
            int rec = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(font, rec, 4) != "loca") continue;
            int offset = font[rec + 8] << 24 | font[rec + 9] << 16 | font[rec + 10] << 8 | font[rec + 11];
            // The second glyph's start, as far as the index can say.
            font[offset + 4] = font[offset + 5] = 0xFF;
            // With 4-byte index entries these bytes complete one huge offset; with 2-byte entries
            // they spoil the next one as well.
            if (font.Length > offset + 7) font[offset + 6] = font[offset + 7] = 0xFF;
        }
        Assert.NotNull(FontFile.Problem(font));
    }

    [Fact]
    public void A_broken_artists_font_gives_way_to_the_system_font_with_one_warning()
    {
        string fonts = Path.Combine(dir, "fonts");
        Directory.CreateDirectory(fonts);
        File.WriteAllBytes(Path.Combine(fonts, "mine.ttf"), File.ReadAllBytes(SystemFont).AsSpan(0, 5000).ToArray());
        var prepared = TextCache.Prepare(fonts);
        Assert.Contains("mine.ttf", prepared.Warning);
        Assert.Equal(SystemFont, prepared.Path);
    }
}
