using System.Runtime.CompilerServices;
using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

/// <summary>
/// The game's shared record of one run: the state every class reads by the design's names
/// (<c>menu.score</c>, <c>playerCon.shotType</c>, <c>GameStats.GamesStarted</c>, ...). Each world
/// owns one, created with it and gone with it; the names are static properties that read and write
/// the record current on the thread, which the world installs whenever it runs the game's code.
/// A thread that has run no world yet gets a fresh record of its own.
/// </summary>
public sealed class GameRecord : IWorldState
{
    [ThreadStatic] static GameRecord? current;

    /// <summary>The record of the world running on this thread (or run last on it).</summary>
    public static GameRecord Current
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => current ?? Fresh();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static GameRecord Fresh() => current = new GameRecord();

    public void MakeCurrent() => current = this;

    /// <summary>The record of a world built for the game; throws for a world that has none.</summary>
    public static GameRecord Of(World world) =>
        world.State as GameRecord ?? throw new InvalidOperationException("this world has no game record");

    // ---- menu: the game-state record ----
    public int platformVersion = BuildVariant.Value;
    public int gameState = GameState.NoGame;
    public int lives = 3;
    public int score;
    public int waveNum = 4;
    public int bonusPoints;
    public UiText scoreText = null!;
    public UiText highScoreText = null!;
    public UiText levelText = null!;
    public int highScore;
    public UiText startGameText = null!;
    public UiText? settingsText;
    public UiText pauseText = null!;
    public UiText titleText = null!;
    public UiText backText = null!;
    public GameObject myShip = null!;
    public int level;
    public int levelMult;
    public int[]? attackPattern;
    public UiImage bombImage = null!;
    public UiSlider shipDamage = null!;
    public UiImage ls1 = null!, ls2 = null!, ls3 = null!;

    // ---- playerCon: shot parameters and the ship's options ----
    public int moveSpeed = 7;
    public int shotType;
    public int shotSpeed = 15;
    public int shotRotSpeed;
    public int shotPower = 1;
    public bool shotRemain;
    public int shieldBallsActive;
    public Steering steering = Steering.Classic;
    public bool reduceFlashing;
    public bool godMode;

    // ---- myJoystick ----
    public float joyX, joyY;
    public bool joyActive;

    // ---- practice: the game going, or played last, started at a level or taken over from a replay ----
    public bool practice;

    // ---- GameStats: the run's counters ----
    public int GamesStarted, GamesOver, ShipsLost;

    // ---- ScoreBoard ----
    public int toSign = -1;

    // ---- menu: the assists the game in progress (or the last one) was played with ----
    /// <summary>The slowest game speed it ran at, in percent.</summary>
    public int gameSpeedUsed = 100;
    /// <summary>The ships it started with beyond the designed three.</summary>
    public int gameExtraLives;

    // ---- GameConfig: addresses and ad units from the assets' config file ----
    public string WebSite = GameConfig.DefaultWebSite;
    public string StoreAndroid = GameConfig.DefaultStoreAndroid;
    public string StoreIos = GameConfig.DefaultStoreIos;
    public string StoreRetailer = GameConfig.DefaultStoreRetailer;
    public string BannerUnit = "house/banner";
    public string InterstitialUnit = "house/interstitial";
    public string TestBannerUnit = "house-test/banner";
    public string TestInterstitialUnit = "house-test/interstitial";
    public float HouseAdLoadDelay = 1.5f;
    public bool HouseAdFailLoads;
}
