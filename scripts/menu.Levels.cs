using System.Numerics;
using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

// Starting a level: count it, show its banner, clear the field, tint, drop bonuses, create its waves.
public partial class menu
{
    static readonly string[] WeaponBonusNames = ["", "g1", "g2", "g3", "g4", "g5", "g6", "g7", "g8"];

    internal void nextLevel()
    {
        level++;
        if (level > maxLevels)
        {
            level = 1;
            levelMult++;
        }

        levelText.Text = "Level " + (level + maxLevels * levelMult);
        levelText.Visible = true;
        Invoke(nameof(hideLevel), 2f);

        gameTimer = 0;
        if (gameState != GameState.NoGame && !practice) noteReached(level + maxLevels * levelMult);
        cleanUp();
        World.RequestFullCollection();

        if (level < 1 || level > LevelTable.Levels.Length) return;
        var settings = LevelTable.Levels[level - 1];

        if (settings.RandBonusFirst) RollRandomBonuses(settings.RandBonusCalls);
        background.Sprite!.Color = settings.Tint;
        foreach (var b in settings.Bonuses)
        {
            // The position is drawn before the delay.
            var drop = Instantiate(b.Template, BonusSpawnPoint(), 0);
            drop.GetComponent<bonusScript>()!.bonusDelay = Random.Range(b.DelayMin, b.DelayMax);
        }
        if (!settings.RandBonusFirst) RollRandomBonuses(settings.RandBonusCalls);

        foreach (var row in WaveTable.Levels[level - 1])
            for (int k = 0; k < row.Waves; k++)
            {
                var wave = World.Instantiate("wave", World.GetTemplate("wave").Def.Position, 0);
                row.Fill(wave.GetComponent<waveScript>()!, k, Random);
            }

        nextLevelTime = settings.NextLevelTime;
    }

    /// <summary>The stored preference of the highest level a real game has entered: the practice list offers every level up to it.</summary>
    public const string ReachedKey = "reached";

    void noteReached(int levelShown)
    {
        var prefs = World.Services.Prefs;
        if (levelShown > prefs.GetInt(ReachedKey, 1)) prefs.SetInt(ReachedKey, levelShown);
    }

    void RollRandomBonuses(int calls)
    {
        for (int i = 0; i < calls; i++) addRandBonus();
    }

    /// <summary>Six chances of a bonus; every test number is drawn whether or not its other condition holds.</summary>
    internal void addRandBonus()
    {
        if (Random.Range(1, 5) == 1 && level <= 7) DropBonus("b1", 1, 3);
        if (Random.Range(1, 9) == 1 && lives <= 2 && level <= 5) DropBonus("l1", 1, 30);
        if (Random.Range(1, 9) == 1 && level <= 6) DropBonus("s1", 1, 30);
        if (Random.Range(1, levelMult + 6) == 1) DropBonus("p1", 1, 30);
        if (Random.Range(1, levelMult + 4) == 1) DropBonus(WeaponBonusNames[Random.Range(1, 8)], 1, 30);
        if (Random.Range(1, levelMult + 4) == 1) DropBonus(WeaponBonusNames[Random.Range(1, 8)], 1, 30);
    }

    void DropBonus(string template, float delayMin, float delayMax)
    {
        bonus = Instantiate(template, BonusSpawnPoint(), 0);
        bonus.GetComponent<bonusScript>()!.bonusDelay = Random.Range(delayMin, delayMax);
    }

    /// <summary>Above the top of the field, at a random x; bonuses wait there until they fall.</summary>
    Vector3 BonusSpawnPoint() => new(Random.Range(-4f, 4f), 12f, 1f);
}
