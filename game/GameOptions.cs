namespace NovaPatrol.Game;

/// <summary>What the command line asked for. Every run, windowed or headless, is described by one of these.</summary>
public sealed class GameOptions
{
    public ulong Seed { get; set; }
    /// <summary>True when --seed was given (a replay otherwise takes the recorded seed).</summary>
    public bool SeedGiven { get; set; }
    public bool Headless { get; set; }
    public bool Fullscreen { get; set; }
    public bool Windowed { get; set; }
    public int Width { get; set; }
    public int Height { get; set; }
    public bool Mute { get; set; }
    /// <summary>Vsync and the 60 fps cap (--vsync on, the default); off draws frames as fast as it can.</summary>
    public bool Vsync { get; set; } = true;
    /// <summary>True when --vsync was given; otherwise the player's own choice (the options screen's) holds.</summary>
    public bool VsyncGiven { get; set; }
    public string? PrefsPath { get; set; }
    public double? Seconds { get; set; }
    public long? Frames { get; set; }
    public bool Autoplay { get; set; }
    public bool God { get; set; }
    public bool Touch { get; set; }
    public string? RecordPath { get; set; }
    public string? ReplayPath { get; set; }
    /// <summary>True when <see cref="RecordPath"/> is the window's own recording of its games, which may fail with a warning.</summary>
    public bool RecordingOptional { get; set; }
    public string? ReportPath { get; set; }
    /// <summary>Set by --verify-replay: the run plays <see cref="ReplayPath"/> headless and compares its checkpoints.</summary>
    public bool VerifyReplay { get; set; }
    public string? ScreenshotPath { get; set; }
    public string? ExportAssetsDir { get; set; }
    /// <summary>An assets folder other than the one beside the executable (modders, tests).</summary>
    public string? AssetsDir { get; set; }

    /// <summary>The frame budget of the run, or null to run until the window closes (or the replay ends).</summary>
    public long? FrameLimit
    {
        get
        {
            long? fromSeconds = Seconds is double s ? (long)Math.Round(s * 60) : null;
            if (Frames is long f && fromSeconds is long g) return Math.Min(f, g);
            return Frames ?? fromSeconds;
        }
    }
}
