using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

/// <summary>The game's controller: the game-state record, the flow of a game and the one-second tick.</summary>
public partial class menu : Component
{
    // ---- the game-state record, shared by every class: the run's GameRecord holds it ----

    /// <summary>Build variant, fixed by the build (NovaPatrolPlatformVersion, 0 by default).</summary>
    public static int platformVersion { get => GameRecord.Current.platformVersion; set => GameRecord.Current.platformVersion = value; }
    /// <summary>0 no game, 1 playing, 2 ship destroyed, 3 waiting for the next life, 4 new life, protected.</summary>
    public static int gameState { get => GameRecord.Current.gameState; set => GameRecord.Current.gameState = value; }
    public static int lives { get => GameRecord.Current.lives; set => GameRecord.Current.lives = value; }
    public static int score { get => GameRecord.Current.score; set => GameRecord.Current.score = value; }
    public static int waveNum { get => GameRecord.Current.waveNum; set => GameRecord.Current.waveNum = value; }
    public static int bonusPoints { get => GameRecord.Current.bonusPoints; set => GameRecord.Current.bonusPoints = value; }
    public static UiText scoreText { get => GameRecord.Current.scoreText; set => GameRecord.Current.scoreText = value; }
    public static UiText highScoreText { get => GameRecord.Current.highScoreText; set => GameRecord.Current.highScoreText = value; }
    public static UiText levelText { get => GameRecord.Current.levelText; set => GameRecord.Current.levelText = value; }
    public static int highScore { get => GameRecord.Current.highScore; set => GameRecord.Current.highScore = value; }
    public static UiText startGameText { get => GameRecord.Current.startGameText; set => GameRecord.Current.startGameText = value; }
    public static UiText? settingsText { get => GameRecord.Current.settingsText; set => GameRecord.Current.settingsText = value; }
    public static UiText pauseText { get => GameRecord.Current.pauseText; set => GameRecord.Current.pauseText = value; }
    public static UiText titleText { get => GameRecord.Current.titleText; set => GameRecord.Current.titleText = value; }
    public static UiText backText { get => GameRecord.Current.backText; set => GameRecord.Current.backText = value; }
    public static GameObject myShip { get => GameRecord.Current.myShip; set => GameRecord.Current.myShip = value; }
    /// <summary>Level within the current pass: 0 before the first, then 1 to maxLevels.</summary>
    public static int level { get => GameRecord.Current.level; set => GameRecord.Current.level = value; }
    /// <summary>Passes through the level list completed in this game.</summary>
    public static int levelMult { get => GameRecord.Current.levelMult; set => GameRecord.Current.levelMult = value; }
    public static int[]? attackPattern { get => GameRecord.Current.attackPattern; set => GameRecord.Current.attackPattern = value; }
    public static UiImage bombImage { get => GameRecord.Current.bombImage; set => GameRecord.Current.bombImage = value; }
    /// <summary>The hull gauge.</summary>
    public static UiSlider shipDamage { get => GameRecord.Current.shipDamage; set => GameRecord.Current.shipDamage = value; }
    public static UiImage ls1 { get => GameRecord.Current.ls1; set => GameRecord.Current.ls1 = value; }
    public static UiImage ls2 { get => GameRecord.Current.ls2; set => GameRecord.Current.ls2 = value; }
    public static UiImage ls3 { get => GameRecord.Current.ls3; set => GameRecord.Current.ls3 = value; }
    /// <summary>
    /// True for a practice game (started at a level from the title, or taken over from a replay):
    /// it plays as any game, but never enters the score table, stores a high score or counts a level reached.
    /// </summary>
    public static bool practice { get => GameRecord.Current.practice; set => GameRecord.Current.practice = value; }
    /// <summary>The playfield's edges, past which a shot is gone: fixed, so no run keeps its own.</summary>
    public const float sideEdge = 7.5f;
    public const float topBotEdge = 10f;

    // ---- the controller's own fields ----

    internal UiText wwwText = null!;
    internal UiText moreText = null!;
    internal GameObject? bonus;
    internal GameObject? alien;
    internal GameObject[]? del;
    internal int maxLevels = 5;
    /// <summary>Ticks since the current level began.</summary>
    internal int gameTimer = 0;
    /// <summary>The current level's minimum length in ticks.</summary>
    internal int nextLevelTime = 0;
    internal GameObject background = null!;
    internal AudioSource myAudio = null!;
    public AudioClip myMusic = null!;
    internal int playMusic = 1;
    public UiText mOnText = null!, mOffText = null!, musicText = null!;
    internal GameObject joystickPanel = null!;
    // The advertising fields live with the ad code in menu.Ads.cs.

