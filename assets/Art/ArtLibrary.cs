/*
 * Maps each sprite name to a function that draws it. BuildMakers fills the lookup and the name
 * list once, when the class is initialised, and draws nothing then. Generate finds a name and runs
 * its function, keeping no result, so a caller that wants to reuse a picture must hold on to it.
 * Icon bypasses the table, so it has no sprite name.
 */
namespace NovaPatrol.Assets;

using NovaPatrol.Assets.Art;

/// <summary>Every picture the game uses, drawn in code on demand. Same name, same bytes, every run.</summary>
public static class ArtLibrary
{
    /// <summary>
    /// This initialiser also assigns Names through the out argument. Names must stay without an
    /// initialiser of its own: static initialisers run in textual order, so a later one would
    /// overwrite the list.
    /// </summary>
    static readonly Dictionary<string, Func<SpriteAsset>> Makers = BuildMakers(out Names);
    static readonly string[] Names;

    /// <summary>Every sprite the game uses.</summary>
    public static IReadOnlyList<string> SpriteNames => Names;

    public static bool Has(string name) => Makers.ContainsKey(name);

    /// <summary>The game's icon, drawn at <paramref name="size"/> pixels a side.</summary>
    public static SpriteAsset Icon(int size) => IconArt.Icon(size);

    /// <summary>Draws the named sprite. Pure and thread-safe: each call works on its own buffers.</summary>
    public static SpriteAsset Generate(string name) =>
        Makers.TryGetValue(name, out var make) ? make() : throw new ArgumentException($"no sprite named '{name}'", nameof(name));

    static Dictionary<string, Func<SpriteAsset>> BuildMakers(out string[] names)
    {
        var list = new List<(string, Func<SpriteAsset>)>
        {
            ("background", BackgroundArt.Background),
            ("starsFar", BackgroundArt.StarsFar),
            ("starsNear", BackgroundArt.StarsNear),
            ("myShip", ShipArt.Ship),
            ("engines", ShipArt.Engines),
            ("shieldBall", ShipArt.ShieldBall),
            ("shieldRing", ShipArt.ShieldRing),
        };
        // Numbers skips 27 and 28, and AlienArt throws for both, so a plain count up to 34 would
        // register names that fail when drawn.
        foreach (int n in AlienArt.Numbers)
        {
            int k = n;
            list.Add(("alien" + k, () => AlienArt.Make(k)));
        }
        for (int n = 1; n <= 9; n++)
        {
            // The lambda needs its own copy: a for loop has one shared variable, which is 10 by
            // the time any maker runs.
            int k = n;
            list.Add(("alienShot" + k, () => ShotArt.AlienShot(k)));
        }
        for (int n = 1; n <= 8; n++)
        {
            int k = n;
            list.Add(("myShot" + k, () => ShotArt.MyShot(k)));
        }
        foreach (string b in BonusArt.Names)
        {
            string k = b;
            list.Add((k, () => BonusArt.Make(k)));
        }
        list.Add(("particleSpark", EffectArt.Spark));
        list.Add(("particleGlow", EffectArt.Glow));
        list.Add(("particleDebris", EffectArt.Debris));
        list.Add(("shockwave", EffectArt.Shockwave));
        list.Add(("flash", EffectArt.Flash));
        list.Add(("title", HudArt.Title));
        list.Add(("lifeIcon", HudArt.LifeIcon));
        list.Add(("bombIcon", HudArt.BombIcon));
        list.Add(("joystickKnob", HudArt.JoystickKnob));
        list.Add(("gaugeFrame", HudArt.GaugeFrame));
        list.Add(("gaugeFill", HudArt.GaugeFill));
        list.Add(("pauseBand", HudArt.PauseBand));
        list.Add(("houseAd", AdArt.HouseAd));
        list.Add(("bannerAd", AdArt.BannerAd));

        var map = new Dictionary<string, Func<SpriteAsset>>(StringComparer.Ordinal);
        names = new string[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            // Add throws on a repeated name, so bonus names, which carry no prefix, must not match
            // any other sprite.
            map.Add(list[i].Item1, list[i].Item2);
            names[i] = list[i].Item1;
        }
        return map;
    }
}
