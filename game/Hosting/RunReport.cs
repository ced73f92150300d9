using NovaPatrol.Engine;
using System.Text;
using System.Text.Json;

namespace NovaPatrol.Game;

/// <summary>The JSON summary written when a run ends.</summary>
public static class RunReport
{
    /// <summary>Fields that depend on the machine and the clock rather than on the game; equal runs may differ in these.</summary>
    public static readonly string[] WallClockFields =
        ["wallSeconds", "realtimeFactor", "warmFrameUsP50", "allocatedBytesPerFrame", "gcCollections", "frameMsP50", "frameMsP99", "workMsP50", "workMsP99"];

    /// <param name="frameTimes">Whole frame times of a windowed run (null headless).</param>
    /// <param name="workTimes">The part of each frame spent simulating and drawing, before waiting for the display.</param>
    public static string Build(GameSession s, FrameTimes? frameTimes = null, FrameTimes? workTimes = null)
    {
        var world = s.World;
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("seed", s.Options.Seed);
            w.WriteString("mode", frameTimes == null ? "headless" : "windowed");
            w.WriteNumber("frames", s.Frames);
            WriteGameClock(w, s);
            double wallSeconds = s.WallTime.TotalSeconds;
            w.WriteNumber("wallSeconds", Math.Round(wallSeconds, 4));
            w.WriteNumber("realtimeFactor", wallSeconds > 0 ? Math.Round(world.Time.UnscaledTime / wallSeconds, 2) : 0);
            // The game's own work a frame once warm (the median over the second half of the run).
            if (s.WarmStepMicroseconds is double warm) w.WriteNumber("warmFrameUsP50", Math.Round(warm, 2));
            WriteGameFields(w, s);
            w.WriteNumber("allocatedBytesPerFrame", Math.Round(s.AllocatedBytesPerFrame, 1));
            w.WriteStartObject("gcCollections");
            w.WriteNumber("gen0", s.CollectionsSinceStart(0));
            w.WriteNumber("gen1", s.CollectionsSinceStart(1));
            w.WriteNumber("gen2", s.CollectionsSinceStart(2));
            w.WriteEndObject();
            if (frameTimes != null)
            {
                w.WriteNumber("frameMsP50", frameTimes.Percentile(0.5));
                w.WriteNumber("frameMsP99", frameTimes.Percentile(0.99));
            }
            if (workTimes != null)
            {
                w.WriteNumber("workMsP50", workTimes.Percentile(0.5));
                w.WriteNumber("workMsP99", workTimes.Percentile(0.99));
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// The fields that the game alone decides: the same recording played back gives the same values,
    /// so a recording keeps them at its end and a replay is checked against them.
    /// </summary>
    public static void WriteGameFields(Utf8JsonWriter w, GameSession s)
    {
        var world = s.World;
        w.WriteNumber("score", ScriptState.Score);
        w.WriteNumber("highScore", ScriptState.HighScore);
        w.WriteNumber("level", ScriptState.Level);
        w.WriteNumber("levelMult", ScriptState.LevelMult);
        w.WriteNumber("levelShown", ScriptState.LevelShown);
        w.WriteNumber("gameState", ScriptState.GameState);
        w.WriteNumber("lives", ScriptState.Lives);
        w.WriteNumber("gamesStarted", ScriptState.GamesStarted);
        w.WriteNumber("gamesOver", ScriptState.GamesOver);
        w.WriteNumber("shipsLost", ScriptState.ShipsLost);
        w.WriteNumber("aliensAlive", ScriptState.AliensAlive(world));
        w.WriteNumber("liveObjects", world.LiveObjects);
        w.WriteNumber("maxLiveObjects", world.MaxLiveObjects);
        w.WriteNumber("spawns", world.SpawnCount);
        w.WriteNumber("exceptions", world.ExceptionCount);
    }

    static void WriteGameClock(Utf8JsonWriter w, GameSession s)
    {
        w.WriteNumber("gameSeconds", Math.Round(s.World.Time.UnscaledTime, 6));
        w.WriteNumber("scaledSeconds", Math.Round(s.World.Time.Time, 6));
    }

    /// <summary>The game's own fields as one compact JSON object.</summary>
    public static string GameFields(GameSession s)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            WriteGameClock(w, s);
            WriteGameFields(w, s);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Writes the report to a file (atomically) or, for "-", to <paramref name="stdout"/>.</summary>
    public static void Write(string target, string json, TextWriter stdout)
    {
        if (target == "-") { stdout.WriteLine(json); return; }
        try { WriteFile(target, json); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RunFailure(ExitCodes.BadCommandLine, $"cannot write the report {target}: {e.Message}");
        }
    }

    // Atomic, never over anything but a regular file, and no temporary file left when it fails.
    static void WriteFile(string target, string json) => AtomicFile.Write(target, Encoding.UTF8.GetBytes(json + "\n"));
}