    const int HullAtStart = 50;
    const int HighScoreWhenAbsent = 1650;

    // Reused by the clean-up so that a level change allocates no lists.
    readonly List<GameObject> found = new(256);
    int scoreShown;
    string? scoreString;

    /// <summary>
    /// Points for a hit. Only a game in progress scores: shots and bombs still in flight once the
    /// game has ended (its last ship lost, or quit to the title) leave its final score as it was.
    /// </summary>
    internal static void award(int points)
    {
        if (gameState != GameState.NoGame) score += points;
    }

    // ---- scene load and set-up ----

    public override void Awake()
    {
        // A fixed portrait frame, and a screen that never dims mid-game.
        World.Services.Screen.SetCameraAspect(0.7f);
        World.Services.Screen.KeepAwake();
    }

    public override void Start()
    {
        startAdsAndConsent();

        scoreText = TextNamed("score");
        scoreText.Text = "Score 0";

        highScore = World.Services.Prefs.GetInt("high", HighScoreWhenAbsent);
        highScoreText = TextNamed("high");
        highScoreText.Text = "High " + highScore;
        highScoreText.Visible = false;

        startGameText = TextNamed("start");
        titleText = TextNamed("title");
        wwwText = TextNamed("www");
        moreText = TextNamed("more");
        pauseText = TextNamed("pause");
        backText = TextNamed("back");
        backText.Visible = false;
        pauseText.Visible = false;

        bombImage = (UiImage)World.Find("bombImage")!.Ui!;
        bombImage.Visible = false;

        levelText = TextNamed("level");
        bindCard();

        shipDamage = (UiSlider)World.Find("Slider")!.Ui!;
        shipDamage.Value = HullAtStart;

        myShip = World.Find("myShip")!;

        ls1 = (UiImage)World.Find("ls1")!.Ui!;
        ls2 = (UiImage)World.Find("ls2")!.Ui!;
        ls3 = (UiImage)World.Find("ls3")!.Ui!;
        ls3.Visible = false;
        hideLifeIcons();

        background = World.Find("background")!;
        background.Sprite!.Color = LevelTable.Levels[0].Tint;

        // Level 1 flies behind the title screen as a demonstration; it never ends there.
        nextLevel();
        levelText.Visible = false;

        myAudio = GameObject.Audio!;
        myAudio.Loop = true;
        myAudio.Clip = myMusic;

        playMusic = World.Services.Prefs.GetInt("music", 1);
        if (playMusic == 1) turnMusicOn(); else turnMusicOff();

        InvokeRepeating(nameof(gameControl), 0.1f, 1f);

        joystickPanel = World.Find("myJoystickPanel")!;
        joystickPanel.SetActive(false);

        GameSettings.Load(World);
        assists.Load(World.Services.Prefs);
        buildTitleMenu();
        bindKeyLabels();
        showTitleMenu(true);
    }

    UiText TextNamed(string name) => (UiText)World.Find(name)!.Ui!;

    public override void Update()
    {
        noteHits();
        controls?.Tick();
        // First, so the start button that begins a game is not also read as its pause.
        hudKeys();
        if (startGameText.Visible) followStartFocus();
        followAssists();
        // The keyboard's start control: only on the title screen, never in the middle of a game.
        if (startGameText.Visible && !screenOver && Input.WasPressed(InputAction.Start))
            startGame();
    }

    // ---- the flow of a game ----

    public void startGame() => beginGame(1, practiceGame: false);

    /// <summary>
    /// A practice game from <paramref name="levelShown"/> (the number its banner shows: level 6 is
    /// the first of the second pass). It starts as a new game does, with three lives, a full hull
    /// and the first weapon, and enters the level as a game reaching it would: counted, its
    /// waves as strong as that pass makes them.
    /// </summary>
    public void startPractice(int levelShown) => beginGame(Math.Max(1, levelShown), practiceGame: true);

    /// <summary>The level of the practice game asked for last (0: a real game), for the world it begins in.</summary>
    int askedPractice;

