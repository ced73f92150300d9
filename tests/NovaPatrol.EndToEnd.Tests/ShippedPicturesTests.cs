/*
 * Checks the picture files that are read in place of drawing, with the art code's own output as
 * the measure. One test compares the files in ShippedDir with it byte for byte; the other puts a
 * file in a temporary directory, points a GameImageSource there and tells by the pixels whether
 * the file was used.
 */
using NovaPatrol.Assets;
using NovaPatrol.Engine;
using NovaPatrol.Game;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>The title screen's pictures and the house ad, drawn at build time and shipped beside the game, read at start instead of drawn.</summary>
public sealed class ShippedPicturesTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("novapatrol-shipped-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Every_shipped_picture_ships_with_the_build_exactly_as_the_art_code_draws_it()
    {
        var images = new GameImageSource(AssetFolder.Locate(null), null, new MemoryErrorLog(), GameImageSource.ShippedDir);
        foreach (string name in GameImageSource.ShippedSet)
        {
            var rgba = PictureFile.Read(PictureFile.PathOf(GameImageSource.ShippedDir, name), out int w, out int h, out int frames);
            Assert.True(rgba != null, $"{name} is not shipped, or is stale");
            var made = ArtLibrary.Generate(name);
            // A picture whose Frames is 0 is expected to stand in its file as one frame, hence the
            // Max.
            Assert.Equal((made.Width, made.Height, Math.Max(1, made.Frames)), (w, h, frames));
            Assert.True(made.Rgba.AsSpan().SequenceEqual(rgba), $"{name}: the shipped pixels differ from the drawn ones");
            Assert.True(made.Rgba.AsSpan().SequenceEqual(images.Load(name)!.Rgba), name);
        }
    }

    /// <summary>
    /// Each name picks a case of the switch below except "missing", which matches none: nothing is
    /// written and the directory stays empty.
    /// </summary>
    public static TheoryData<string> Files => ["missing", "cut short", "from another build", "not a picture file", "this build"];

    [Theory]
    [MemberData(nameof(Files))]
    public void Only_a_whole_file_from_this_build_is_used_and_any_other_is_drawn_afresh(string file)
    {
        const string name = "lifeIcon";
        var made = ArtLibrary.Generate(name);
        // Pixels the art code never draws, so a picture taken from the file is told apart.
        var mark = new byte[made.Width * made.Height * 4];
        Array.Fill(mark, (byte)7);
        string path = PictureFile.PathOf(dir, name);
        switch (file)
        {
            case "cut short":
                PictureFile.Write(path, made.Width, made.Height, 1, mark, PictureFile.ArtStamp);
                // A single byte less than Write produced must be enough for the file to be turned
                // down.
                using (var f = new FileStream(path, FileMode.Open)) f.SetLength(f.Length - 1);
                break;
            // A new Guid does not match ArtStamp, so the stamp is all that sets this file apart
            // from the one for "this build".
            case "from another build": PictureFile.Write(path, made.Width, made.Height, 1, mark, Guid.NewGuid()); break;
            case "not a picture file": File.WriteAllBytes(path, new byte[40 + mark.Length]); break;
            case "this build": PictureFile.Write(path, made.Width, made.Height, 1, mark, PictureFile.ArtStamp); break;
        }

        var loaded = new GameImageSource(AssetFolder.Locate(null), null, new MemoryErrorLog(), dir).Load(name)!;
        Assert.Equal((made.Width, made.Height), (loaded.Width, loaded.Height));
        // Only "this build" may give back the sevens; the other names must give the drawn pixels.
        Assert.Equal(file == "this build" ? mark : made.Rgba, loaded.Rgba);
    }
}
