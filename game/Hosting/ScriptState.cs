using NovaPatrol.Engine;
using NovaPatrol.Scripts;

namespace NovaPatrol.Game;

/// <summary>The game-state record and the run counters the report reads, all kept by the scripts in static fields.</summary>
static class ScriptState
{
    public static void ResetStatics() => StaticFields.Reset();

    public static int Score => menu.score;
    public static int HighScore => menu.highScore;
    public static int Level => menu.level;
    public static int LevelMult => menu.levelMult;
    /// <summary>The number the level banner shows: five levels to a pass.</summary>
    public static int LevelShown => menu.level + 5 * menu.levelMult;
    public static int GameState => menu.gameState;
    public static int Lives => menu.lives;
    /// <summary>The hull gauge (0 before the scene has bound it).</summary>
    public static float Hull => menu.shipDamage is { } gauge ? gauge.Value : 0;
    /// <summary>True while the title screen is up (its start control shows).</summary>
    /// <summary>The HUD's "Pause (P)" button (null before the scene has bound it).</summary>
    public static UiText? PauseButton => menu.pauseText;
    public static bool OnTitle => menu.startGameText is { } start && start.Visible;
    public static int GamesStarted => GameStats.GamesStarted;
    public static int GamesOver => GameStats.GamesOver;
    public static int ShipsLost => GameStats.ShipsLost;

    public static int AliensAlive(World world) => world.CountWithTag("alien");
}
