namespace NovaPatrol.Scripts;

/// <summary>One falling bonus as the bonuses page tells it: its picture (the bonus's own sprite), a name and what it does.</summary>
public readonly record struct BonusGuideRow(string Sprite, string Name, string Does);

/// <summary>
/// What each falling bonus does, in the words of the bonuses page. Laid out beside the pickup
/// table (what the ship does on contact) and the weapon table (what each weapon fires), which
/// hold the rules; a test keeps the two in step.
/// </summary>
public static class BonusGuide
{
    /// <summary>The weapons' names, by weapon number (0 unused; 13 and 19 no bonus gives).</summary>
    public static readonly string[] WeaponNames =
    [
        "",
        "Single shot", "Three-way shot", "Ring shot", "Bending five", "Bending nine",
        "Bending three", "Wide bending five", "Wide bending nine", "Flame", "Twin flame",
        "Twin fireball", "Spinning axe", "Stream", "Laser", "Triple laser",
        "Bending triple laser", "Machine gun", "Twin machine gun", "Slow blast",
    ];

    // "17: Machine gun" in a name, "weapon 3 (Ring shot)" in what a bonus does.
    static string W(int n) => n + ": " + WeaponNames[n];
    static string Also(int n) => "weapon " + n + " (" + WeaponNames[n] + ")";

    public static readonly BonusGuideRow[] Rows =
    [
        new("b1", "Bomb", "a bomb to drop: its blast hurts nearby aliens and clears their shots"),
        new("l1", "Life", "one more ship"),
        new("s1", "Shield balls", "four balls circle the ship; while one is up no hit hurts it"),
        new("p1", "Repair", "10 to 29 points back on the hull gauge"),
        new("g1", "Weapon " + W(17), "fast, each hit counts double"),
        new("g2", "Weapon " + W(2), "or, one time in two, " + Also(3) + ": 4 to 9 shots all round"),
        new("g3", "Weapons 4 to 8: Bending spreads", "curving upwards; one time in nine " + Also(18)),
        new("g4", "Weapon " + W(9), "sometimes " + Also(10) + " or " + Also(11)),
        new("g5", "Weapon " + W(12), "slow and spinning, each hit counts seven times, goes through"),
        new("g6", "Weapon " + W(14), "each hit counts three times, goes through"),
        new("g7", "Weapon " + W(16), "three lasers that curve back upwards"),
        new("g8", "Weapon " + W(15), "three lasers, each hit counts double"),
    ];
}
