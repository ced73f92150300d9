using NovaPatrol.Assets.Sound;

namespace NovaPatrol.Assets;

/// <summary>Every clip the game plays, synthesized on demand. Same name, same samples, every run.</summary>
public static class SoundLibrary
{
    sealed record Clip(string Name, double Seconds, Func<int, float[]> Make, float Level);

    // The mix: every clip is made at the same peak, and its level here sets how loud it sounds
    // against the others. The guns fire several times a second for the whole game, so they sit well
    // under the music; what the player must notice (a hit on the hull, a bonus, the bomb) sits over it.
    static readonly Clip[] Table =
    [
        new("singBullet", 0.12, Clips.SingBullet, 0.35f),
        new("multBullet", 0.15, Clips.MultBullet, 0.35f),
        new("flameBullet", 0.19, Clips.FlameBullet, 0.35f),
        new("axeBullet", 0.2, Clips.AxeBullet, 0.35f),
        new("laserBuller", 0.2, Clips.LaserBuller, 0.35f),
        new("machineGunSound", 0.08, Clips.MachineGun, 0.35f),
        new("bonusSound", 0.4, Clips.Bonus, 0.9f),
        new("lilBangSound", 0.3, Clips.LilBang, 1f),
        new("bonusLifeSound", 0.9, Clips.BonusLife, 0.9f),
        new("killPop", 0.25, Clips.KillPop, 0.9f),
        new("bombBoom", 1.6, Clips.BombBoom, 1f),
    ];

    const string MusicName = "myMusic";
    const float MusicLevel = 1f;

    /// <summary>
    /// Has to stay below Table: static fields are initialized in textual order, and BuildNames
    /// would find Table null if it ran first.
    /// </summary>
    static readonly string[] Names = BuildNames();

    static string[] BuildNames()
    {
        var n = new string[Table.Length + 1];
        for (int i = 0; i < Table.Length; i++) n[i] = Table[i].Name;
        n[^1] = MusicName;
        return n;
    }

    public static IReadOnlyList<string> ClipNames => Names;

    public static bool Has(string name) => Array.IndexOf(Names, name) >= 0;

    /// <summary>The exact length in seconds, known without synthesizing anything.</summary>
    public static float LengthOf(string name)
    {
        if (name == MusicName) return Music.Length / (float)Music.Rate;
        // Rounds to whole samples just as Generate does, so the result is the length of the real
        // buffer, not the nominal seconds.
        return Synth.Samples(Find(name).Seconds, Clips.Rate) / (float)Clips.Rate;
    }

    /// <summary>The clip's level in the mix, 0 to 1 (the music's is 1: its source sets its loudness).</summary>
    public static float LevelOf(string name) => name == MusicName ? MusicLevel : Find(name).Level;

    /// <summary>Synthesizes the clip. Pure and thread-safe; the music takes longest, about a tenth of a second.</summary>
    public static SoundAsset Generate(string name)
    {
        if (name == MusicName) return new SoundAsset(name, Music.Rate, Synth.ToPcm(Music.Render()));
        var c = Find(name);
        float[] b = c.Make(Synth.Samples(c.Seconds, Clips.Rate));
        // Fades and scaling come before ToPcm, which clips whatever lies beyond -1 to 1. The music
        // does not pass through here.
        Synth.Finish(b, Clips.Rate);
        return new SoundAsset(name, Clips.Rate, Synth.ToPcm(b));
    }

    static Clip Find(string name)
    {
        // The music is not in the table, so callers test for MusicName first; an unknown name
        // throws.
        foreach (var c in Table) if (c.Name == name) return c;
        throw new ArgumentException($"no clip named '{name}'", nameof(name));
    }
}
