using NovaPatrol.Scripts;

namespace NovaPatrol.Game;

/// <summary>
/// What the title showed when the window's run ended for the replays screen, so the run after it
/// opens on the same title: the last score, whether a game had been played (the high score line
/// and the banner show), and the table row that game earned, still to sign (-1 for none).
/// </summary>
public readonly record struct TitleCarry(int Score, bool AfterGame, int RowToSign)
{
    /// <summary>The title of the run now ending (read before its session is disposed).</summary>
    public static TitleCarry Capture() => new(menu.score, menu.highScoreText is { Visible: true }, ScoreBoard.toSign);

    public void ApplyTo(NovaPatrol.Engine.World world) => world.Find("menu")?.GetComponent<menu>()?.resumeTitle(Score, AfterGame, RowToSign);
}
