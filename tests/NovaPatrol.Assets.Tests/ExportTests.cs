/*
 * Tests the exporter's PNG and WAV encoders byte by byte, then a full export to disk. The PNG test
 * reads the file back with its own chunk walker, checksum and filter reversal, so a mistake in the
 * encoder isn't repeated in the check. The export test uses the folder in NOVA_ART_REVIEW if it is
 * set, and a unique temporary one if not.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace NovaPatrol.Assets.Tests;

public class ExportTests
{
    [Fact]
    public void Png_round_trips_through_a_standard_inflater()
    {
        // 3x2 with distinct values, so a wrong filter or row order shows
        byte[] rgba = new byte[3 * 2 * 4];
        // 37 is odd, so the 24 bytes stay distinct even after wrapping at 256: index 7 gives 270,
        // stored as 14.
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 37 + 11);
        byte[] png = AssetExporter.EncodePng(3, 2, rgba);

        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        // Width and height follow the 8-byte signature and the header chunk's 4-byte length and
        // 4-byte type, hence offsets 16 and 20, big-endian as PNG requires.
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(2, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));

        // find IDAT, inflate, undo the Sub filter
        int p = 8;
        byte[]? idat = null;
        while (p < png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(p));
            string type = System.Text.Encoding.ASCII.GetString(png, p + 4, 4);
            if (type == "IDAT") idat = png[(p + 8)..(p + 8 + len)];
            // The checksum covers a chunk's type and data but not its length field, so it starts
            // at p + 4 and spans 4 + len bytes.
            Assert.Equal(Crc(png.AsSpan(p + 4, 4 + len)), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(p + 8 + len)));
            // Length, type and checksum take 4 bytes each, so the next chunk starts 12 bytes plus
            // the data further on.
            p += 12 + len;
        }
        Assert.NotNull(idat);
        using var z = new ZLibStream(new MemoryStream(idat), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        byte[] r = raw.ToArray();
        var back = new byte[rgba.Length];
        for (int y = 0; y < 2; y++)
        {
            // A row is one filter byte plus 3 pixels of 4 bytes, 13 in all.
            int o = y * 13;
            Assert.Equal(1, r[o]);
            // Sub stores each byte less the one a pixel to its left, so rows are rebuilt left to
            // right from bytes already restored, wrapping at 256. The second pixel's red, 159, is
            // stored as 148, and 148 + 11 restores it.
            for (int x = 0; x < 12; x++)
                back[y * 12 + x] = (byte)(r[o + 1 + x] + (x >= 4 ? back[y * 12 + x - 4] : 0));
        }
        Assert.Equal(rgba, back);
    }

    [Fact]
    public void Png_rejects_a_wrong_buffer_size()
    {
        Assert.Throws<ArgumentException>(() => AssetExporter.EncodePng(4, 4, new byte[10]));
    }

    [Fact]
    public void Wav_header_describes_mono_16_bit_pcm()
    {
        // Both extremes and a negative value are included, so a wrong sign, clamp or byte order
        // shows.
        short[] samples = [0, 1000, -1000, short.MaxValue, short.MinValue];
        byte[] wav = AssetExporter.EncodeWav(22050, samples);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        // The RIFF size field leaves out the 8 bytes of its own tag and length.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        for (int i = 0; i < samples.Length; i++)
            Assert.Equal(samples[i], BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i)));
    }

    static uint Crc(ReadOnlySpan<byte> data)
    {
        // Bitwise CRC-32 as PNG defines it: low bit first, starting from all ones and inverted at
        // the end.
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }

    [Fact]
    public void Export_writes_every_asset_and_the_sheets()
    {
        // NOVA_ART_REVIEW keeps the files for a human to look at; otherwise a temporary folder is used
        string dir = Environment.GetEnvironmentVariable("NOVA_ART_REVIEW") ?? Path.Combine(Path.GetTempPath(), "nova-export-" + Guid.NewGuid().ToString("N"));
        try
        {
            AssetExporter.Export(dir);
            foreach (string n in ArtLibrary.SpriteNames) Assert.True(File.Exists(Path.Combine(dir, n + ".png")), n);
            foreach (string n in SoundLibrary.ClipNames) Assert.True(File.Exists(Path.Combine(dir, n + ".wav")), n);
            Assert.True(File.Exists(Path.Combine(dir, "contact-sheet.png")));
            Assert.True(File.Exists(Path.Combine(dir, "review-tints.png")));
            // No temporary file may remain beside the finished ones.
            Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        }
        finally
        {
            // Delete just the folder made here, even after a failed assertion; a review folder
            // belongs to whoever set it.
            if (Environment.GetEnvironmentVariable("NOVA_ART_REVIEW") is null) Directory.Delete(dir, true);
        }
    }
}
