namespace NovaPatrol.Scripts;

/// <summary>How a volley leaves the ship.</summary>
public enum VolleyForm
{
    /// <summary>numShots shots around the full circle, the first straight up.</summary>
    Ring,
    /// <summary>Two shots straight up, one beside each wing.</summary>
    Twin,
    /// <summary>One shot straight up, spinning.</summary>
    Spinning,
}

/// <summary>Which of the ship's clips a weapon fires with; Unchanged keeps the clip of the weapon before.</summary>
public enum GunClip { Unchanged, SingBullet, MultBullet, FlameBullet, AxeBullet, LaserBullet, MachineGunSound }

/// <summary>One weapon. NumShots of <see cref="WeaponTable.Drawn"/> means a count from 4 to 9 drawn at each switch.</summary>
public readonly record struct WeaponRow(
    string Template, int NumShots, VolleyForm Form, float ShotDelay, GunClip Sound,
    int ShotSpeed, int ShotRotSpeed, int ShotPower, bool ShotRemain);

/// <summary>The nineteen weapons, indexed by weapon number (row 0 is unused).</summary>
public static class WeaponTable
{
    public const int Drawn = -1;

    const VolleyForm Ring = VolleyForm.Ring, Twin = VolleyForm.Twin, Spin = VolleyForm.Spinning;
    const GunClip Same = GunClip.Unchanged, Sing = GunClip.SingBullet, Mult = GunClip.MultBullet, Flame = GunClip.FlameBullet,
        Axe = GunClip.AxeBullet, Laser = GunClip.LaserBullet, Mg = GunClip.MachineGunSound;

    public static readonly WeaponRow[] Rows =
    {
        //          template   shots  form  delay  sound  speed rot power remain
        default,
        new("myShot1",     1, Ring, 0.3f,  Sing,  15,  0,   1, false), //  1  life start with 3 or more lives
        new("myShot1",     3, Ring, 0.3f,  Sing,  15,  0,   1, false), //  2  g2
        new("myShot1", Drawn, Ring, 0.3f,  Mult,  15,  0,   1, false), //  3  life start with 2 lives; g2
        new("myShot1",     5, Ring, 0.4f,  Mult,  15, 15,   1, false), //  4  g3
        new("myShot1",     9, Ring, 0.4f,  Mult,  15, 15,   1, false), //  5  g3
        new("myShot1",     3, Ring, 0.3f,  Mult,  15,  5,   1, false), //  6  g3
        new("myShot1",     5, Ring, 0.5f,  Mult,  15,  5,   1, false), //  7  g3
        new("myShot1",     9, Ring, 0.6f,  Same,  15,  5,   1, false), //  8  g3
        new("myShot2",     1, Ring, 0.2f,  Flame, 16,  0,   2, false), //  9  g4
        new("myShot2",     2, Twin, 0.2f,  Flame, 16,  0,   2, false), // 10  g4
        new("myShot6",     2, Twin, 0.25f, Flame, 16,  0,   2, false), // 11  g4
        new("myShot3",     1, Spin, 0.5f,  Axe,   10,  0,   7, true),  // 12  g5
        new("myShot4",     1, Ring, 0.04f, Same,  14,  0,   1, false), // 13  nothing
        new("myShot5",     1, Ring, 0.3f,  Laser, 12,  0,   3, true),  // 14  life start with 1 life; g6
        new("myShot5",     3, Ring, 0.3f,  Laser, 12,  0,   2, true),  // 15  g8
        new("myShot5",     3, Ring, 0.3f,  Laser, 12, 15,   2, true),  // 16  g7
        new("myShot7",     1, Ring, 0.2f,  Mg,    16,  0,   2, false), // 17  g1
        new("myShot7",     2, Twin, 0.22f, Mg,    16,  0,   2, false), // 18  g3
        new("myShot8",     1, Ring, 1f,    Same,   8,  0, 999, true),  // 19  nothing
    };

    public const int Count = 19;
}
