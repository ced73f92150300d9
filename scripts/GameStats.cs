namespace NovaPatrol.Scripts;

/// <summary>Counters of a run, for the run report.</summary>
public static class GameStats
{
    public static int GamesStarted { get => GameRecord.Current.GamesStarted; set => GameRecord.Current.GamesStarted = value; }
    public static int GamesOver { get => GameRecord.Current.GamesOver; set => GameRecord.Current.GamesOver = value; }
    /// <summary>Ships lost: counted when the tick takes a life.</summary>
    public static int ShipsLost { get => GameRecord.Current.ShipsLost; set => GameRecord.Current.ShipsLost = value; }
}
