using System.Diagnostics;

namespace NovaPatrol.DrawBench;

/// <summary>Frames, wall time, the time spent issuing draw calls, and the process's CPU time, of one way of drawing.</summary>
sealed class Tally
{
    readonly Process self = Process.GetCurrentProcess();
    long frames, start, drawTicks, wallTicks;
    TimeSpan cpu, cpuAtStart;

    /// <summary>Starts a run of frames; the process's CPU time is read around whole runs, being coarse and slow to read.</summary>
    public void StartRun()
    {
        self.Refresh();
        cpuAtStart = self.TotalProcessorTime;
    }

    public void EndRun()
    {
        self.Refresh();
        cpu += self.TotalProcessorTime - cpuAtStart;
    }

    public void Begin() => start = Stopwatch.GetTimestamp();

    /// <summary>Every draw call issued and the batch sent to GL.</summary>
    public void Drawn() => drawTicks += Stopwatch.GetTimestamp() - start;

    public void End()
    {
        wallTicks += Stopwatch.GetTimestamp() - start;
        frames++;
    }

    public double Seconds => wallTicks / (double)Stopwatch.Frequency;
    public double Fps => frames / Math.Max(Seconds, 1e-9);
    public double DrawMs => drawTicks * 1000.0 / Stopwatch.Frequency / Math.Max(frames, 1);
    public double CpuMs => cpu.TotalMilliseconds / Math.Max(frames, 1);
}
