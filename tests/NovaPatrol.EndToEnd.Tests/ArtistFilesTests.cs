using NovaPatrol.Assets;
using NovaPatrol.Desktop;
using NovaPatrol.Engine;
using NovaPatrol.Game;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>What an artist meets: the exported files, and their own PNG and WAV files used in place of the generated ones.</summary>
public sealed class ArtistFilesTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("novapatrol-artist-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    AssetFolder Assets()
    {
        string root = Path.Combine(AppContext.BaseDirectory, "assets");
        foreach (var f in Directory.GetFiles(root, "*.json")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)), overwrite: true);
        return AssetFolder.Locate(dir);
    }

    [Fact]
    public void An_artists_picture_and_sound_replace_the_generated_ones_and_a_broken_picture_falls_back()
    {
        var assets = Assets();
        Directory.CreateDirectory(assets.ArtDir);
        Directory.CreateDirectory(assets.SoundDir);
        // A 2x1 picture: one opaque red pixel, one half-clear blue one.
        byte[] rgba = [255, 0, 0, 255, 0, 0, 255, 128];
        File.WriteAllBytes(Path.Combine(assets.ArtDir, "myShip.png"), AssetExporter.EncodePng(2, 1, rgba));
        File.WriteAllBytes(Path.Combine(assets.ArtDir, "title.png"), "\x89PNG not really"u8.ToArray());
        short[] samples = [0, 12000, -12000, 6000, 0];
        File.WriteAllBytes(Path.Combine(assets.SoundDir, "killPop.wav"), AssetExporter.EncodeWav(22050, samples));

        var log = new MemoryErrorLog();
        var images = new GameImageSource(assets, RaylibImageFile.Read, log);
        var ship = images.Load("myShip")!;
        Assert.Equal((2, 1), (ship.Width, ship.Height));
        Assert.Equal(rgba, ship.Rgba);
        // Once the renderer has let go of it, the picture is read again from the artist's file, not made.
        images.Release("myShip");
        Assert.Equal(rgba, images.Load("myShip")!.Rgba);

        // The broken file is named in the log, and the game goes on with the generated logo.
        var title = images.Load("title")!;
        var made = ArtLibrary.Generate("title");
        Assert.Equal((made.Width, made.Height), (title.Width, title.Height));
        Assert.Contains(log.Warnings, w => w.Contains("title.png"));

        var clips = GameClips.Build(assets);
        var pop = clips.Get("killPop")!;
        Assert.Equal(samples, pop.Samples);
        Assert.Equal(samples.Length / 22050f, pop.Length, 6);
        Assert.Equal(SoundLibrary.LengthOf("bombBoom"), clips.Get("bombBoom")!.Length, 3);
    }

    [Fact]
    public void The_exported_files_read_back_as_the_same_pictures_and_sounds()
    {
        string export = Path.Combine(dir, "export");
        var stdout = new StringWriter();
        int code = GameProgram.Run(["--export-assets", export], stdout, new StringWriter());
        Assert.Equal(ExitCodes.Done, code);

        // Put back in place of the generated ones, the exported files change nothing.
        var assets = Assets();
        Directory.Move(export, assets.ArtDir);
        var images = new GameImageSource(assets, RaylibImageFile.Read, new MemoryErrorLog());
        foreach (string name in ArtLibrary.SpriteNames)
        {
            Assert.True(File.Exists(Path.Combine(assets.ArtDir, name + ".png")), name);
            var made = ArtLibrary.Generate(name);
            var read = images.Load(name)!;
            Assert.True((made.Width, made.Height) == (read.Width, read.Height) && made.Rgba.AsSpan().SequenceEqual(read.Rgba), name);
        }
        foreach (string name in SoundLibrary.ClipNames)
        {
            var pcm = WavFile.Read(Path.Combine(assets.ArtDir, name + ".wav"));
            Assert.True(SoundLibrary.Generate(name).Samples.AsSpan().SequenceEqual(pcm.Samples), name);
        }
    }
}
