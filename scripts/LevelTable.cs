using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

/// <summary>A bonus every play of the level drops: its template and the range of its wait before it falls.</summary>
public readonly record struct FixedBonus(string Template, float DelayMin, float DelayMax);

/// <summary>
/// What a level sets besides its waves: the background tint, its own bonuses, how many random bonus
/// rolls it makes, and its minimum length in ticks. Level 5 rolls its random bonuses before it tints.
/// </summary>
public sealed record LevelSettings(Rgba Tint, FixedBonus[] Bonuses, int RandBonusCalls, int NextLevelTime, bool RandBonusFirst = false);

public static class LevelTable
{
    /// <summary>Levels[n - 1] is level n.</summary>
    public static readonly LevelSettings[] Levels =
    [
        //   tint (of 255)                        fixed bonuses with their delay                               rolls  ticks
        new(Rgba.FromBytes(255, 240, 176, 153), [new("g2", 3, 5)],                                             3,     40),
        new(Rgba.FromBytes(251, 120, 6, 153),   [new("g4", 13, 15), new("s1", 3, 15)],                         1,     34),
        new(Rgba.FromBytes(178, 0, 216, 160),   [],                                                            3,     34),
        new(Rgba.FromBytes(0, 216, 0, 153),     [],                                                            4,     34),
        new(Rgba.FromBytes(216, 0, 0, 160),     [],                                                            4,     42, RandBonusFirst: true),
    ];
}
