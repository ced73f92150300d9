namespace NovaPatrol.Scripts;

// The title's "Replays" entry: the kept games are the host's, which shows them after the frame.
// A window that keeps games plays each in a world of its own, which opens on the title the game was started on.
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
            myAudio.IsPlaying, focus, interstitialIn(), Practice: askedPractice);
    }

    /// <summary>0 when an interstitial is ready to show, else the wait for the next one's load (-1: none pending).</summary>
    float interstitialIn()
    {
        if (_interstitialAd != null && _interstitialAd.CanShowAd()) return 0;
        if (InvokeDueIn(nameof(LoadInterstitialAd)) is double left) return (float)left;
        // One is loading now (or this build shows none): as good as ready by the next game over.
        return _adUnitId.Length > 0 ? 0 : -1;
    }

    static int IndexOf(IReadOnlyList<NovaPatrol.Engine.UiElement> items, NovaPatrol.Engine.UiElement item)
    {
        for (int i = 0; i < items.Count; i++) if (ReferenceEquals(items[i], item)) return i;
        return -1;
    }

    /// <summary>
    /// The title as the run before left it: that run's last score, and after a game the high score
    /// line and the banner (at once: it was on screen), with the row that game earned still to sign;
    /// the hull gauge, the last level's tint and waves behind the title, the music playing on, the
    /// focus where it was, and the next interstitial as far on as it was. Called once the scene has
    /// started, before any game begins. A title that starts a game at once then starts it here, as
    /// the start control does; the level and the music are that game's own.
    /// </summary>
    public void resumeTitle(TitleState title)
    {
        // A game begun in this first frame (a fresh press of start) has left the title already.
        if (gameState != GameState.NoGame) return;
        score = title.Score;
        showScore();
        if (title.Hull >= 0) shipDamage.Value = title.Hull;
        if (title.Level > 0 && !title.StartGame)
        {
            // The level the last game reached flies on behind the title, as it did there.
            level = title.Level - 1;
            levelMult = title.LevelMult;
            nextLevel();
            CancelInvoke(nameof(hideLevel));
            levelText.Visible = false;
        }
        if (title.Music && playMusic == 1 && !title.StartGame) myAudio.Play();
        if (title.Focus >= 0 && title.Focus < titleMenu.Items.Count) titleMenu.Focus(titleMenu.Items[title.Focus]);
        if (title.InterstitialIn >= 0 && IsInvoking(nameof(LoadInterstitialAd)))
        {
            // The next game over finds its interstitial as ready as it would have been.
            CancelInvoke(nameof(LoadInterstitialAd));
            Invoke(nameof(LoadInterstitialAd), title.InterstitialIn);
        }
        if (title.AfterGame)
        {
            highScoreText.Visible = true;
            bannerOnTitle = true;
            // The banner was on screen: it shows at once rather than after the usual wait, unless
            // the game starting here hides it; then it comes as it does in any first game.
            if (!title.StartGame && IsInvoking(nameof(LoadBannerAd)))
            {
                CancelInvoke(nameof(LoadBannerAd));
                makeBanner(atOnce: true);
            }
            showBanner();
            ScoreBoard.toSign = title.RowToSign;
        }
        if (title.StartGame)
        {
            if (title.Practice > 0) startPractice(title.Practice);
            else startGame();
        }
        // Shown this frame, as it was on the frame before (or hidden with the title by the game's start).
        World.Find("scoreBoard")?.GetComponent<ScoreBoard>()?.showHint();
    }
}
