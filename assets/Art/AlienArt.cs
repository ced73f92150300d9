using System.Numerics;

namespace NovaPatrol.Assets.Art;

/// <summary>
/// The 32 alien ships, in five families a player learns by shape and colour:
/// saucers (teal), bugs (green), claws (red), warships (violet and gold, the bosses) and
/// crystals (magenta, and ice blue for the later ones). Every design is left-right symmetric and
/// seen from above, so it reads at any angle while it spins. Two frames: the lights pulse.
/// </summary>
internal static partial class AlienArt
{
    public static readonly int[] Numbers = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 29, 30, 31, 32, 33, 34];

    // 160 px for 1.2 units keeps them sharp when the boss rows blow them up to 3 units.
    const int Size = 160;
    const float World = 1.2f;

    public static SpriteAsset Make(int n)
    {
        var body = new Canvas(Size, Size);
        Action<Canvas, int> lights = Draw(n, body);
        var frames = new Canvas[2];
        for (int f = 0; f < 2; f++)
        {
            frames[f] = f == 0 ? body : body.Clone();
            lights(frames[f], f);
        }
        return Sprite.Strip("alien" + n, frames, World, World, additive: false, fps: 3f);
    }

    /// <summary>Draws an alien's body into any canvas whose view frames its -1..1 box; returns its lights.</summary>
    public static Action<Canvas, int> DrawInto(int n, Canvas c) => Draw(n, c);

    /// <summary>Brightness of light group g in frame f: the groups take turns.</summary>
    static float B(int f, int g) => ((f + g) & 1) == 0 ? 1f : 0.3f;

    static Action<Canvas, int> Draw(int n, Canvas c) => n switch
    {
        1 => Saucer1(c), 2 => Saucer2(c), 3 => Saucer3(c), 4 => Saucer4(c), 5 => Saucer5(c), 6 => Saucer6(c),
        7 => Bug7(c), 8 => Bug8(c), 9 => Bug9(c), 10 => Bug10(c), 11 => Bug11(c), 12 => Bug12(c),
        13 => Claw13(c), 14 => Claw14(c), 15 => Claw15(c), 16 => Claw16(c), 17 => Claw17(c),
        18 => War18(c), 19 => War19(c), 20 => War20(c), 21 => War21(c),
        22 => Crystal22(c), 23 => Crystal23(c), 24 => Crystal24(c), 25 => Crystal25(c), 26 => Crystal26(c),
        29 => Crystal29(c), 30 => Crystal30(c), 31 => Crystal31(c), 32 => Crystal32(c), 33 => Crystal33(c), 34 => Crystal34(c),
        _ => throw new ArgumentOutOfRangeException(nameof(n)),
    };

    static readonly Box Full = new(-1f, -1f, 1f, 1f);

    // ---- palettes ----
    static readonly Vector3 Teal = new(0.18f, 0.72f, 0.78f);
    static readonly Vector3 Silver = new(0.72f, 0.76f, 0.82f);
    static readonly Vector3 Amber = new(1f, 0.72f, 0.2f);
    static readonly Vector3 Lime = new(0.45f, 0.82f, 0.22f);
    static readonly Vector3 Moss = new(0.2f, 0.5f, 0.18f);
    static readonly Vector3 EyeRed = new(1f, 0.15f, 0.1f);
    static readonly Vector3 Crimson = new(0.86f, 0.22f, 0.14f);
    static readonly Vector3 Orange = new(1f, 0.5f, 0.16f);
    static readonly Vector3 Steel = new(0.34f, 0.36f, 0.42f);
    static readonly Vector3 Cyan = new(0.3f, 0.9f, 1f);
    static readonly Vector3 Violet = new(0.42f, 0.28f, 0.72f);
    static readonly Vector3 Gold = new(0.95f, 0.74f, 0.3f);
    static readonly Vector3 Magenta = new(1f, 0.3f, 0.75f);
    static readonly Vector3 Pink = new(0.95f, 0.42f, 0.8f);
    static readonly Vector3 Ice = new(0.45f, 0.72f, 1f);
    static readonly Vector3 Plasma = new(1f, 0.35f, 0.9f);
    static readonly Vector3 Dark = new(0.06f, 0.06f, 0.1f);

    /// <summary>Points evenly around a circle, the first straight up.</summary>
    static (float X, float Y) Around(int i, int n, float r, float start = 0f)
    {
        float a = start + i * MathF.PI * 2f / n;
        return (r * MathF.Sin(a), r * MathF.Cos(a));
    }

    static Action<Canvas, int> Ring(int n, float r, float size, Vector3 col, float start = 0f) => (c, f) =>
    {
        for (int i = 0; i < n; i++)
        {
            var (x, y) = Around(i, n, r, start);
            c.Lamp(x, y, size, col, B(f, Math.Min(i, n - i)));
        }
    };

    static Action<Canvas, int> Both(Action<Canvas, int> a, Action<Canvas, int> b) => (c, f) => { a(c, f); b(c, f); };
}
