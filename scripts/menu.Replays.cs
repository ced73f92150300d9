namespace NovaPatrol.Scripts;

// The title's "Replays" entry: the kept games are the host's, which shows them after the frame.
public partial class menu
{
    public void openReplays()
    {
        if (startGameText.Visible) World.Services.Replays.Open();
    }

    /// <summary>
    /// The title as the run before the replays screen left it: that run's last score, and after a
    /// game the high score line and the banner, with the row that game earned still to sign.
    /// Called once the scene has started, before any game begins.
    /// </summary>
    public void resumeTitle(int lastScore, bool afterGame, int rowToSign)
    {
        score = lastScore;
        showScore();
        if (!afterGame) return;
        highScoreText.Visible = true;
        // The banner is made a moment after the scene starts; it shows once it is.
        bannerOnTitle = true;
        showBanner();
        ScoreBoard.toSign = rowToSign;
    }
}
