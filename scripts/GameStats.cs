namespace NovaPatrol.Scripts;

/// <summary>Counters of a run, for the run report.</summary>
public static class GameStats
{
    public static int GamesStarted;
    public static int GamesOver;
    /// <summary>Ships lost: counted when the tick takes a life.</summary>
    public static int ShipsLost;

    internal static void ResetStatics()
    {
        GamesStarted = 0;
        GamesOver = 0;
        ShipsLost = 0;
    }
}
