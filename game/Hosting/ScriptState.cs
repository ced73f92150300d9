using NovaPatrol.Engine;
using NovaPatrol.Scripts;

namespace NovaPatrol.Game;

/// <summary>What the hosts read of one world's game record: the game-state record and the run counters the report reads.</summary>
readonly struct ScriptState(GameRecord record)
{
    public static ScriptState Of(World world) => new(GameRecord.Of(world));

    public int Score => record.score;
    public int HighScore => record.highScore;
    public int Level => record.level;
    public int LevelMult => record.levelMult;
    /// <summary>The number the level banner shows: five levels to a pass.</summary>
    public int LevelShown => record.level + 5 * record.levelMult;
    public int GameState => record.gameState;
    public int Lives => record.lives;
    /// <summary>The hull gauge (0 before the scene has bound it).</summary>
    public float Hull => record.shipDamage is { } gauge ? gauge.Value : 0;
    /// <summary>The HUD's "Pause (P)" button (null before the scene has bound it).</summary>
    public UiText? PauseButton => record.pauseText;
    /// <summary>True while the title screen is up (its start control shows).</summary>
    public bool OnTitle => record.startGameText is { } start && start.Visible;
    /// <summary>True for a practice game, going or played last.</summary>
    public bool Practice => record.practice;
    public int GamesStarted => record.GamesStarted;
    public int GamesOver => record.GamesOver;
    public int ShipsLost => record.ShipsLost;
    /// <summary>True when the game in progress (or the last one) was played with an assist.</summary>
    public bool Assisted => record.gameSpeedUsed < 100 || record.gameExtraLives > 0;

    public static int AliensAlive(World world) => world.CountWithTag("alien");
}
