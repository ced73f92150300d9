using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

/// <summary>
/// What a player may ask for to make the game easier, from the options: a slower game and ships
/// beyond the three a game starts with. Both are off as designed, and a game played with either
/// says so wherever it is kept.
/// </summary>
public sealed class Assists
{
    /// <summary>The game speeds offered, in percent of the designed speed.</summary>
    public static readonly int[] Speeds = [100, 90, 80, 70];
    public const int MaxExtraLives = 2;

    /// <summary>Game speed in percent (100 as designed).</summary>
    public int Speed { get; set; } = 100;
    /// <summary>Ships added to the three a game starts with (0 as designed).</summary>
    public int ExtraLives { get; set; }

    public void Load(IPreferences prefs)
    {
        Speed = GameSettings.Read(prefs, GameSettings.AssistSpeed);
        ExtraLives = GameSettings.Read(prefs, GameSettings.AssistLives);
    }

    /// <summary>The offered speed one step from the current one (wrapping when <paramref name="wrap"/>), slower for a step of -1.</summary>
    public static int StepSpeed(int speed, int step, bool wrap)
    {
        int at = 0;
        while (at < Speeds.Length - 1 && Speeds[at] > speed) at++;
        int next = at - step;
        if (wrap) next = (next + Speeds.Length) % Speeds.Length;
        return Speeds[Math.Clamp(next, 0, Speeds.Length - 1)];
    }

    /// <summary>"80 % speed, 2 extra lives" for what a game was played with; empty for the designed game.</summary>
    public static string Describe(int speed, int extraLives)
    {
        string s = speed < 100 ? speed + " % speed" : "";
        if (extraLives > 0) s += (s.Length > 0 ? ", " : "") + extraLives + (extraLives == 1 ? " extra life" : " extra lives");
        return s;
    }
}
