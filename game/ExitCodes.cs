namespace NovaPatrol.Game;

public static class ExitCodes
{
    public const int Done = 0;
    public const int BadCommandLine = 2;
    public const int NoDisplay = 3;
    public const int BadAssets = 4;
    /// <summary>--verify-replay found a checkpoint or a final figure that the replay does not reach.</summary>
    public const int ReplayMismatch = 5;
    /// <summary>--verify-replay played a recording that holds nothing to compare (no frame, or no checkpoint and no end): nothing was verified.</summary>
    public const int NothingVerified = 6;
}

/// <summary>A user's mistake (bad file, missing assets) that ends the run with a code and one line, never a stack trace.</summary>
public sealed class RunFailure(int exitCode, string message) : Exception(message)
{
    public int ExitCode { get; } = exitCode;
}
