using System.Numerics;

namespace NovaPatrol.Assets.Art;

/// <summary>The player's fighter, its engine flames and its shield.</summary>
internal static class ShipArt
{
    // The ship is 1.5 units wide; its two nozzles sit at x = ±0.2 of the half-width, their exits at y = -0.74.
    public const float ShipWorld = 1.5f;

    static readonly Vector3 HullWhite = new(0.86f, 0.89f, 0.94f);
    static readonly Vector3 WingGrey = new(0.50f, 0.58f, 0.70f);
    static readonly Vector3 Accent = new(1.00f, 0.42f, 0.12f);
    static readonly Vector3 Canopy = new(0.25f, 0.80f, 1.00f);
    static readonly Vector3 Dark = new(0.10f, 0.12f, 0.17f);

    static readonly float[] Fuselage = Sd.Mirror(
        0f, 0.97f, 0.07f, 0.86f, 0.13f, 0.62f, 0.17f, 0.30f, 0.20f, -0.05f, 0.24f, -0.40f, 0.24f, -0.62f, 0.14f, -0.70f, 0.07f, -0.62f);

    static readonly float[] Wing =
    [
        0.16f, 0.22f, 0.42f, -0.10f, 0.86f, -0.40f, 0.92f, -0.52f, 0.88f, -0.60f, 0.55f, -0.56f, 0.22f, -0.52f,
    ];

    static readonly float[] Fin = [0.22f, -0.30f, 0.40f, -0.62f, 0.40f, -0.78f, 0.24f, -0.70f];

    static float WingSd(float x, float y) => Sd.Poly(MathF.Abs(x), y, Wing);
    static float FinSd(float x, float y) => Sd.Poly(MathF.Abs(x), y, Fin);
    static float GunSd(float x, float y) => Sd.Taper(MathF.Abs(x), y, 0.62f, -0.46f, 0.62f, 0.06f, 0.065f, 0.04f);
    static float PodSd(float x, float y) => Sd.Box(MathF.Abs(x), y, 0.20f, -0.62f, 0.09f, 0.13f, 0.05f);
    static float BodySd(float x, float y) => Sd.Poly(x, y, Fuselage);
    static float CanopySd(float x, float y) => Sd.Ellipse(x, y, 0f, 0.40f, 0.085f, 0.22f);

    /// <summary>Draws the fighter into any canvas whose view is the ship's -1..1 box.</summary>
    public static void DrawShip(Canvas c)
    {
        c.Solid(GunSd, new Vector3(0.42f, 0.45f, 0.52f), new Box(-0.75f, -0.6f, 0.75f, 0.15f), 0.04f, 0.018f, 0.6f);
        c.Flat((x, y) => Sd.Circle(MathF.Abs(x), y, 0.62f, 0.06f, 0.025f), new Vector3(0.05f, 0.05f, 0.08f), new Box(-0.7f, 0f, 0.7f, 0.12f));
        c.Solid(WingSd, WingGrey, new Box(-0.95f, -0.65f, 0.95f, 0.25f), 0.09f, 0.022f, 0.4f, 0.35f);
        // wing stripes and panel lines
        c.Line2(0.30f, -0.20f, 0.80f, -0.48f, 0.028f, Accent, 0.95f);
        c.Line2(0.36f, -0.32f, 0.74f, -0.54f, 0.010f, Dark, 0.55f);
        c.Solid(FinSd, new Vector3(0.62f, 0.68f, 0.78f), new Box(-0.42f, -0.8f, 0.42f, -0.28f), 0.05f, 0.02f);
        c.Solid(PodSd, new Vector3(0.35f, 0.38f, 0.45f), new Box(-0.32f, -0.78f, 0.32f, -0.46f), 0.05f, 0.02f, 0.5f);
        // nozzle mouths
        c.Flat((x, y) => Sd.Box(MathF.Abs(x), y, 0.20f, -0.73f, 0.06f, 0.025f, 0.02f), new Vector3(0.05f, 0.04f, 0.06f), new Box(-0.3f, -0.78f, 0.3f, -0.68f));
        c.Solid(BodySd, HullWhite, new Box(-0.26f, -0.72f, 0.26f, 1f), 0.10f, 0.022f, 0.5f, 0.3f);
        c.Line(0f, 0.84f, 0f, 0.66f, 0.022f, Accent, 0.9f);
        c.Line2(0.10f, 0.05f, 0.17f, -0.55f, 0.008f, Dark, 0.45f);
        c.Line(-0.18f, -0.20f, 0.18f, -0.20f, 0.008f, Dark, 0.45f);
        c.Line2(0.05f, 0.12f, 0.14f, 0.05f, 0.016f, Accent, 0.9f);
        c.Glass(CanopySd, Canopy, new Box(-0.1f, 0.16f, 0.1f, 0.64f), 0.09f, 0.016f);
        c.Flat((x, y) => Sd.Ellipse(x, y, -0.03f, 0.50f, 0.022f, 0.07f), Vector3.One, new Box(-0.06f, 0.42f, 0.0f, 0.58f), 0.75f);
        // navigation lights: red port, green starboard, white tail
        c.Lamp(-0.88f, -0.52f, 0.035f, new Vector3(1f, 0.2f, 0.15f));
        c.Lamp(0.88f, -0.52f, 0.035f, new Vector3(0.2f, 1f, 0.35f));
        // air intakes at the wing roots and a blue spine light
        c.Flat((x, y) => Sd.Box(MathF.Abs(x), y, 0.2f, 0.08f, 0.025f, 0.1f, 0.02f), new Vector3(0.08f, 0.1f, 0.16f), new Box(-0.26f, -0.05f, 0.26f, 0.2f), 0.9f);
        c.Lamp(0f, -0.45f, 0.03f, new Vector3(0.3f, 0.7f, 1f), 0.8f);
    }

