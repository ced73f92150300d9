using System.Diagnostics;
using System.Runtime.InteropServices;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>The built game as a separate process, for what only a real process meets: signals, a display server.</summary>
public sealed class GameProcess : IDisposable
{
    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    readonly Process process;
    readonly Task<string> stderr;

    GameProcess(Process process)
    {
        this.process = process;
        stderr = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
    }

    /// <summary>
    /// Starts the game built beside the tests; <paramref name="display"/> set means a windowed run on it.
    /// <paramref name="sigIntIgnored"/> starts it as a background job or nohup would: from a shell that
    /// ignores SIGINT, which the game inherits.
    /// </summary>
    /// <param name="workingDirectory">Where relative paths start (the test's own folder when null).</param>
    public static GameProcess Start(IEnumerable<string> args, string? display = null, bool sigIntIgnored = false, string? workingDirectory = null)
    {
        string? packaged = PackagedGame;
        string program = packaged ?? Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(sigIntIgnored ? "/bin/sh" : program)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        if (sigIntIgnored) foreach (var a in (ReadOnlySpan<string>)["-c", "trap '' INT; exec \"$0\" \"$@\"", program]) info.ArgumentList.Add(a);
        if (packaged == null) info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "NovaPatrol.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display ?? "";
        info.Environment.Remove("WAYLAND_DISPLAY");
        if (workingDirectory != null) info.WorkingDirectory = workingDirectory;
        return new GameProcess(Process.Start(info)!);
    }

    /// <summary>
    /// A packaged game's program to run instead of the one built beside the tests (NOVAPATROL_TEST_GAME):
    /// CI runs the tests whose games are processes against the Linux package, compiled ahead of time,
    /// so whatever its build cut that the game reaches only at run time fails a test.
    /// </summary>
    public static string? PackagedGame =>
        Environment.GetEnvironmentVariable("NOVAPATROL_TEST_GAME") is { Length: > 0 } path ? Path.GetFullPath(path) : null;

    /// <summary>The game's own program: the packaged one when set, else the apphost built beside the tests.</summary>
    public static string Program => PackagedGame ?? Path.Combine(AppContext.BaseDirectory, "NovaPatrol");

    public void Signal(int number) => Assert.Equal(0, kill(process.Id, number));

    /// <summary>Waits for the end; a run that does not end fails the test instead of hanging it.</summary>
    public async Task<(int Code, string Err)> Ended(TimeSpan limit)
    {
        using var timeout = new CancellationTokenSource(limit);
        try { await process.WaitForExitAsync(timeout.Token); }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not end within {limit.TotalSeconds} s: {await stderr}");
        }
        return (process.ExitCode, await stderr);
    }

    public bool HasExited => process.HasExited;

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}
