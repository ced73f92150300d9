using System.Diagnostics;
using NovaPatrol.Engine;
using NovaPatrol.Game;

namespace NovaPatrol.Benchmarks;

/// <summary>
/// How long the replay viewer takes to land on a moment of a 10-minute game: the pilot's game
/// of seed 3 without damage is recorded headless, then the viewer jumps to each tenth of it and back to
/// earlier moments, timing every jump. A jump back starts the replay again, so the worst case is
/// the jump from the start to the end; the figure is what the player waits after a press.
/// </summary>
static class SeekBenchmark
{
    public static void Run()
    {
        string dir = Path.Combine(Path.GetTempPath(), "novapatrol-seek-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            string path = Path.Combine(dir, "game.npr");
            int code = GameProgram.Run(["--headless", "--autoplay", "--god", "--seed", "3", "--seconds", "600", "--record", path], TextWriter.Null, Console.Error);
            if (code != 0) throw new InvalidOperationException($"recording the game failed ({code})");
            var log = new MemoryErrorLog();
            GameSession Open() => new(new GameOptions { ReplayPath = path, Headless = true }, DeviceProfile.Headless(false), new PlatformParts { Log = log });
            using var viewer = new ReplayViewer(Open(), Open);
            var t = viewer.Timeline;
            Console.WriteLine($"a game of {t.Length:F0} s, {t.Frames} frames ({new FileInfo(path).Length / 1024} KB)");
            // Warm: every path once.
            viewer.SeekTo(t.Frames);
            viewer.SeekTo(t.GameStart);

            var forward = new List<double>();
            var back = new List<double>();
            for (int round = 0; round < 5; round++)
            {
                for (int tenth = 1; tenth <= 10; tenth++)
                {
                    // From the start to each tenth (a jump back to the start first, untimed).
                    viewer.SeekTo(t.GameStart);
                    forward.Add(Time(viewer, t.PositionAt(t.Length * tenth / 10)));
                    // And from the end back to it: the replay starts again and runs up to it.
                    viewer.SeekTo(t.Frames);
                    back.Add(Time(viewer, t.PositionAt(t.Length * tenth / 10) - 1));
                }
            }
            Report("from the start forward to each tenth", forward);
            Report("from the end back to each tenth", back);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    static double Time(ReplayViewer viewer, long position)
    {
        long start = Stopwatch.GetTimestamp();
        viewer.SeekTo(position);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    static void Report(string what, List<double> ms)
    {
        ms.Sort();
        Console.WriteLine($"{what}: {ms.Count} jumps, best {ms[0]:F0} ms, median {ms[ms.Count / 2]:F0} ms, worst {ms[^1]:F0} ms");
    }
}
