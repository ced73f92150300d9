namespace NovaPatrol.Engine;

/// <summary>
/// Writes to standard error and appends to a log file; a file that cannot be written is dropped once,
/// quietly. Only a regular file is appended to (a pipe would hold the game at its start), and a log
/// grown past <see cref="MaxBytes"/> is moved to NAME.old first, so runs after runs stay bounded.
/// </summary>
public sealed class FileErrorLog : IErrorLog
{
    public const long MaxBytes = InputFile.Megabyte;
    readonly object gate = new();
    StreamWriter? file;

    public FileErrorLog(string? path)
    {
        if (path == null) return;
        try
        {
            switch (FileKinds.Of(path))
            {
                case PathKind.Folder:
                case PathKind.Special:
                    throw new IOException("it is not a regular file");
                case PathKind.File when new FileInfo(path).Length > MaxBytes && FileKinds.Of(path + ".old") is PathKind.Missing or PathKind.File:
                    File.Move(path, path + ".old", overwrite: true);
                    break;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"warning: cannot write the log file {path}: {e.Message}");
        }
    }

    public void Warn(string message) => Write("warning", message);
    public void Error(string message) => Write("error", message);

    void Write(string level, string message)
    {
        lock (gate)
        {
            Console.Error.WriteLine($"{level}: {message}");
            if (file == null) return;
            try { file.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ssZ} {level}: {message}"); }
            catch (IOException) { file = null; }
        }
    }
}
