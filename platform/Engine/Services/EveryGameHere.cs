namespace NovaPatrol.Engine;

/// <summary>Every game plays in the world that starts it (headless runs, tests, tools).</summary>
public sealed class EveryGameHere : IGameStarts
{
    public static readonly EveryGameHere Instance = new();
    public bool PlaysHere(World world) => true;
}
