using System.Diagnostics;
using NovaPatrol.FirstPixel;

// Starts a program and watches the X screen it draws on: how long from its start to the first
// pixel that is lit (not black) where the screen showed something else before. The same probe for
// the game and for any other program, so their start-ups compare.
const string Usage = "usage: FirstPixel [--runs N] [--timeout S] [--hold MS] -- PROGRAM [ARGS...]   (the display is $DISPLAY)";
int runs = 1, hold = 200;
double timeout = 20;
int i = 0;
for (; i < args.Length && args[i] != "--"; i++)
{
    switch (args[i])
    {
        case "--runs" when i + 1 < args.Length && int.TryParse(args[i + 1], out runs) && runs > 0: i++; break;
        case "--timeout" when i + 1 < args.Length && double.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out timeout) && timeout > 0: i++; break;
        case "--hold" when i + 1 < args.Length && int.TryParse(args[i + 1], out hold) && hold >= 0: i++; break;
        default: Console.Error.WriteLine(Usage); return 2;
    }
}
if (i + 1 >= args.Length) { Console.Error.WriteLine(Usage); return 2; }
string program = args[i + 1];
string[] programArgs = args[(i + 2)..];

using var screen = ScreenWatch.Open(Environment.GetEnvironmentVariable("DISPLAY"));
if (screen == null) { Console.Error.WriteLine("FirstPixel: cannot open the display $DISPLAY"); return 3; }
var times = new List<double>();
for (int run = 0; run < runs; run++)
{
    screen.Remember();
    var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
    foreach (var a in programArgs) info.ArgumentList.Add(a);
    var clock = Stopwatch.StartNew();
    using var p = Process.Start(info)!;
    _ = p.StandardOutput.ReadToEndAsync();
    _ = p.StandardError.ReadToEndAsync();
    double found = -1;
    while (clock.Elapsed.TotalSeconds < timeout && !p.HasExited)
    {
        if (screen.Changed()) { found = clock.Elapsed.TotalMilliseconds; break; }
        // About every 2 ms: reading three bands of the screen costs the X server a fraction of that.
        Thread.Sleep(1);
    }
    Thread.Sleep(hold);
    if (!p.HasExited) p.Kill(entireProcessTree: true);
    p.WaitForExit();
    screen.WaitForRemembered(TimeSpan.FromSeconds(5));
    if (found < 0) { Console.Error.WriteLine($"run {run + 1}: nothing lit within {timeout} s (exit {(p.HasExited ? p.ExitCode : -1)})"); return 1; }
    times.Add(found);
    Console.WriteLine($"run {run + 1}: first lit pixel {found:0.0} ms after the start");
}
times.Sort();
double median = times.Count % 2 == 1 ? times[times.Count / 2] : (times[times.Count / 2 - 1] + times[times.Count / 2]) / 2;
Console.WriteLine($"median {median:0.0} ms, min {times[0]:0.0}, max {times[^1]:0.0} over {times.Count} runs");
return 0;