    public static SpriteAsset Ship()
    {
        var c = new Canvas(192, 192);
        DrawShip(c);
        return Sprite.Of("myShip", c, ShipWorld, ShipWorld);
    }

    /// <summary>
    /// Two flames, one under each nozzle. The sprite is 0.6 by 0.9 units; its top edge belongs at the
    /// nozzle exits, so as a child of the ship it sits at (0, -0.95).
    /// </summary>
    public static SpriteAsset Engines()
    {
        const int Frames = 6;
        var frames = new Canvas[Frames];
        for (int f = 0; f < Frames; f++)
        {
            var c = new Canvas(64, 96);
            float phase = f * MathF.PI * 2f / Frames;
            for (int side = -1; side <= 1; side += 2)
            {
                float len = 2.2f + 0.35f * MathF.Sin(phase + side * 1.3f) + 0.12f * MathF.Sin(phase * 2f + side);
                Flame(c, side * 0.5f, 1.45f, len, 0.32f, 0.05f * MathF.Sin(phase * 2f + side), f * 7 + side + 3);
            }
            frames[f] = c;
        }
        return Sprite.Strip("engines", frames, 0.6f, 0.9f, additive: true, fps: 18f);
    }

    /// <summary>
    /// A jet of fire pointing down from (nx, top): hot white-yellow at the root, orange, then a
    /// blue fringe, with a little turbulence from the seed.
    /// </summary>
    public static void Flame(Canvas c, float nx, float top, float len, float width, float wobble, int seed, float heatBoost = 1f)
    {
        var b = new Box(nx - width * 1.6f, top - len - width, nx + width * 1.6f, top + width * 0.5f);
        c.Field((x, y, _) =>
        {
            float t = (top - y) / len;
            if (t < -0.08f || t > 1f) return default;
            float tc = MathF.Max(t, 0f);
            float w = width * (0.75f + 0.5f * tc * (1f - tc)) * MathF.Pow(1f - tc, 0.55f) + 0.01f;
            float r = MathF.Abs(x - nx - wobble * tc * tc) / w;
            float turb = Noise.Perlin(x * 6f, y * 3.5f + seed * 1.7f, 0, 0, seed) * 0.35f;
            float heat = (1f - r * r + turb * tc) * MathF.Pow(1f - tc, 1.1f) * heatBoost;
            if (t < 0f) heat *= 1f + t / 0.08f;
            if (heat <= 0f) return default;
            Vector3 col = heat < 0.35f ? Shade.Mix(new Vector3(0.25f, 0.35f, 1f), new Vector3(1f, 0.45f, 0.1f), heat / 0.35f)
                : heat < 0.75f ? Shade.Mix(new Vector3(1f, 0.45f, 0.1f), new Vector3(1f, 0.82f, 0.35f), (heat - 0.35f) / 0.4f)
                : Shade.Mix(new Vector3(1f, 0.82f, 0.35f), new Vector3(1f, 0.97f, 0.88f), Math.Clamp((heat - 0.75f) / 0.25f, 0f, 1f));
            float a = Shade.Smooth(0f, 0.3f, heat) * 0.95f;
            return new Vector4(col, a);
        }, b, Blend.Add);
    }

    public static SpriteAsset ShieldBall()
    {
        var c = new Canvas(64, 64);
        var col = new Vector3(0.3f, 0.85f, 1f);
        c.Glow((x, y) => Sd.Circle(x, y, 0f, 0f, 0.42f), col * 0.8f, 0.55f, 0.45f, Box.Around(0, 0, 0.45f));
        c.Fill((x, y) => Sd.Circle(x, y, 0f, 0f, 0.42f), (x, y, d) =>
        {
            float t = Math.Clamp(-d / 0.42f, 0f, 1f);
            // bright rim and hot centre, like a charged bubble
            float rim = MathF.Exp(-(-d) / 0.07f);
            Vector3 v = col * (0.35f + 0.9f * rim) + new Vector3(MathF.Pow(t, 3f) * 0.9f);
            return new Vector4(Vector3.Min(v, Vector3.One), 0.9f);
        }, Box.Around(0, 0, 0.45f), Blend.Add);
        c.Light(-0.14f, 0.16f, 0.12f, Vector3.One, 0.7f);
        return Sprite.Of("shieldBall", c, 0.6f, 0.6f, additive: true);
    }

    /// <summary>A faint ring 3 units across (radius 1.5), the orbit of the four balls.</summary>
    public static SpriteAsset ShieldRing()
    {
        var c = new Canvas(256, 256);
        var col = new Vector3(0.3f, 0.8f, 1f);
        const float R = 0.88f;
        c.Glow((x, y) => Sd.Ring(x, y, 0f, 0f, R, 0.004f), col, 0.09f, 0.28f, Box.Around(0, 0, 1f));
        c.Fill((x, y) => Sd.Ring(x, y, 0f, 0f, R, 0.006f), (x, y, _) =>
        {
            // dashes, so the turning of the ring shows
            float a = MathF.Atan2(y, x);
            float dash = 0.5f + 0.5f * MathF.Cos(a * 24f);
            return new Vector4(Shade.Mix(col, Vector3.One, 0.4f), 0.25f + 0.45f * dash);
        }, Box.Around(0, 0, 1f), Blend.Add);
        c.Fill((x, y) => Sd.Circle(x, y, 0f, 0f, R), (x, y, d) =>
        {
            float t = Math.Clamp(-d / R, 0f, 1f);
            return new Vector4(col, 0.10f * MathF.Pow(1f - t, 4f));
        }, Box.Around(0, 0, 1f), Blend.Add);
        return Sprite.Of("shieldRing", c, 3.4f, 3.4f, additive: true);
    }
}
