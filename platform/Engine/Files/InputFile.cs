namespace NovaPatrol.Engine;

/// <summary>
/// Reads an input file whole, but only a regular file and only up to a limit checked before and
/// while reading, so a pipe cannot hang the game and a link to an endless device cannot fill memory.
/// </summary>
public static class InputFile
{
    public const long Megabyte = 1 << 20;

    /// <summary>Why <paramref name="path"/> cannot be read as an input file, or null when it can be opened.</summary>
    public static string? Problem(string path) => FileKinds.Of(path) switch
    {
        PathKind.Missing => "does not exist",
        PathKind.Folder => "is a folder, not a file",
        PathKind.Special => "is not a regular file (a device, pipe or socket)",
        _ => null,
    };

    /// <exception cref="InputFileException">Says what is wrong.</exception>
    public static byte[] ReadAll(string path, long maxBytes)
    {
        if (Problem(path) is string problem) throw new InputFileException(problem);
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
            long length = stream.CanSeek ? stream.Length : -1;
            if (length > maxBytes) throw new InputFileException(TooLarge(maxBytes));
            // The file may grow while it is read: never more than the limit, whatever its length said.
            var buffer = new byte[length >= 0 ? length : Math.Min(maxBytes, 1 << 16)];
            int filled = 0;
            while (true)
            {
                if (filled == buffer.Length)
                {
                    int extra = stream.ReadByte();
                    if (extra < 0) return buffer;
                    if (buffer.Length >= maxBytes) throw new InputFileException(TooLarge(maxBytes));
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes, Math.Max(4096, (long)buffer.Length * 2)));
                    buffer[filled++] = (byte)extra;
                    continue;
                }
                int n = stream.Read(buffer, filled, buffer.Length - filled);
                if (n == 0) break;
                filled += n;
            }
            if (filled < buffer.Length) Array.Resize(ref buffer, filled);
            return buffer;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputFileException("cannot be read: " + e.Message.TrimEnd('.'));
        }
    }

    static string TooLarge(long maxBytes) =>
        maxBytes >= Megabyte ? $"is larger than {maxBytes / Megabyte} MB" : $"is larger than {maxBytes / 1024} KB";
}
