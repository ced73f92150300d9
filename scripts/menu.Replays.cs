namespace NovaPatrol.Scripts;

// The title's "Replays" entry: the kept games are the host's, which shows them after the frame.
// The window also begins its run anew on the title now and then; the title it showed carries over.
public partial class menu
{
    public void openReplays()
    {
        if (startGameText.Visible) World.Services.Replays.Open();
    }

    /// <summary>What the title shows now, for the run that follows to open on it.</summary>
    public TitleState titleState()
    {
        var focused = titleMenu.Focused;
        int focus = focused == null ? -1 : IndexOf(titleMenu.Items, focused);
        return new TitleState(score, highScoreText.Visible, ScoreBoard.toSign, shipDamage.Value, level, levelMult,
            myAudio.IsPlaying, focus);
    }

    static int IndexOf(IReadOnlyList<NovaPatrol.Engine.UiElement> items, NovaPatrol.Engine.UiElement item)
    {
        for (int i = 0; i < items.Count; i++) if (ReferenceEquals(items[i], item)) return i;
        return -1;
    }

    /// <summary>
    /// The title as the run before left it: that run's last score, and after a game the high score
    /// line and the banner (at once: it was on screen), with the row that game earned still to sign;
    /// the hull gauge, the last level's tint and waves behind the title, the music playing on, and
    /// the focus where it was. Called once the scene has started, before any game begins.
    /// </summary>
    public void resumeTitle(TitleState title)
    {
        // A game begun in this first frame (a fresh press of start) has left the title already.
        if (gameState != GameState.NoGame) return;
        score = title.Score;
        showScore();
        if (title.Hull >= 0) shipDamage.Value = title.Hull;
        if (title.Level > 0)
        {
            // The level the last game reached flies on behind the title, as it did there.
            level = title.Level - 1;
            levelMult = title.LevelMult;
            nextLevel();
            CancelInvoke(nameof(hideLevel));
            levelText.Visible = false;
        }
        if (title.Music && playMusic == 1) myAudio.Play();
        if (title.Focus >= 0 && title.Focus < titleMenu.Items.Count) titleMenu.Focus(titleMenu.Items[title.Focus]);
        if (!title.AfterGame) return;
        highScoreText.Visible = true;
        bannerOnTitle = true;
        // The banner was on screen: it shows at once rather than after the usual wait.
        if (IsInvoking(nameof(LoadBannerAd)))
        {
            CancelInvoke(nameof(LoadBannerAd));
            makeBanner(atOnce: true);
        }
        showBanner();
        ScoreBoard.toSign = title.RowToSign;
        // Shown this frame, as it was on the frame before.
        World.Find("scoreBoard")?.GetComponent<ScoreBoard>()?.showHint();
    }
}
