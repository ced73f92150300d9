using Raylib_cs;

namespace NovaPatrol.Desktop;

/// <summary>
/// Keeps raylib's own warning lines out of a call whose failure the game reports itself in its own
/// words ("WARNING: IMAGE: Failed to load image data" beside the game's warning says it twice). The
/// level is raylib's, for the whole process: it goes back once the last such call on any thread ends.
/// </summary>
readonly struct RaylibQuiet : IDisposable
{
    static int quiet;

    public static RaylibQuiet Begin()
    {
        if (Interlocked.Increment(ref quiet) == 1) Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        return default;
    }

    public void Dispose()
    {
        if (Interlocked.Decrement(ref quiet) == 0) Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }
}
