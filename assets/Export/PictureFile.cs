using System.Buffers.Binary;
using Microsoft.Win32.SafeHandles;

namespace NovaPatrol.Assets;

/// <summary>
/// A generated picture made at build time and shipped beside the game, so a start reads its pixels in
/// one go instead of drawing them again: a small header (with the stamp of the art code that drew it)
/// and the RGBA bytes exactly as <see cref="ArtLibrary.Generate"/> gives them.
/// </summary>
public static class PictureFile
{
    public const string Extension = ".pixels";
    const int Magic = 0x58504E4E; // "NNPX"
    const int Version = 1;
    const int HeaderBytes = 4 + 4 + 16 + 4 + 4 + 4;

    /// <summary>
    /// Tells apart the builds of the art code: a file drawn by another build (the art changed since)
    /// is stale. Builds are deterministic, so the same code has the same stamp.
    /// </summary>
    public static Guid ArtStamp { get; } = typeof(ArtLibrary).Assembly.ManifestModule.ModuleVersionId;

    public static string PathOf(string directory, string name) => Path.Combine(directory, name + Extension);

    /// <summary>Draws the named pictures and writes them to the folder, each file whole or not at all.</summary>
    public static void WriteAll(string directory, IReadOnlyList<string> names)
    {
        Directory.CreateDirectory(directory);
        Parallel.For(0, names.Count, i =>
        {
            var s = ArtLibrary.Generate(names[i]);
            Write(PathOf(directory, names[i]), s.Width, s.Height, Math.Max(1, s.Frames), s.Rgba, ArtStamp);
        });
    }

    public static void Write(string path, int width, int height, int frames, byte[] rgba, Guid stamp)
    {
        var head = new byte[HeaderBytes];
        BinaryPrimitives.WriteInt32LittleEndian(head, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(4), Version);
        stamp.TryWriteBytes(head.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(24), width);
        BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(28), height);
        BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(32), frames);
        string tmp = path + ".tmp";
        try
        {
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(head);
                f.Write(rgba, 0, width * height * 4);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// The shipped picture's pixels, or null when there is none, it is damaged, or another build of
    /// the art code drew it: the caller then draws the picture itself, so a stale file never shows.
    /// </summary>
    public static byte[]? Read(string path, out int width, out int height, out int frames)
    {
        width = height = frames = 0;
        SafeFileHandle file;
        try { file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.SequentialScan); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        using (file)
        {
            try
            {
                Span<byte> head = stackalloc byte[HeaderBytes];
                if (RandomAccess.Read(file, head, 0) != HeaderBytes) return null;
                if (BinaryPrimitives.ReadInt32LittleEndian(head) != Magic || BinaryPrimitives.ReadInt32LittleEndian(head[4..]) != Version
                    || new Guid(head.Slice(8, 16)) != ArtStamp) return null;
                int w = BinaryPrimitives.ReadInt32LittleEndian(head[24..]), h = BinaryPrimitives.ReadInt32LittleEndian(head[28..]);
                int n = BinaryPrimitives.ReadInt32LittleEndian(head[32..]);
                // Pictures are a few thousand pixels a side at most; anything else is not one of ours.
                if (w <= 0 || h <= 0 || n <= 0 || w > 16384 || h > 16384) return null;
                long bytes = (long)w * h * 4;
                if (RandomAccess.GetLength(file) != HeaderBytes + bytes) return null;
                // Every byte is read over, so the array need not be cleared first.
                var rgba = GC.AllocateUninitializedArray<byte>((int)bytes);
                int got = 0;
                while (got < rgba.Length)
                {
                    int r = RandomAccess.Read(file, rgba.AsSpan(got), HeaderBytes + got);
                    if (r <= 0) return null;
                    got += r;
                }
                (width, height, frames) = (w, h, n);
                return rgba;
            }
            catch (IOException) { return null; }
        }
    }
}
