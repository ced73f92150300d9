namespace NovaPatrol.Scripts;

/// <summary>What a collected bonus does.</summary>
public enum PickupEffect
{
    /// <summary>One more bomb; the bomb icon shows.</summary>
    Bomb,
    /// <summary>An extra life (with its own sound while lives are 3 or fewer).</summary>
    Life,
    /// <summary>The weapon in the row.</summary>
    Weapon,
    /// <summary>Weapon 2, then 1 in 2 weapon 3.</summary>
    WeaponG2,
    /// <summary>Weapon 4 to 8, then 1 in 9 weapon 18.</summary>
    WeaponG3,
    /// <summary>Weapon 9, then 1 in 3 weapon 10, then 1 in 4 weapon 11.</summary>
    WeaponG4,
    /// <summary>All four shield balls up with three contacts each.</summary>
    Shields,
    /// <summary>10 to 29 back onto the hull gauge, up to its maximum.</summary>
    Repair,
}

public readonly record struct PickupRow(string CloneName, PickupEffect Effect, int Weapon, bool BonusSound);

/// <summary>The bonuses the ship collects, by the clone name of the bonus that touched it.</summary>
public static class PickupTable
{
    public static readonly PickupRow[] Rows =
    {
        //   name          effect                weapon  bonus sound
        new("b1(Clone)", PickupEffect.Bomb,      0,      true),
        new("l1(Clone)", PickupEffect.Life,      0,      false),
        new("g1(Clone)", PickupEffect.Weapon,    17,     true),
        new("g2(Clone)", PickupEffect.WeaponG2,  2,      true),
        new("g3(Clone)", PickupEffect.WeaponG3,  0,      true),
        new("g4(Clone)", PickupEffect.WeaponG4,  9,      true),
        new("g5(Clone)", PickupEffect.Weapon,    12,     true),
        new("g6(Clone)", PickupEffect.Weapon,    14,     true),
        new("g7(Clone)", PickupEffect.Weapon,    16,     true),
        new("g8(Clone)", PickupEffect.Weapon,    15,     true),
        new("s1(Clone)", PickupEffect.Shields,   0,      true),
        new("p1(Clone)", PickupEffect.Repair,    0,      true),
    };

    /// <summary>The row for a clone name, or -1 for a name the table does not know.</summary>
    public static int IndexOf(string cloneName)
    {
        for (int i = 0; i < Rows.Length; i++)
            if (string.Equals(Rows[i].CloneName, cloneName, StringComparison.Ordinal)) return i;
        return -1;
    }
}
