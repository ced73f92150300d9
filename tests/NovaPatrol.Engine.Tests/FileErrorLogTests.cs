/*
 * Checks the log's start-up behaviour against real files in a fresh temporary directory, which
 * xUnit's one class instance per test creates and disposes again.
 */
namespace NovaPatrol.Engine.Tests;

/// <summary>The log file beside the preferences: never a pipe that would hold the start, never growing without end.</summary>
public sealed class FileErrorLogTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("log-test-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public async Task A_pipe_in_the_log_s_place_is_not_opened()
    {
        string path = Path.Combine(dir, "novapatrol.log");
        using (var p = System.Diagnostics.Process.Start("mkfifo", [path])) p.WaitForExit();
        // Opening a FIFO for writing blocks until a reader appears, so construction runs on
        // another thread and ten seconds turn a hang into a failure.
        var log = await Task.Run(() => new FileErrorLog(path)).WaitAsync(TimeSpan.FromSeconds(10));
        log.Warn("still here");
        Assert.Equal(PathKind.Special, FileKinds.Of(path));
    }

    [Fact]
    public void A_log_grown_past_its_limit_starts_again_and_keeps_the_last_one_as_old()
    {
        string path = Path.Combine(dir, "novapatrol.log");
        // One byte over the limit is enough to rotate the file.
        File.WriteAllBytes(path, new byte[FileErrorLog.MaxBytes + 1]);
        new FileErrorLog(path).Warn("fresh");
        Assert.Equal(FileErrorLog.MaxBytes + 1, new FileInfo(path + ".old").Length);
        Assert.Contains("fresh", File.ReadAllText(path));
        Assert.True(new FileInfo(path).Length < 200);
    }
}
