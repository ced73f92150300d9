using System.Diagnostics;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>
/// The game makes no code while it runs: no expression trees compiled, no dynamic methods, no
/// reflection calls repeated until the runtime writes a stub for them. Code made at run time needs
/// memory that is written and then executed, which the runtime's write-xor-execute protection makes
/// fragile (under wine the window died of it). The runtime's JIT log names every method it compiles;
/// made code shows up there as a method of "dynamicClass" (the runtime's own marshalling stubs, also
/// listed so, are not the game's).
/// </summary>
/// <remarks>
/// The log goes to the game's standard output, not to a file of its own: the runtime closes such a
/// file as it shuts down while other threads (the pictures' workers, the tiered compiler) may still
/// be compiling, and their log lines are then written into the file's freed buffer, which broke the
/// C heap ("free(): invalid pointer") in about one run in fifty that ended with pictures being made.
/// The standard output is never closed; these runs write nothing else there, so its lines stay whole.
/// </remarks>
// Its games are processes of their own (the window on an X server of its own), each with its own
// home and environment set: it runs beside the rest.
[Collection(nameof(RuntimeCodeTests))]
public class RuntimeCodeTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("np-runtimecode-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    static readonly (string Name, string Value)[] JitLog = [("DOTNET_JitDisasmSummary", "1")];

    static void AssertNoMadeCode(string output)
    {
        var lines = output.Split('\n');
        Assert.True(lines.Any(l => l.Contains(": JIT compiled ", StringComparison.Ordinal)), "the runtime wrote no JIT log");
        var made = lines.Where(l => l.Contains("(dynamicClass)", StringComparison.Ordinal) && !l.Contains("IL_STUB", StringComparison.Ordinal)).ToList();
        Assert.True(made.Count == 0, "code made at run time:\n" + string.Join("\n", made));
    }

    [Fact]
    public async Task A_headless_game_with_pooled_spawns_and_scheduled_calls_makes_no_code()
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "NovaPatrol.dll"), "--headless", "--autoplay", "--god", "--seconds", "60", "--seed", "3" })
            info.ArgumentList.Add(a);
        info.Environment["HOME"] = dir;
        foreach (var (name, value) in JitLog) info.Environment[name] = value;
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync(limit.Token);
        Assert.True(p.ExitCode == 0, await err);
        AssertNoMadeCode(await output);
    }

    [WindowFact]
    public void The_window_makes_no_code_either()
    {
        using var server = new XSession();
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"consentAnswered\": 1}");
        using var game = server.Start(dir, JitLog, "--windowed", "--size", "480x686", "--mute", "--autoplay",
            "--frames", "300", "--prefs", Path.Combine(dir, "prefs.json"));
        var (code, output, err) = game.End(60);
        Assert.True(code == 0, err);
        AssertNoMadeCode(output);
    }
}
