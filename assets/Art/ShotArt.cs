using System.Numerics;

namespace NovaPatrol.Assets.Art;

/// <summary>
/// Projectiles. Alien shots are what the player dodges, so they read as danger at a glance and never
/// as a bonus or a star: one family that nothing else in the game wears. Every one is the same round
/// plasma drop: a hot crimson-to-magenta halo (no bonus is red or pink, no star is coloured), a wide
/// near-black rim that parts it from any backdrop, and a body that burns white in the middle. The nine
/// kinds differ by the white-hot mark inside the body, which the shot's spin turns, and a little by hue.
/// The player's shots glow in cool and golden colours and point up.
/// </summary>
internal static class ShotArt
{
    /// <summary>The halo every alien shot shares: the family's mark.</summary>
    internal static readonly Vector3 HostileHalo = new(1f, 0.1f, 0.38f);

    /// <summary>Body colours: crimson, rose and magenta, three kinds each.</summary>
    static readonly Vector3[] ShotColours =
    [
        new(1f, 0.12f, 0.22f),  // 1 crimson orb
        new(1f, 0.2f, 0.5f),    // 2 rose bullseye
        new(0.95f, 0.18f, 0.78f), // 3 magenta twin
        new(1f, 0.12f, 0.22f),  // 4 crimson triad
        new(1f, 0.2f, 0.5f),    // 5 rose blade
        new(0.95f, 0.18f, 0.78f), // 6 magenta rotor
        new(1f, 0.12f, 0.22f),  // 7 crimson crescent
        new(1f, 0.2f, 0.5f),    // 8 rose eye
        new(0.95f, 0.18f, 0.78f), // 9 magenta ring
    ];

    // In the sprite's -1..1 box: the body, the rim around it and the reach of the halo.
    const float Body = 0.46f, RimOut = 0.64f;

    /// <summary>The white-hot mark inside the body that tells the nine kinds apart.</summary>
    static Sdf Mark(int n) => n switch
    {
        1 => (x, y) => Sd.Circle(x, y, 0, 0, 0.27f),
        2 => (x, y) => MathF.Min(Sd.Circle(x, y, 0, 0, 0.13f), Sd.Ring(x, y, 0, 0, 0.33f, 0.055f)),
        3 => (x, y) => MathF.Min(Sd.Circle(x, y, -0.2f, 0, 0.14f), Sd.Circle(x, y, 0.2f, 0, 0.14f)),
        4 => (x, y) =>
        {
            float d = float.MaxValue;
            for (int i = 0; i < 3; i++)
            {
                float a = i * MathF.PI * 2f / 3f;
                d = MathF.Min(d, Sd.Circle(x, y, 0.22f * MathF.Sin(a), 0.22f * MathF.Cos(a), 0.11f));
            }
            return d;
        },
        5 => (x, y) => Sd.Box(x, y, 0, 0, 0.34f, 0.08f, 0.06f),
        6 => (x, y) =>
        {
            // three spokes from the middle, a rotor as it spins
            float d = float.MaxValue;
            for (int i = 0; i < 3; i++)
            {
                float a = i * MathF.PI * 2f / 3f;
                d = MathF.Min(d, Sd.Segment(x, y, 0, 0, 0.3f * MathF.Sin(a), 0.3f * MathF.Cos(a), 0.075f));
            }
            return d;
        },
        7 => (x, y) => Sd.Sub(Sd.Circle(x, y, 0, 0, 0.32f), Sd.Circle(x, y, 0.13f, 0.1f, 0.27f)),
        8 => (x, y) => Sd.Sub(Sd.Ellipse(x, y, 0, 0, 0.34f, 0.2f), Sd.Circle(x, y, 0, 0, 0.08f)),
        _ => (x, y) => Sd.Ring(x, y, 0, 0, 0.24f, 0.09f),
    };

    public static SpriteAsset AlienShot(int n)
    {
        var c = new Canvas(64, 64);
        Vector3 col = ShotColours[n - 1];
        var all = new Box(-1f, -1f, 1f, 1f);
        Sdf body = (x, y) => Sd.Circle(x, y, 0, 0, Body);
        Sdf mark = Mark(n);
        // the family's halo, then the dark rim, then the body glowing to white where the mark burns
        c.Glow((x, y) => Sd.Circle(x, y, 0, 0, RimOut), HostileHalo, 0.34f, 0.75f, all, Blend.Over);
        c.Fill((x, y) => Sd.Circle(x, y, 0, 0, RimOut), Shade.Solid(new Vector3(0.05f, 0f, 0.02f), 0.97f), all);
        c.Fill(body, (x, y, d) =>
        {
            float edge = Shade.Smooth(0f, 0.12f, -d);
            return new Vector4(Shade.Mix(col * 0.75f, col, edge), 1f);
        }, all);
        c.Glow(mark, Shade.Mix(col, Vector3.One, 0.5f), 0.1f, 0.8f, all, Blend.Over);
        c.Fill(mark, Shade.Solid(new Vector3(1f, 0.96f, 0.96f)), all);
        return Sprite.Of("alienShot" + n, c, 0.72f, 0.72f);
    }

