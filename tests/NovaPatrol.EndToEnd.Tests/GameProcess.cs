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

    /// <summary>Starts the game built beside the tests; <paramref name="display"/> set means a windowed run on it.</summary>
    public static GameProcess Start(IEnumerable<string> args, string? display = null)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "NovaPatrol.dll");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display ?? "";
        info.Environment.Remove("WAYLAND_DISPLAY");
        return new GameProcess(Process.Start(info)!);
    }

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
