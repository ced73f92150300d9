using System.Diagnostics;
using System.Text.Json.Nodes;
using NovaPatrol.Game;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>Runs only where an X server can be started for the test; says so when it cannot, never silently.</summary>
public sealed class NeedsXvfbTheoryAttribute : TheoryAttribute
{
    public NeedsXvfbTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the windowed case runs under Xvfb, on Linux";
        else if (!File.Exists("/usr/bin/Xvfb") && !File.Exists("/usr/local/bin/Xvfb"))
            Skip = "Xvfb is not installed, so the windowed signal case cannot run (apt-get install xvfb)";
    }
}

/// <summary>
/// SIGTERM and SIGINT in the middle of a run, headless and in the window, and the X server going
/// away: the run ends with 143, 130 or 3, and what it holds is whole: the report is written and the
/// recording replays the run it recorded.
/// </summary>
// Its games are processes of their own, each windowed one on an X server of its own; the replays it
// checks run in the test process, each in a world of its own.
[Collection(nameof(SignalTests))]
public sealed class SignalTests : IDisposable
{
    const int SigInt = 2, SigTerm = 15;
    readonly string dir = Directory.CreateTempSubdirectory("novapatrol-signal-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    string InDir(string name) => Path.Combine(dir, name);

    // SIGINT is sent to a game started with it ignored (a background job, nohup, many CI shells):
    // the game still answers it.
    [Theory]
    [InlineData(SigTerm, 143)]
    [InlineData(SigInt, 130)]
    public Task A_headless_run_ends_cleanly_on_a_signal(int signal, int code) =>
        EndsCleanly(game => game.Signal(signal), code, display: null, sigIntIgnored: signal == SigInt);

    [NeedsXvfbTheory]
    [InlineData(SigTerm, 143)]
    public async Task A_windowed_run_ends_cleanly_on_a_signal(int signal, int code)
    {
        using var server = new XServer();
        await EndsCleanly(game => game.Signal(signal), code, server.Display);
    }

    [NeedsXvfbTheory]
    [InlineData(ExitCodes.NoDisplay)]
    public async Task A_windowed_run_whose_display_goes_away_saves_what_it_holds_and_exits_3(int code)
    {
        using var server = new XServer();
        await EndsCleanly(_ => server.Dispose(), code, server.Display);
    }

    // Another program destroying the window (not asking it to close) makes the X server refuse the
    // window's next request; libX11's own answer to that was a dump of the request and exit 1.
    [NeedsXvfbTheory]
    [InlineData(ExitCodes.NoDisplay)]
    public async Task A_windowed_run_whose_window_another_program_destroys_saves_what_it_holds_and_exits_3(int code)
    {
        if (!File.Exists("/usr/bin/xdotool") && !File.Exists("/usr/local/bin/xdotool"))
            Assert.Fail("xdotool is not installed, so the window cannot be destroyed from outside (apt-get install xdotool)");
        using var server = new XServer();
        string err = await EndsCleanly(_ => Xdotool(server.Display, "search", "--name", "^Nova Patrol$", "windowclose"), code, server.Display);
        Assert.Contains("the window was taken away by another program", err);
    }

    static void Xdotool(string display, params string[] args)
    {
        var info = new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.Environment["DISPLAY"] = display;
        using var tool = Process.Start(info)!;
        Assert.True(tool.WaitForExit(10_000), "xdotool did not finish");
        Assert.True(tool.ExitCode == 0, "xdotool: " + tool.StandardError.ReadToEnd());
    }

    async Task<string> EndsCleanly(Action<GameProcess> end, int code, string? display, bool sigIntIgnored = false)
    {
        string recording = InDir("run.replay"), report = InDir("run.json");
        List<string> args = ["--autoplay", "--seed", "9", "--prefs", InDir("prefs.json"), "--record", recording, "--report", report];
        if (display == null) args.AddRange(["--headless", "--seconds", "100000"]);
        else args.Add("--mute");
        using var game = GameProcess.Start(args, display, sigIntIgnored);

        // Mid-run: once the recording holds its first second.
        var clock = Stopwatch.StartNew();
        while (!game.HasExited && (!File.Exists(recording) || new FileInfo(recording).Length == 0) && clock.Elapsed < TimeSpan.FromSeconds(60))
            await Task.Delay(50);
        Assert.False(game.HasExited, "the game ended before the signal");
        await Task.Delay(display == null ? 200 : 1000);
        end(game);
        var (exit, err) = await game.Ended(TimeSpan.FromSeconds(30));

        Assert.True(exit == code, $"exit {exit}, not {code}: {err}");
        var played = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        Assert.True((long)played["frames"]! > 0, played.ToJsonString());

        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(0, GameProgram.Run(["--headless", "--replay", recording, "--report", "-"], stdout, stderr));
        var replayed = JsonNode.Parse(stdout.ToString())!.AsObject();
        foreach (var field in (ReadOnlySpan<string>)["frames", "score", "spawns", "shipsLost", "gamesStarted"])
            Assert.True(played[field]!.ToJsonString() == replayed[field]!.ToJsonString(), $"{field}: {played} against {replayed}");
        return err;
    }

    /// <summary>A private X server on a free display number, ended with the test.</summary>
    sealed class XServer : IDisposable
    {
        readonly Process xvfb;

        public XServer()
        {
            var info = new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", "720x1080x24", "-nolisten", "tcp"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            xvfb = Process.Start(info)!;
            _ = xvfb.StandardError.ReadToEndAsync();
            string? number = xvfb.StandardOutput.ReadLine();
            Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb did not say which display it took");
            Display = ":" + number!.Trim();
        }

        public string Display { get; }

        bool disposed;

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            if (!xvfb.HasExited) xvfb.Kill();
            xvfb.WaitForExit(5000);
            xvfb.Dispose();
        }
    }
}
