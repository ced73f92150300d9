using System.Buffers.Binary;

namespace NovaPatrol.Engine;

/// <summary>
/// What a PNG file's header says, read before the picture is decoded: a few kilobytes of zeros can
/// claim a picture of gigabytes, so the size is checked against what the game can hold first.
/// </summary>
public static class PngHeader
{
    public const long MaxFileBytes = 64 * InputFile.Megabyte;
    /// <summary>The longest side a picture may have, and the most pixels (4096 x 4096, 64 MB decoded).</summary>
    public const int MaxSide = 8192;
    public const long MaxPixels = 4096L * 4096;

    static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Why the bytes cannot be a picture the game takes, or null.</summary>
    public static string? Problem(ReadOnlySpan<byte> file)
    {
        if (file.Length < 33 || !file.StartsWith(Signature)) return "not a PNG file";
        if (!file.Slice(12, 4).SequenceEqual("IHDR"u8)) return "its header is missing";
        long width = BinaryPrimitives.ReadUInt32BigEndian(file[16..]), height = BinaryPrimitives.ReadUInt32BigEndian(file[20..]);
        if (width == 0 || height == 0) return "a picture of no size";
        if (width > MaxSide || height > MaxSide || width * height > MaxPixels)
            return $"{width} x {height} pixels is larger than a picture can be here ({MaxSide} a side, {MaxPixels / (1024 * 1024)} million pixels in all)";
        return null;
    }
}