    public static SpriteAsset MyShot(int n) => n switch
    {
        1 => Bullet(),
        2 => FlameShot(),
        3 => Axe(),
        4 => Needle(),
        5 => Lance(),
        6 => Plasma(),
        7 => Tracer(),
        8 => Bomb(),
        _ => throw new ArgumentOutOfRangeException(nameof(n)),
    };

    /// <summary>A glowing capsule pointing up: colour halo, hot core.</summary>
    static void Bolt(Canvas c, float x, float y0, float y1, float r0, float r1, Vector3 col, float halo)
    {
        Sdf s = (px, py) => Sd.Taper(px, py, x, y0, x, y1, r0, r1);
        var b = new Box(x - MathF.Max(r0, r1), MathF.Min(y0, y1) - r0, x + MathF.Max(r0, r1), MathF.Max(y0, y1) + r1);
        c.Glow(s, col, halo, 0.6f, b);
        c.Glow((px, py) => s(px, py) + MathF.Max(r0, r1) * 0.45f, Shade.Mix(col, Vector3.One, 0.85f), halo * 0.35f, 1f, b);
    }

    static SpriteAsset Bullet()
    {
        var c = new Canvas(32, 80);
        Bolt(c, 0, -1.5f, 1.6f, 0.1f, 0.38f, new Vector3(1f, 0.75f, 0.2f), 0.5f);
        return Sprite.Of("myShot1", c, 0.3f, 0.75f, additive: true);
    }

    static SpriteAsset FlameShot()
    {
        var c = new Canvas(48, 96);
        // a fireball rising: the hot head at the top and its tail licking down
        c.Light(0, 1.05f, 0.75f, new Vector3(1f, 0.45f, 0.1f), 0.55f);
        ShipArt.Flame(c, 0f, 1.35f, 2.9f, 0.62f, 0f, 17, 1.25f);
        c.Light(0, 1.0f, 0.35f, new Vector3(1f, 0.9f, 0.6f), 0.9f);
        return Sprite.Of("myShot2", c, 0.5f, 1.0f, additive: true);
    }

    static SpriteAsset Axe()
    {
        var c = new Canvas(96, 96);
        DrawAxe(c);
        return Sprite.Of("myShot3", c, 0.9f, 0.9f);
    }

    public static void DrawAxe(Canvas c)
    {
        var all = new Box(-1f, -1f, 1f, 1f);
        var steel = new Vector3(0.78f, 0.84f, 0.9f);
        // a double-bitted axe head on a short haft; it spins, so both bits are alike
        Sdf bit = (x, y) =>
        {
            float ax = MathF.Abs(x);
            float d = Sd.Circle(ax, y, 0.05f, 0f, 0.9f);
            d = Sd.Sub(d, Sd.Circle(ax, y, 0.05f, 1.05f, 0.62f));
            d = Sd.Sub(d, Sd.Circle(ax, y, 0.05f, -1.05f, 0.62f));
            return Sd.Inter(d, 0.16f - ax);
        };
        Sdf blade = (x, y) => MathF.Min(bit(x, y), MathF.Min(Sd.Box(x, y, 0, 0, 0.2f, 0.3f, 0.06f), Sd.Segment(x, y, 0, -0.62f, 0, 0.62f, 0.08f)));
        c.Glow(blade, new Vector3(0.3f, 0.9f, 1f), 0.16f, 0.5f, all, Blend.Over);
        c.Solid(blade, steel, all, 0.12f, 0.03f, 0.9f, 0.1f, new Vector3(0.08f, 0.12f, 0.18f));
        // glowing cutting edges
        c.Fill((x, y) => Sd.Inter(Sd.Ring(MathF.Abs(x), y, 0.05f, 0f, 0.86f, 0.035f), bit(x, y)), Shade.Solid(new Vector3(0.6f, 1f, 1f)), all);
        c.Solid((x, y) => Sd.Circle(x, y, 0, 0, 0.16f), new Vector3(0.3f, 0.34f, 0.4f), all, 0.08f, 0.02f, 0.6f);
        c.Lamp(0, 0, 0.07f, new Vector3(0.3f, 0.9f, 1f));
    }