    void beginGame(int levelShown, bool practiceGame)
    {
        askedPractice = practiceGame ? levelShown : 0;
        // A window that keeps each game by itself plays it in a world of its own, begun after this frame.
        if (!World.Services.GameStarts.PlaysHere(World)) return;
        // A ship lost just before the last game was quit may still have its next life, its game
        // over, or that game over's title screen and interstitial pending; none may act on this new game.
        CancelInvoke(nameof(nextLife));
        CancelInvoke(nameof(gameOver));
        CancelInvoke(nameof(showStart));
        CancelInvoke(nameof(showInter));
        // The level start behind the title screen may still have its banner's hiding pending, which
        // would cut this game's first banner short; the level start below schedules its own.
        CancelInvoke(nameof(hideLevel));
        GameStats.GamesStarted++;

        level = 0;
        levelMult = 0;
        waveNum = 0;
        lives = 3;

        ls1.Visible = true;
        ls2.Visible = true;
        ls3.Visible = false;

        startGameText.Visible = false;
        highScoreText.Visible = false;
        pauseText.Visible = true;
        titleText.Visible = false;
        moreText.Visible = false;
        wwwText.Visible = false;
        mOnText.Visible = false;
        mOffText.Visible = false;
        musicText.Visible = false;
        showTitleMenu(false);

        score = 0;
        showScore();
        hideCard();

        cleanUp();
        myShip.SetActive(true);
        shipDamage.Value = HullAtStart;
        myShip.GetComponent<playerCon>()!.resetShip();
        shipDamage.Value = HullAtStart;
        gameState = GameState.Playing;
        if (playMusic == 1) myAudio.Play();

        practice = practiceGame;
        hits.Clear();
        gameStartedAt = Time.UnscaledTime;
        // The level before the one to enter: nextLevel counts it on, into its pass.
        level = (levelShown - 1) % maxLevels;
        levelMult = (levelShown - 1) / maxLevels;
        nextLevel();
        hideBanner();
        joystickPanel.SetActive(true);
        beginAssists();
    }

    /// <summary>The one-second tick: ends levels and takes lives.</summary>
    internal void gameControl()
    {
        showScore();
        gameTimer++;

        // A wave that still has aliens to release bears the tag too, so it keeps the level open.
        if (gameTimer > nextLevelTime && gameState == GameState.Playing && World.FindWithTag("alien") == null)
        {
            nextLevel();
            score += level * 1000;
        }

        if (gameState == GameState.ShipDestroyed)
        {
            lives--;
            GameStats.ShipsLost++;
            if (lives > 0)
            {
                gameState = GameState.WaitingForNextLife;
                Invoke(nameof(nextLife), 2f);
            }
            else
            {
                gameState = GameState.NoGame;
                Invoke(nameof(gameOver), 2f);
            }
        }
    }

    internal void nextLife()
    {
        gameState = GameState.NewLifeProtected;
        if (lives == 3) ls3.Visible = false;
        else if (lives == 2) ls2.Visible = false;
        else if (lives == 1) ls1.Visible = false;
        shipDamage.Value = HullAtStart;
        myShip.GetComponent<playerCon>()!.resetShip();
    }

    public void gameOver()
    {
        // A practice game is no record; an assisted one is ranked apart and never takes the designed high score.
        bool beaten = !practice && !gameAssisted && score > highScore;
        recordGameOver();
        showCard(beaten);
        Invoke(nameof(showStart), 2.5f);
        Invoke(nameof(showInter), 2.3f);
        myAudio.Stop();
        gameState = GameState.NoGame;
    }

    /// <summary>What a finished game leaves behind: its row in the table, a beaten high score stored, and the game counted; a practice game only the count.</summary>
    void recordGameOver()
    {
        GameStats.GamesOver++;
        if (practice) return;
        enterTable();
        if (!gameAssisted && score >= highScore)
        {
            highScore = score;
            highScoreText.Text = "High " + highScore;
            highScoreText.Visible = true;
            World.Services.Prefs.SetInt("high", highScore);
        }
    }

    /// <summary>Back to the title screen; the last level plays on behind it.</summary>
    public void showStart()
    {
        hideCard();
        startGameText.Visible = true;
        showBanner();
        titleText.Visible = true;
        wwwText.Visible = true;
        moreText.Visible = true;
        pauseText.Visible = false;
        backText.Visible = false;
        highScoreText.Visible = true;
        mOnText.Visible = true;
        mOffText.Visible = true;
        musicText.Visible = true;
        showTitleMenu(true);
        // Bombs left over hide with the game they belong to.
        bombImage.Visible = false;
        hideLifeIcons();
        joystickPanel.SetActive(false);
    }

    internal void cleanUp()
    {
        DestroyAllTagged("alien");
        DestroyAllTagged("alienShot");
        DestroyAllTagged("bonus");
    }

    void DestroyAllTagged(string tag)
    {
        World.FindAllWithTag(tag, found);
        for (int i = 0; i < found.Count; i++) Destroy(found[i]);
        found.Clear();
    }

    internal void hideLevel() => levelText.Visible = false;

    void showScore()
    {
        // Only a changed score (or a text someone else wrote) builds a new text.
        if (score == scoreShown && ReferenceEquals(scoreText.Text, scoreString)) return;
        scoreShown = score;
        scoreString = "Score " + score;
        scoreText.Text = scoreString;
    }
}
