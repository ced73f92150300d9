/*
 * Draws the named sprites and clips in memory, encodes them as PNG and WAV, and writes them to a
 * folder. Export generates in parallel but writes one file after another, then builds two review
 * pictures from the same sprite array. Each encoder returns a whole file as bytes and touches no
 * disk, so it can be used alone; WriteAtomic then puts those bytes in place. An exception ends the
 * export and leaves the files already written where they are.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using NovaPatrol.Assets.Art;
using NovaPatrol.Assets.Export;

namespace NovaPatrol.Assets;

/// <summary>Writes the generated art and sound as ordinary files, so they can be reviewed or replaced.</summary>
public static class AssetExporter
{
    /// <summary>
    /// Writes NAME.png for every sprite (strips whole), NAME.wav for every clip, contact-sheet.png
    /// with every sprite, and review-tints.png with the backdrop under each level's tint.
    /// </summary>
    public static void Export(string directory)
    {
        Directory.CreateDirectory(directory);
        var names = ArtLibrary.SpriteNames;
        var sprites = new SpriteAsset[names.Count];
        // Each iteration fills only its own slot, so the array keeps the order of the names
        // whichever thread ends first, and the contact sheet keeps that order too.
        Parallel.For(0, names.Count, i => sprites[i] = ArtLibrary.Generate(names[i]));
        foreach (var s in sprites)
            WriteAtomic(Path.Combine(directory, s.Name + ".png"), EncodePng(s.Width, s.Height, s.Rgba));

        var clips = SoundLibrary.ClipNames;
        var sounds = new SoundAsset[clips.Count];
        Parallel.For(0, clips.Count, i => sounds[i] = SoundLibrary.Generate(clips[i]));
        foreach (var s in sounds)
            WriteAtomic(Path.Combine(directory, s.Name + ".wav"), EncodeWav(s.SampleRate, s.Samples));

        var sheet = ReviewSheets.Contact(sprites);
        WriteAtomic(Path.Combine(directory, "contact-sheet.png"), EncodePng(sheet.Width, sheet.Height, sheet.ToRgba(false)));
        var tints = ReviewSheets.Tints(sprites);
        WriteAtomic(Path.Combine(directory, "review-tints.png"), EncodePng(tints.Width, tints.Height, tints.ToRgba(false)));
    }

    // A failed write (a full disk) leaves neither half a file nor its temporary one.
    static void WriteAtomic(string path, byte[] bytes)
    {
        // The temporary file sits in the target's own folder, so the move below is a rename within
        // one volume and not a copy.
        string tmp = path + ".tmp";
        try
        {
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                // Passing true pushes the bytes through the system's buffers to the disk before
                // the rename gives them their final name.
                f.Flush(true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            // A failed delete is swallowed so that the rethrow below reports the write error that
            // caused it.
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    static readonly byte[] PngSignature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>An 8-bit RGBA PNG of straight-alpha pixels, row 0 at the top.</summary>
    public static byte[] EncodePng(int w, int h, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(w);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(h);
        if (rgba.Length != w * h * 4) throw new ArgumentException($"expected {w * h * 4} bytes, got {rgba.Length}", nameof(rgba));

        // Each row is stored with the Sub filter (difference from the pixel to the left), which packs smooth art well.
        int stride = w * 4;
        // One filter byte goes before each row: a 2 by 2 picture has a stride of 8 and takes (8 +
        // 1) * 2 = 18 bytes.
        var raw = new byte[(stride + 1) * h];
        for (int y = 0; y < h; y++)
        {
            int o = y * (stride + 1), s = y * stride;
            raw[o] = 1;
            // The first pixel of a row has no left neighbour and is stored as it is. The cast
            // wraps modulo 256: 10 after 250 gives -240, stored as 16, and a reader gets 250 + 16
            // = 266, which wraps back to 10.
            for (int x = 0; x < stride; x++)
                raw[o + 1 + x] = (byte)(rgba[s + x] - (x >= 4 ? rgba[s + x - 4] : 0));
        }
        byte[] packed;
        using (var ms = new MemoryStream())
        {
            // The compressor must be disposed before ToArray, because closing it writes the last
            // block and the checksum.
            using (var z = new ZLibStream(ms, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
            packed = ms.ToArray();
        }

        using var png = new MemoryStream();
        png.Write(PngSignature);
        // Bytes 10 to 12 stay zero, which PNG reads as deflate, the standard filter set and no
        // interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // colour type RGBA
        WriteChunk(png, "IHDR", ihdr);
        WriteChunk(png, "IDAT", packed);
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The checksum covers the type and the data but not the length, so the first result is
        // passed in as the start of the second run.
        uint crc = Crc32.Update(Crc32.Update(0, head[4..]), data);
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    /// <summary>A 16-bit mono PCM WAV file.</summary>
    public static byte[] EncodeWav(int sampleRate, short[] samples)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        // No samples is allowed and gives a file of just the 44 header bytes.
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // This size counts what follows the field itself: the 44 header bytes less the first 8,
        // plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        // Bytes per second at two bytes a sample, so a rate of 44100 gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], samples[i]);
        return b;
    }
}
