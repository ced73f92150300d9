/*
 * Puts pipes, device links and false size claims where asset files belong, and checks that reading
 * them ends in a defined result. The whole-game cases swap one file in a private copy of the asset
 * folder and run GameProgram on it; the WAV and PNG cases write sizes into small valid bytes and
 * call the readers directly. Reads that could block run on a worker task with a 20 second limit,
 * so a hang becomes a failure. The pipe and device cases need mkfifo and /dev/zero.
 */
using System.Buffers.Binary;
using NovaPatrol.Assets;
using NovaPatrol.Desktop;
using NovaPatrol.Engine;
using NovaPatrol.Game;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>
/// Asset files that would hang the game, fill its memory or overflow a reader: pipes, links to
/// endless devices, sizes near 2^31, pictures whose header claims gigabytes. Each ends in its
/// defined outcome (exit 4 naming the file, or a warning and the generated asset) and in bounded time.
/// </summary>
public sealed class AssetLimitTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("novapatrol-limits-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Only the JSON files are copied; sound and art start empty, so a test adds just the files it
    /// is about.
    /// </summary>
    string CopyOfAssets()
    {
        string root = Path.Combine(AppContext.BaseDirectory, "assets");
        string copy = Path.Combine(dir, "assets");
        Directory.CreateDirectory(Path.Combine(copy, "sound"));
        Directory.CreateDirectory(Path.Combine(copy, "art"));
        foreach (var f in Directory.GetFiles(root, "*.json")) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
        return copy;
    }

    static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Theory]
    [InlineData("templates.json", "pipe")]
    [InlineData("config.json", "pipe")]
    [InlineData("scene.json", "endless device")]
    [InlineData("sound/killPop.wav", "pipe")]
    [InlineData("sound/killPop.wav", "endless device")]
    public async Task An_asset_that_is_no_regular_file_ends_the_run_with_exit_4_naming_it(string file, string kind)
    {
        string assets = CopyOfAssets();
        string path = Path.Combine(assets, file);
        // File.Delete does nothing when the file is absent, as with killPop.wav; for the JSON
        // files it frees the name for the pipe or link.
        File.Delete(path);
        if (kind == "pipe") MakeFifo(path); else File.CreateSymbolicLink(path, "/dev/zero");

        var stderr = new StringWriter();
        var run = Task.Run(() => GameProgram.Run(["--headless", "--frames", "1", "--assets", assets], new StringWriter(), stderr));
        int code = await run.WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(ExitCodes.BadAssets, code);
        Assert.Contains(Path.GetFileName(file), stderr.ToString());
        Assert.Contains("not a regular file", stderr.ToString());
    }

    /// <summary>
    /// Lays out 60 bytes: a 12-byte RIFF header, a 24-byte fmt chunk (mono, 22050 Hz, 16 bits), the
    /// 8-byte header of the chunk under test and 16 zero bytes. The claimed size is written as
    /// given, whatever follows it.
    /// </summary>
    static byte[] WavWithChunk(string id, int size)
    {
        var b = new List<byte>();
        b.AddRange("RIFF"u8.ToArray()); b.AddRange(BitConverter.GetBytes(100)); b.AddRange("WAVE"u8.ToArray());
        b.AddRange("fmt "u8.ToArray()); b.AddRange(BitConverter.GetBytes(16));
        b.AddRange(BitConverter.GetBytes((short)1)); b.AddRange(BitConverter.GetBytes((short)1));
        b.AddRange(BitConverter.GetBytes(22050)); b.AddRange(BitConverter.GetBytes(44100));
        b.AddRange(BitConverter.GetBytes((short)2)); b.AddRange(BitConverter.GetBytes((short)16));
        b.AddRange(System.Text.Encoding.ASCII.GetBytes(id)); b.AddRange(BitConverter.GetBytes(size));
        b.AddRange(new byte[16]);
        return b.ToArray();
    }

    [Theory]
    [InlineData("LIST", int.MaxValue)]
    [InlineData("LIST", int.MaxValue - 40)]
    [InlineData("fmt ", int.MaxValue - 1)]
    [InlineData("data", int.MaxValue)]
    public void A_chunk_size_near_2_to_the_31_is_refused_or_cut_to_the_file_never_wrapped(string id, int size)
    {
        byte[] wav = WavWithChunk(id, size);
        // The chunk's body starts at offset 44, so a size of int.MaxValue - 40 ends at 2147483651,
        // which wraps negative in 32-bit arithmetic. Only InvalidDataException is accepted; an
        // overflow or index exception escapes and fails the test.
        try
        {
            var pcm = WavFile.Parse(wav);
            // A data chunk that claims more than the file holds keeps the samples it has.
            Assert.Equal("data", id);
            // The 16 bytes present, at 2 bytes a sample, make 8.
            Assert.Equal(8, pcm.Samples.Length);
        }
        catch (InvalidDataException) { }
    }

    [Theory]
    [InlineData(16384, 16384)]
    [InlineData(8193, 1)]
    [InlineData(5000, 5000)]
    [InlineData(0, 10)]
    public void A_picture_whose_header_claims_too_much_is_refused_before_decoding(int width, int height)
    {
        byte[] png = AssetExporter.EncodePng(1, 1, [1, 2, 3, 255]);
        // The untouched picture passes first, so the refusals below come from the sizes written
        // into it.
        Assert.Null(PngHeader.Problem(png));
        // A PNG holds its width at byte 16 and its height at byte 20, both big-endian. 16384 by
        // 16384 would take 1 GiB at 4 bytes a pixel.
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(20), (uint)height);
        string path = Path.Combine(dir, "huge.png");
        File.WriteAllBytes(path, png);
        Assert.NotNull(PngHeader.Problem(png));
        Assert.Throws<InvalidDataException>(() => RaylibImageFile.Read(path));
    }

    [Fact]
    public async Task A_pipe_or_an_endless_device_in_place_of_a_picture_falls_back_to_the_generated_one()
    {
        string assets = CopyOfAssets();
        MakeFifo(Path.Combine(assets, "art", "title.png"));
        File.CreateSymbolicLink(Path.Combine(assets, "art", "myShip.png"), "/dev/zero");
        var log = new MemoryErrorLog();
        var images = new GameImageSource(AssetFolder.Locate(assets), RaylibImageFile.Read, log);
        var load = Task.Run(() => (images.Load("title"), images.Load("myShip")));
        var (title, ship) = await load.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(ArtLibrary.Generate("title").Width, title!.Width);
        Assert.Equal(ArtLibrary.Generate("myShip").Width, ship!.Width);
        // Two such warnings show that the file check turned both away, not a failed decode.
        Assert.Equal(2, log.Warnings.Count(w => w.Contains("not a regular file")));
    }
}
