using System.Numerics;
using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

// Pause, back to the title, music and the two links, with their keys.
public partial class menu
{
    static readonly Vector2 PauseRestMin = new(0.71f, 0.9f), PauseRestMax = new(0.99f, 0.99f);
    static readonly Vector2 PauseBandMin = new(0.2f, 0.4f), PauseBandMax = new(0.8f, 0.6f);
    static readonly Rgba MusicChoiceDim = new(1, 1, 1, 100 / 255f);

    bool hadFocus = true;
    bool hadPad;

    public void onPause()
    {
        if (Time.TimeScale != 0)
        {
            pauseText.AnchorMin = PauseBandMin;
            pauseText.AnchorMax = PauseBandMax;
            backText.Visible = true;
            Time.TimeScale = 0;
            World.Ui.Open(pauseMenu ??= buildPauseMenu());
            showPauseEntries(true);
        }
        else
        {
            pauseText.AnchorMin = PauseRestMin;
            pauseText.AnchorMax = PauseRestMax;
            backText.Visible = false;
            Time.TimeScale = 1;
            if (pauseMenu != null) World.Ui.Close(pauseMenu);
            showPauseEntries(false);
        }
    }

    UiMenu? pauseMenu;

    readonly List<UiText> pauseEntries = new();

    /// <summary>
    /// The pause screen's controls: going on (the pause text itself), back to the title, and the
    /// options and controls below them; Escape goes on.
    /// </summary>
    UiMenu buildPauseMenu()
    {
        var m = new UiMenu("pause") { Back = onPause, DefaultFocus = pauseText };
        m.Add(pauseText);
        m.Add(backText);
        foreach (var (name, label, method, x0, x1) in PauseEntries)
        {
            var text = new UiText
            {
                Text = label, FontSize = 24, Style = "button",
                AnchorMin = new Vector2(x0, 0.18f), AnchorMax = new Vector2(x1, 0.25f),
                OnClick = new ControlBinding(this, method),
            };
            World.Add(new GameObject(name) { Ui = text });
            pauseEntries.Add(text);
            m.Add(text);
        }
        return m;
    }

    static readonly (string Name, string Text, string Method, float X0, float X1)[] PauseEntries =
    [
        ("pauseOptions", "Options", nameof(openOptions), 0.03f, 0.33f),
        ("pauseControls", "Controls", nameof(openControls), 0.35f, 0.65f),
        ("pauseBonuses", "Bonuses", nameof(openBonuses), 0.67f, 0.97f),
    ];

    void showPauseEntries(bool shown)
    {
        for (int i = 0; i < pauseEntries.Count; i++) pauseEntries[i].Visible = shown;
    }

    public void onBack()
    {
        // Once the last ship is lost the game is over, whatever the pause control still offers:
        // a quit then keeps its score as the game over would have.
        bool over = IsInvoking(nameof(gameOver)) || (gameState == GameState.ShipDestroyed && lives == 1);
        // A ship already destroyed has had its explosion.
        bool alive = gameState == GameState.Playing || gameState == GameState.NewLifeProtected;
        lives = 0;
        if (alive) myShip.GetComponent<playerCon>()!.weAreDead();
        pauseText.AnchorMin = PauseRestMin;
        pauseText.AnchorMax = PauseRestMax;
        pauseText.Visible = false;
        backText.Visible = false;
        if (pauseMenu != null) World.Ui.Close(pauseMenu);
        showPauseEntries(false);
        gameState = GameState.NoGame;
        // A ship lost just before the quit leaves a next life or a game over pending; once time
        // flows again it would revive the ship behind the title or store the abandoned score.
        CancelInvoke(nameof(nextLife));
        CancelInvoke(nameof(gameOver));
        if (over) recordGameOver();
        showStart();
        Time.TimeScale = 1;
    }

    /// <summary>The life icons belong to a game: the title screen shows none.</summary>
    void hideLifeIcons() => ls1.Visible = ls2.Visible = ls3.Visible = false;

    /// <summary>
    /// The banner takes the top strip of the screen, where the score sits in a game: while the
    /// banner is wanted on screen the score moves down under it.
    /// </summary>
    void placeScore(bool underBanner)
    {
        if (scoreText == null) return;   // the banner's calls may come before set-up
        var ads = World.Services.Ads;
        float strip = underBanner ? ads.AdaptiveBannerSize(ads.FullWidth).Height : 0;
        scoreText.OffsetMin = new Vector2(0, -strip);
        scoreText.OffsetMax = new Vector2(0, -strip);
    }

    public void turnMusicOn()
    {
        playMusic = 1;
        World.Services.Prefs.SetInt("music", 1);
        mOffText.Color = MusicChoiceDim;
        mOnText.Color = Rgba.White;
    }

    public void turnMusicOff()
    {
        playMusic = 0;
        World.Services.Prefs.SetInt("music", 0);
        myAudio.Stop();
        mOnText.Color = MusicChoiceDim;
        mOffText.Color = Rgba.White;
    }

    public void moreGames()
    {
        string? page = GameConfig.StorePage(platformVersion);
        if (page != null) World.Services.Urls.Open(page);
    }

    public void www() => World.Services.Urls.Open(GameConfig.WebSite);

    /// <summary>
    /// Keyboard and gamepad for the HUD, once a frame from Update, through the named actions: pause
    /// (P, Escape or start by default) toggles the pause during a game; quit (Q or Backspace) goes
    /// back to the title while paused; music (M) flips the music on the title screen. Losing the
    /// window's focus, or the gamepad, pauses a running game; only the player resumes it.
    /// </summary>
    void hudKeys()
    {
        var input = Input;
        bool focused = input.Focused;
        bool lostFocus = hadFocus && !focused;
        hadFocus = focused;
        // A pad pulled out mid-game pauses it, like a window that loses its focus.
        bool lostPad = hadPad && !input.GamepadConnected;
        hadPad = input.GamepadConnected;
        bool keys = !screenOver;

        // The pause text is up exactly while a game runs (and until the title returns after one).
        bool inGame = pauseText.Visible && !startGameText.Visible;
        if (inGame)
        {
            bool paused = Time.TimeScale == 0;
            if (!paused && (lostFocus || lostPad)) onPause();
            else if (keys && input.WasPressed(InputAction.Pause)) onPause();
            else if (keys && paused && backText.Visible && input.WasPressed(InputAction.Quit)) onBack();
        }
        else if (keys && startGameText.Visible && input.WasPressed(InputAction.Music))
        {
            if (playMusic == 1) turnMusicOff(); else turnMusicOn();
        }
    }
}
