namespace NovaPatrol.Desktop;

/// <summary>A monitor's area on the desktop, in screen coordinates.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
}

/// <summary>Where a window goes: its top-left corner and size on the desktop.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    public const int MinWidth = 140, MinHeight = 200;

    /// <summary>
    /// A window as it was last time, put back on the monitors present now: on the monitor that
    /// holds the middle of its top edge (where the title bar is), its size cut to that monitor and
    /// moved wholly onto it; when no monitor holds it (the monitor is gone), the same size centred
    /// on <paramref name="fallback"/>.
    /// </summary>
    public static WindowPlacement Restore(WindowPlacement saved, IReadOnlyList<MonitorArea> monitors, int fallback)
    {
        if (monitors.Count == 0) return saved;
        int w = Math.Max(MinWidth, saved.Width), h = Math.Max(MinHeight, saved.Height);
        int topX = saved.X + w / 2, topY = saved.Y + 8;
        for (int i = 0; i < monitors.Count; i++)
        {
            var m = monitors[i];
            if (!m.Contains(topX, topY)) continue;
            w = Math.Min(w, m.Width);
            h = Math.Min(h, m.Height);
            return new WindowPlacement(Math.Clamp(saved.X, m.X, m.X + m.Width - w), Math.Clamp(saved.Y, m.Y, m.Y + m.Height - h), w, h);
        }
        var f = monitors[Math.Clamp(fallback, 0, monitors.Count - 1)];
        w = Math.Min(w, f.Width);
        h = Math.Min(h, f.Height);
        return new WindowPlacement(f.X + (f.Width - w) / 2, f.Y + (f.Height - h) / 2, w, h);
    }
}
