using NovaPatrol.Engine;

namespace NovaPatrol.Game;

/// <summary>
/// What the worlds a window has ended add up to, for its limits and its report: the window is one
/// run to the player, however many games it played, each in a world of its own.
/// </summary>
public sealed class RunTotals
{
    readonly int[] collections = new int[3];
    double allocated;

    public int Runs { get; private set; }
    public long Frames { get; private set; }
    public double GameSeconds { get; private set; }
    public double ScaledSeconds { get; private set; }
    public double WallSeconds { get; private set; }
    public int GamesStarted { get; private set; }
    public int GamesOver { get; private set; }
    public int ShipsLost { get; private set; }
    public int Spawns { get; private set; }
    public int Exceptions { get; private set; }
    public int MaxLiveObjects { get; private set; }
    /// <summary>Bytes allocated over the ended runs' frames (each run's steady figure times its frames).</summary>
    public double AllocatedBytes => allocated;
    public int Collections(int generation) => collections[generation];

    /// <summary>Adds a world that has ended. The game it left to the next world never started in it, so nothing is counted twice.</summary>
    public void Add(GameSession s)
    {
        var world = s.World;
        Runs++;
        Frames += s.Frames;
        GameSeconds += world.Time.UnscaledTime;
        ScaledSeconds += world.Time.Time;
        WallSeconds += s.WallTime.TotalSeconds;
        GamesStarted += ScriptState.Of(world).GamesStarted;
        GamesOver += ScriptState.Of(world).GamesOver;
        ShipsLost += ScriptState.Of(world).ShipsLost;
        Spawns += world.SpawnCount;
        Exceptions += world.ExceptionCount;
        MaxLiveObjects = Math.Max(MaxLiveObjects, world.MaxLiveObjects);
        allocated += s.AllocatedBytesPerFrame * s.Frames;
        for (int g = 0; g < 3; g++) collections[g] += s.CollectionsSinceStart(g);
    }
}
