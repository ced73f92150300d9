namespace NovaPatrol.Engine;

/// <summary>
/// Keeps two windows of the game from reading and replacing one file at the same moment: a lock file
/// beside it (NAME.lock, left in place: removing it would let a third writer in between), held while
/// a write reads what is stored, merges its own change in and puts the result in place. A writer
/// that cannot have the lock within a few seconds (a lock file on a disk that takes none, a stuck
/// window) goes on without it: the merge still keeps all but a write made in the same instant.
/// </summary>
public sealed class FileLock : IDisposable
{
    public const string Suffix = ".lock";
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(3);
    readonly FileStream? held;

    FileLock(FileStream? held) => this.held = held;

    /// <summary>True when the lock is held (false: the writer goes on without it).</summary>
    public bool Held => held != null;

    /// <summary>Takes the lock of <paramref name="target"/> (the file as its links resolve), waiting a little while another holds it.</summary>
    public static FileLock Take(string target)
    {
        string path = target + Suffix;
        // A pipe or a device in its place would hold the open, and a link would be followed (a
        // dangling one even made real): nothing but a regular file of its own is a lock.
        if (FileKinds.Of(path) is PathKind.Folder or PathKind.Special || IsLink(path)) return new FileLock(null);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // FileShare.None is an exclusive lock between processes (flock on Unix).
                return new FileLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None));
            }
            catch (UnauthorizedAccessException) { return new FileLock(null); }
            catch (IOException) when (waited.Elapsed < Patience && File.Exists(path)) { Thread.Sleep(5); }
            catch (IOException) { return new FileLock(null); }
        }
    }

    static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (IOException) { return true; }
    }

    public void Dispose() => held?.Dispose();
}
