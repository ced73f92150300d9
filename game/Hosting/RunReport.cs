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
    /// <param name="earlier">The runs the window ended before this one (its report covers them all); null for a run alone.</param>
    public static string Build(GameSession s, FrameTimes? frameTimes = null, FrameTimes? workTimes = null, RunTotals? earlier = null)
    {
        var world = s.World;
        earlier ??= Alone;
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("seed", s.Options.Seed);
            w.WriteString("mode", frameTimes == null ? "headless" : "windowed");
            long frames = earlier.Frames + s.Frames;
            w.WriteNumber("frames", frames);
            WriteGameClock(w, s, earlier);
            double wallSeconds = earlier.WallSeconds + s.WallTime.TotalSeconds;
            w.WriteNumber("wallSeconds", Math.Round(wallSeconds, 4));
            w.WriteNumber("realtimeFactor", wallSeconds > 0 ? Math.Round((earlier.GameSeconds + world.Time.UnscaledTime) / wallSeconds, 2) : 0);
            // The game's own work a frame once warm (the median over the second half of the run).
            if (s.WarmStepMicroseconds is double warm) w.WriteNumber("warmFrameUsP50", Math.Round(warm, 2));
            WriteGameFields(w, s, earlier);
            double allocated = earlier.AllocatedBytes + s.AllocatedBytesPerFrame * s.Frames;
            w.WriteNumber("allocatedBytesPerFrame", earlier.Runs == 0 ? Math.Round(s.AllocatedBytesPerFrame, 1) : frames > 0 ? Math.Round(allocated / frames, 1) : 0);
            w.WriteStartObject("gcCollections");
            w.WriteNumber("gen0", earlier.Collections(0) + s.CollectionsSinceStart(0));
            w.WriteNumber("gen1", earlier.Collections(1) + s.CollectionsSinceStart(1));
            w.WriteNumber("gen2", earlier.Collections(2) + s.CollectionsSinceStart(2));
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
    /// <param name="earlier">
    /// Runs the window ended before this one: their counts (games, ships lost, spawns, exceptions)
    /// are added in; the state of play (score, level and the rest) is the last run's own.
    /// </param>
    public static void WriteGameFields(Utf8JsonWriter w, GameSession s, RunTotals? earlier = null)
    {
        var world = s.World;
        earlier ??= Alone;
        var state = ScriptState.Of(world);
        w.WriteNumber("score", state.Score);
        w.WriteNumber("highScore", state.HighScore);
        w.WriteNumber("level", state.Level);
        w.WriteNumber("levelMult", state.LevelMult);
        w.WriteNumber("levelShown", state.LevelShown);
        w.WriteNumber("gameState", state.GameState);
        w.WriteNumber("lives", state.Lives);
        w.WriteNumber("gamesStarted", earlier.GamesStarted + state.GamesStarted);
        w.WriteNumber("gamesOver", earlier.GamesOver + state.GamesOver);
        w.WriteNumber("shipsLost", earlier.ShipsLost + state.ShipsLost);
        w.WriteNumber("aliensAlive", ScriptState.AliensAlive(world));
        w.WriteNumber("liveObjects", world.LiveObjects);
        w.WriteNumber("maxLiveObjects", Math.Max(earlier.MaxLiveObjects, world.MaxLiveObjects));
        w.WriteNumber("spawns", earlier.Spawns + world.SpawnCount);
        w.WriteNumber("exceptions", earlier.Exceptions + world.ExceptionCount);
    }

    static readonly RunTotals Alone = new();

    static void WriteGameClock(Utf8JsonWriter w, GameSession s, RunTotals earlier)
    {
        w.WriteNumber("gameSeconds", Math.Round(earlier.GameSeconds + s.World.Time.UnscaledTime, 6));
        w.WriteNumber("scaledSeconds", Math.Round(earlier.ScaledSeconds + s.World.Time.Time, 6));
    }

    /// <summary>The game's own fields as one compact JSON object.</summary>
    public static string GameFields(GameSession s)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            WriteGameClock(w, s, Alone);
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
