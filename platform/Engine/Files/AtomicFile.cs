namespace NovaPatrol.Engine;

/// <summary>
/// Writes a file so that a crash leaves the old one or the new one, never half of either: a
/// temporary file beside the target, flushed to disk, then renamed over it. A link is written through
/// to the file it names (the temporary file goes in that file's folder), and anything but a regular
/// file at the target is refused; a failed write leaves no temporary file behind.
/// </summary>
public static class AtomicFile
{
    /// <exception cref="IOException">The target is not a regular file, or writing failed.</exception>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string target = Resolve(Path.GetFullPath(path));
        switch (FileKinds.Of(target))
        {
            case PathKind.Folder: throw new IOException($"{target} is a folder");
            case PathKind.Special: throw new IOException($"{target} is not a regular file");
        }
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        string tmp = TemporaryName(target);
        try
        {
            // A new file only: a link or anything else already under the name is never written through.
            using (var stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, target, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    static int writes;

    /// <summary>NAME.PROCESS-N.tmp: a name no other write, in this process or another, uses.</summary>
    static string TemporaryName(string target)
    {
        for (int tries = 0; ; tries++)
        {
            string tmp = $"{target}.{Environment.ProcessId}-{Interlocked.Increment(ref writes)}{TemporarySuffix}";
            if (FileKinds.Of(tmp) == PathKind.Missing && !File.Exists(tmp) || tries > 100) return tmp;
        }
    }

    public const string TemporarySuffix = ".tmp";

    /// <summary>The file a chain of links ends at (the path itself when it is no link).</summary>
    public static string Resolve(string full)
    {
        try
        {
            if (File.ResolveLinkTarget(full, returnFinalTarget: true) is { } final) return Path.GetFullPath(final.FullName);
        }
        catch (IOException) { }
        return full;
    }
}
