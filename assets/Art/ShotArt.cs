using System.Numerics;

namespace NovaPatrol.Assets.Art;

/// <summary>
/// Projectiles. Alien shots are what the player dodges, so they read as danger at a glance and never
/// as a bonus or a star: one family of warm, glowing shapes (a red-hot halo, a dark rim, a body from
/// red to amber, a white-hot core), each far larger than any star. The nine differ by shape first and
/// by hue second. The player's shots glow in cool and golden colours and point up.
/// </summary>
internal static class ShotArt
{
    /// <summary>The glow every alien shot shares: the family's mark.</summary>
    static readonly Vector3 HostileHalo = new(1f, 0.22f, 0.04f);

    static readonly Vector3[] ShotColours =
    [
        new(1f, 0.2f, 0.08f),   // 1 red orb
        new(1f, 0.46f, 0.06f),  // 2 orange ringed orb
        new(1f, 0.7f, 0.12f),   // 3 amber triangle
        new(1f, 0.3f, 0.14f),   // 4 scarlet diamond
        new(1f, 0.56f, 0.1f),   // 5 orange ring
        new(0.95f, 0.1f, 0.18f),// 6 crimson spiked mine
        new(1f, 0.8f, 0.25f),   // 7 yellow-orange spindle
        new(1f, 0.36f, 0.22f),  // 8 coral trefoil
        new(1f, 0.62f, 0.16f),  // 9 amber saltire
    ];

    public static SpriteAsset AlienShot(int n)
    {
        var c = new Canvas(64, 64);
        Vector3 col = ShotColours[n - 1];
        Sdf shape = n switch
        {
            1 => (x, y) => Sd.Circle(x, y, 0, 0, 0.46f),
            2 => (x, y) => MathF.Min(Sd.Circle(x, y, 0, 0, 0.3f), Sd.Ring(x, y, 0, 0, 0.56f, 0.08f)),
            3 => (x, y) => Sd.Ngon(x, y, 0, 0.06f, 0.62f, 3, MathF.PI) - 0.04f,
            4 => (x, y) => Sd.Ngon(x, y, 0, 0, 0.66f, 4) - 0.02f,
            5 => (x, y) => Sd.Ring(x, y, 0, 0, 0.44f, 0.15f),
            6 => (x, y) => Sd.Star(x, y, 0, 0, 0.74f, 7, 3.2f),
            7 => (x, y) => Sd.Ellipse(x, y, 0, 0, 0.24f, 0.66f),
            8 => (x, y) =>
            {
                float d = Sd.Circle(x, y, 0, 0, 0.2f);
                for (int i = 0; i < 3; i++)
                {
                    float a = i * MathF.PI * 2f / 3f;
                    d = MathF.Min(d, Sd.Circle(x, y, 0.38f * MathF.Sin(a), 0.38f * MathF.Cos(a), 0.23f));
                }
                return d;
            },
            _ => (x, y) =>
            {
                // an X of two bars: no plus sign, which would read as a repair
                const float k = 0.70710677f;
                float u = (x + y) * k, v = (x - y) * k;
                return MathF.Min(Sd.Box(u, v, 0, 0, 0.62f, 0.15f, 0.1f), Sd.Box(u, v, 0, 0, 0.15f, 0.62f, 0.1f));
            },
        };
        var all = new Box(-1f, -1f, 1f, 1f);
        // the family's red-hot halo, the shot's own glow, the dark rim, then the body with its white-hot core
        c.Glow(shape, HostileHalo, 0.42f, 0.95f, all, Blend.Over);
        c.Glow(shape, col, 0.2f, 0.6f, all, Blend.Over);
        c.Fill((x, y) => shape(x, y) - 0.15f, Shade.Solid(new Vector3(0.08f, 0.01f, 0.01f), 0.95f), all);
        c.Fill(shape, (x, y, d) =>
        {
            float l = MathF.Sqrt(x * x + y * y);
            float hot = MathF.Exp(-l * l / 0.06f) + Shade.Smooth(0.0f, 0.16f, -d) * 0.4f;
            return new Vector4(Vector3.Min(Shade.Mix(col, new Vector3(1f, 0.97f, 0.85f), Math.Clamp(hot, 0f, 1f)), Vector3.One), 1f);
        }, all);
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
