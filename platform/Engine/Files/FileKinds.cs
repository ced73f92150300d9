using System.Runtime.InteropServices;

namespace NovaPatrol.Engine;

/// <summary>
/// Tells a regular file from a device, pipe or socket, and two paths to one file from two files.
/// .NET reports a pipe or a device as an ordinary file, and opening a pipe waits for a writer, so
/// these ask the system directly (statx on Linux) before anything is opened.
/// </summary>
public static class FileKinds
{
    const int AtFdCwd = -100;
    const uint StatxType = 0x1, StatxIno = 0x100;
    const int ModeOffset = 28, InoOffset = 32, DevMajorOffset = 136, DevMinorOffset = 140;
    const ushort TypeMask = 0xF000, Regular = 0x8000, Directory = 0x4000;

    [DllImport("libc", SetLastError = true)]
    static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    static bool haveStatx = OperatingSystem.IsLinux();

    /// <summary>The kind of what <paramref name="path"/> names; symbolic links are followed.</summary>
    public static PathKind Of(string path)
    {
        if (path.Length == 0) return PathKind.Missing;
        if (Stat(path) is { } s)
        {
            return (s.Mode & TypeMask) switch
            {
                Regular => PathKind.File,
                Directory => PathKind.Folder,
                _ => PathKind.Special,
            };
        }
        if (haveStatx) return PathKind.Missing;
        // Elsewhere .NET's view is the best there is.
        if (System.IO.Directory.Exists(path)) return PathKind.Folder;
        return File.Exists(path) ? PathKind.File : PathKind.Missing;
    }

    /// <summary>
    /// Whether two paths name the same file, through links, relative parts and hard links; for a file
    /// not there yet, whether both would be made at the same place.
    /// </summary>
    public static bool Same(string a, string b) => Identity(a) == Identity(b);

    static string Identity(string path)
    {
        string full = Path.GetFullPath(path);
        if (Stat(full) is { } s) return $"{s.Device}:{s.Inode}";
        string? dir = Path.GetDirectoryName(full);
        if (dir != null && Stat(dir) is { } d) return $"{d.Device}:{d.Inode}/{Path.GetFileName(full)}";
        return File.Exists(full) && File.ResolveLinkTarget(full, returnFinalTarget: true) is { } target ? target.FullName : full;
    }

    readonly record struct Status(ushort Mode, ulong Inode, ulong Device);

    static Status? Stat(string path)
    {
        if (!haveStatx) return null;
        var buffer = new byte[256];
        int r;
        try { r = statx(AtFdCwd, path, 0, StatxType | StatxIno, buffer); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            haveStatx = false;
            return null;
        }
        if (r != 0) return null;
        ushort mode = MemoryMarshal.Read<ushort>(buffer.AsSpan(ModeOffset));
        ulong ino = MemoryMarshal.Read<ulong>(buffer.AsSpan(InoOffset));
        ulong dev = ((ulong)MemoryMarshal.Read<uint>(buffer.AsSpan(DevMajorOffset)) << 32)
            | MemoryMarshal.Read<uint>(buffer.AsSpan(DevMinorOffset));
        return new Status(mode, ino, dev);
    }
}
