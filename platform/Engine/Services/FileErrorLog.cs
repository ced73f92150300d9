namespace NovaPatrol.Engine;

/// <summary>Writes to standard error and appends to a log file; a file that cannot be written is dropped once, quietly.</summary>
public sealed class FileErrorLog : IErrorLog
{
    readonly object gate = new();
    StreamWriter? file;

    public FileErrorLog(string? path)
    {
        if (path == null) return;
        try
        {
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
