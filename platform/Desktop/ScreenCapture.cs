using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace NovaPatrol.Desktop;

/// <summary>
/// Saves the frame being drawn as PNG. raylib's own F12 capture writes screenshot000.png and on into
/// the working folder; every file raylib saves passes through the hook set here, which writes only
/// the game's own captures (to a temporary file, then renamed into place) and drops raylib's.
/// </summary>
static unsafe class ScreenCapture
{
    static string? saving;
    static bool hooked;

    internal static void Hook()
    {
        if (hooked) return;
        hooked = true;
        Raylib.SetSaveFileDataCallback(&Save);
    }

    /// <summary>Writes what the window shows now; false (and why) if it could not.</summary>
    internal static bool SaveFrame(string path, out string? why)
    {
        why = null;
        string full;
        try
        {
            full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is string dir) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = e.Message;
            return false;
        }
        Image shot = Raylib.LoadImageFromScreen();
        saving = full;
        try
        {
            bool written;
            // The game says why a screenshot was not saved; raylib's own line would say it again.
            using (RaylibQuiet.Begin()) written = Raylib.ExportImage(shot, full);
            if (!written) why = lastError ?? "the picture could not be written";
            return written;
        }
        finally
        {
            saving = null;
            lastError = null;
            Raylib.UnloadImage(shot);
        }
    }

    static string? lastError;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static CBool Save(sbyte* fileName, void* data, int size)
    {
        if (saving == null || size < 0) return false;   // raylib's own capture, or nothing to write
        string temp = saving + ".partial";
        try
        {
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(new ReadOnlySpan<byte>(data, size));
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, saving, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lastError = e.Message;
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }
}
