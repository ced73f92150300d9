using System.Runtime.InteropServices;

namespace NovaPatrol.Engine;

/// <summary>
/// Tells a regular file from a device, pipe or socket, and two paths to one file from two files.
/// .NET reports a pipe or a device as an ordinary file, and opening a pipe waits for a writer, so
/// these ask the system directly before anything is opened: statx on Linux, stat on macOS, and on
/// Windows the device names and the kind of handle a file opens as.
/// </summary>
public static class FileKinds
{
    const int AtFdCwd = -100;
    const uint StatxType = 0x1, StatxIno = 0x100;
    const int ModeOffset = 28, InoOffset = 32, DevMajorOffset = 136, DevMinorOffset = 140;
    const ushort TypeMask = 0xF000, Regular = 0x8000, Directory = 0x4000;

    [DllImport("libc", SetLastError = true)]
    static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    // macOS's stat with 64-bit inodes: on Intel under its own name, on Apple silicon the only one.
    [DllImport("libc", EntryPoint = "stat$INODE64", SetLastError = true)]
    static extern int statIntelMac([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);
    [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
    static extern int statArmMac([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);
    // struct stat there: st_dev (4 bytes), st_mode (2), st_nlink (2), st_ino (8), ...
    const int MacDevOffset = 0, MacModeOffset = 4, MacInoOffset = 8;

    static bool haveStatx = OperatingSystem.IsLinux();
    static bool haveMacStat = OperatingSystem.IsMacOS();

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
        if (haveStatx || haveMacStat) return PathKind.Missing;
        if (OperatingSystem.IsWindows()) return WindowsKind(path);
        // Elsewhere .NET's view is the best there is.
        if (System.IO.Directory.Exists(path)) return PathKind.Folder;
        return File.Exists(path) ? PathKind.File : PathKind.Missing;
    }

    [DllImport("kernel32.dll")]
    static extern uint GetFileType(Microsoft.Win32.SafeHandles.SafeFileHandle file);
    const uint FileTypeDisk = 1;

    static readonly string[] WindowsDevices = ["CON", "PRN", "AUX", "NUL", "CONIN$", "CONOUT$", "CLOCK$"];

    /// <summary>
    /// Windows: a name in the device space (\\.\pipe\x, \\.\COM1) or a reserved device name (NUL,
    /// CON, COM1.txt in any folder) is a device, never a file; an existing file is asked what its
    /// handle is (a disk file, or a character device or pipe behind a link).
    /// </summary>
    internal static PathKind WindowsKind(string path)
    {
        if (path.StartsWith(@"\\.\", StringComparison.Ordinal) || path.StartsWith(@"\\?\GLOBALROOT", StringComparison.OrdinalIgnoreCase)) return PathKind.Special;
        if (IsWindowsDeviceName(Path.GetFileName(path.TrimEnd('\\', '/')))) return PathKind.Special;
        if (System.IO.Directory.Exists(path)) return PathKind.Folder;
        if (!File.Exists(path)) return PathKind.Missing;
        if (!OperatingSystem.IsWindows()) return PathKind.File;
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return GetFileType(handle) == FileTypeDisk ? PathKind.File : PathKind.Special;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EntryPointNotFoundException or DllNotFoundException)
        {
            // There, but not to be opened now (another program holds it): a file all the same.
            return PathKind.File;
        }
    }

    /// <summary>NUL, COM1, lpt2.txt, "con ": the names Windows gives to devices in every folder.</summary>
    internal static bool IsWindowsDeviceName(string name)
    {
        string stem = name.Split('.')[0].TrimEnd(' ');
        if (Array.FindIndex(WindowsDevices, d => d.Equals(stem, StringComparison.OrdinalIgnoreCase)) >= 0) return true;
        return stem.Length == 4 && (stem.StartsWith("COM", StringComparison.OrdinalIgnoreCase) || stem.StartsWith("LPT", StringComparison.OrdinalIgnoreCase))
            && (char.IsAsciiDigit(stem[3]) || stem[3] is '¹' or '²' or '³');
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
        if (OperatingSystem.IsWindows() && WindowsFileId(full) is string id) return id;
        string named = File.Exists(full) && File.ResolveLinkTarget(full, returnFinalTarget: true) is { } target ? target.FullName : full;
        // Windows's names do not tell capitals from small letters: P.JSON is p.json.
        return OperatingSystem.IsWindows() ? named.ToUpperInvariant() : named;
    }

    [DllImport("kernel32.dll", SetLastError = true)]
    static extern bool GetFileInformationByHandle(Microsoft.Win32.SafeHandles.SafeFileHandle file, byte[] information);
    // BY_HANDLE_FILE_INFORMATION: the volume's serial number at 28, the file's index (high, low) at 44 and 48.
    const int VolumeOffset = 28, IndexHighOffset = 44, IndexLowOffset = 48, InformationBytes = 52;

    /// <summary>Windows: the volume and file index of an existing file (through links and hard links alike), or null.</summary>
    static string? WindowsFileId(string full)
    {
        if (!File.Exists(full)) return null;
        try
        {
            using var handle = File.OpenHandle(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var info = new byte[InformationBytes];
            if (!GetFileInformationByHandle(handle, info)) return null;
            return $"{MemoryMarshal.Read<uint>(info.AsSpan(VolumeOffset))}:{MemoryMarshal.Read<uint>(info.AsSpan(IndexHighOffset))}:{MemoryMarshal.Read<uint>(info.AsSpan(IndexLowOffset))}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EntryPointNotFoundException or DllNotFoundException) { return null; }
    }

    readonly record struct Status(ushort Mode, ulong Inode, ulong Device);

    static Status? Stat(string path)
    {
        if (haveMacStat) return MacStat(path);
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

    static Status? MacStat(string path)
    {
        var buffer = new byte[256];
        int r;
        try { r = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? statIntelMac(path, buffer) : statArmMac(path, buffer); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            haveMacStat = false;
            return null;
        }
        if (r != 0) return null;
        return new Status(MemoryMarshal.Read<ushort>(buffer.AsSpan(MacModeOffset)), MemoryMarshal.Read<ulong>(buffer.AsSpan(MacInoOffset)),
            MemoryMarshal.Read<uint>(buffer.AsSpan(MacDevOffset)));
    }
}