    static SpriteAsset Needle()
    {
        var c = new Canvas(16, 96);
        Bolt(c, 0, -2.6f, 2.9f, 0.08f, 0.45f, new Vector3(0.5f, 1f, 0.6f), 0.75f);
        return Sprite.Of("myShot4", c, 0.15f, 0.9f, additive: true);
    }

    static SpriteAsset Lance()
    {
        var c = new Canvas(32, 192);
        var col = new Vector3(1f, 0.25f, 0.3f);
        Sdf beam = (x, y) => Sd.Segment(x, y, 0, -4.8f, 0, 5.0f, 0.2f);
        var b = new Box(-1f, -6f, 1f, 6f);
        c.Glow(beam, col, 0.7f, 0.55f, b);
        c.Glow((x, y) => Sd.Segment(x, y, 0, -4.7f, 0, 4.9f, 0.06f), Shade.Mix(col, Vector3.One, 0.8f), 0.25f, 1f, b);
        c.Light(0, 4.9f, 0.6f, new Vector3(1f, 0.6f, 0.6f), 0.8f);
        return Sprite.Of("myShot5", c, 0.3f, 1.8f, additive: true);
    }

    static SpriteAsset Plasma()
    {
        var c = new Canvas(48, 96);
        var col = new Vector3(0.45f, 0.5f, 1f);
        // a plasma ball with a short comet tail
        c.Glow((x, y) => Sd.Taper(x, y, 0, 0.75f, 0, -1.8f, 0.5f, 0.05f), col, 0.45f, 0.5f, new Box(-1f, -2f, 1f, 1.4f));
        c.Glow((x, y) => Sd.Circle(x, y, 0, 0.8f, 0.55f), Shade.Mix(col, new Vector3(0.9f, 0.6f, 1f), 0.5f), 0.35f, 0.8f, new Box(-1f, 0f, 1f, 1.5f));
        c.Light(0, 0.85f, 0.45f, Vector3.One, 1f);
        return Sprite.Of("myShot6", c, 0.45f, 0.9f, additive: true);
    }

    static SpriteAsset Tracer()
    {
        var c = new Canvas(24, 96);
        Bolt(c, 0, -2.9f, 2.8f, 0.04f, 0.34f, new Vector3(1f, 0.95f, 0.45f), 0.6f);
        return Sprite.Of("myShot7", c, 0.25f, 1.0f, additive: true);
    }

    /// <summary>The bomb: a dark shell with a red band and a sparking fuse; the fuse light pulses.</summary>
    public static void DrawBomb(Canvas c, float spark)
    {
        var all = new Box(-1f, -1f, 1f, 1f);
        var shell = new Vector3(0.26f, 0.28f, 0.34f);
        c.Solid((x, y) => Sd.Box(x, y, 0, 0.5f, 0.16f, 0.1f, 0.03f), new Vector3(0.7f, 0.62f, 0.35f), all, 0.04f, 0.02f, 0.7f);
        c.Solid((x, y) => Sd.Circle(x, y, 0, -0.08f, 0.6f), shell, all, 0.3f, 0.035f, 0.8f, 0.2f);
        c.Fill((x, y) => Sd.Inter(Sd.Circle(x, y, 0, -0.08f, 0.6f), Sd.Box(x, y, 0, -0.08f, 1f, 0.08f)), Shade.Solid(new Vector3(0.9f, 0.15f, 0.1f), 0.95f), all, Blend.Atop);
        c.Line(-0.05f, 0.58f, 0.2f, 0.78f, 0.025f, new Vector3(0.6f, 0.5f, 0.35f), 1f, Blend.Over);
        c.Rim((x, y) => MathF.Min(Sd.Circle(x, y, 0, -0.08f, 0.6f), Sd.Box(x, y, 0, 0.5f, 0.16f, 0.1f)), 0.05f, all, 0.6f);
        c.Light(0.22f, 0.8f, 0.16f + 0.14f * spark, new Vector3(1f, 0.7f, 0.2f), 0.6f + 0.4f * spark);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2f + spark * 0.7f;
            float l = 0.1f + 0.12f * spark;
            c.Line(0.22f, 0.8f, 0.22f + l * MathF.Cos(a), 0.8f + l * MathF.Sin(a), 0.012f, new Vector3(1f, 0.95f, 0.6f), 0.9f * spark, Blend.Add);
        }
    }

    static SpriteAsset Bomb()
    {
        var frames = new Canvas[4];
        float[] spark = [1f, 0.55f, 0.2f, 0.6f];
        for (int f = 0; f < 4; f++)
        {
            frames[f] = new Canvas(64, 64);
            DrawBomb(frames[f], spark[f]);
        }
        return Sprite.Strip("myShot8", frames, 0.6f, 0.6f, additive: false, fps: 10f);
    }
}
