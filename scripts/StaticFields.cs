namespace NovaPatrol.Scripts;

/// <summary>
/// The game keeps its shared record in static fields, which outlive a world. Call Reset before
/// building a new world in the same process (tests, a second run) so it starts like a fresh program.
/// </summary>
public static class StaticFields
{
    public static void Reset()
    {
        menu.ResetStatics();
        GameStats.ResetStatics();
        playerCon.ResetStatics();
        myJoystick.ResetStatics();
        GameConfig.ResetStatics();
        ScoreBoard.ResetStatics();
    }
}
