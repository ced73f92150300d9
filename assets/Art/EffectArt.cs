using System.Numerics;

namespace NovaPatrol.Assets.Art;

/// <summary>Particle textures: white or near-white so the particle systems can colour them.</summary>
internal static class EffectArt
{
    /// <summary>A streak of light pointing up, for sparks flying out along their velocity.</summary>
    public static SpriteAsset Spark()
    {
        var c = new Canvas(16, 64);
        var b = new Box(-1f, -4f, 1f, 4f);
        c.Glow((x, y) => Sd.Taper(x, y, 0, -3.2f, 0, 3f, 0.05f, 0.35f), new Vector3(1f, 0.85f, 0.55f), 0.6f, 0.6f, b);
        c.Glow((x, y) => Sd.Taper(x, y, 0, -2.5f, 0, 2.9f, 0.02f, 0.16f), Vector3.One, 0.2f, 1f, b);
        return Sprite.Of("particleSpark", c, 0.12f, 0.48f, additive: true);
    }

    /// <summary>A soft round glow that fades smoothly to nothing at its edge.</summary>
    public static SpriteAsset Glow()
    {
        var c = new Canvas(64, 64);
        c.Field((x, y, _) =>
        {
            float r2 = x * x + y * y;
            if (r2 >= 1f) return default;
            float g = MathF.Exp(-r2 * 4.5f) * (1f - r2);
            return new Vector4(Vector3.One, g);
        }, Blend.Add);
        return Sprite.Of("particleGlow", c, 0.6f, 0.6f, additive: true);
    }

    /// <summary>A jagged shard of hull plating, lit like the ships so it reads as wreckage.</summary>
    public static SpriteAsset Debris()
    {
        var c = new Canvas(32, 32);
        float[] shard = [-0.7f, 0.3f, -0.2f, 0.8f, 0.5f, 0.55f, 0.8f, -0.1f, 0.3f, -0.75f, -0.5f, -0.5f];
        c.Solid((x, y) => Sd.Poly(x, y, shard), new Vector3(0.62f, 0.64f, 0.7f), new Box(-1f, -1f, 1f, 1f), 0.18f, 0.07f, 0.5f);
        c.Line(-0.4f, 0.1f, 0.4f, 0.2f, 0.05f, new Vector3(1f, 0.5f, 0.2f), 0.9f);
        return Sprite.Of("particleDebris", c, 0.25f, 0.25f);
    }

    /// <summary>The bomb's blast ring: a bright rim with a soft inner wash. 16 units across at full size (reach 8).</summary>
    public static SpriteAsset Shockwave()
    {
        var c = new Canvas(512, 512);
        c.Field((x, y, _) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            if (r > 1f) return default;
            float rim = MathF.Exp(-MathF.Pow((r - 0.93f) / 0.035f, 2f));
            float outer = MathF.Exp(-MathF.Pow((r - 0.93f) / 0.1f, 2f)) * 0.35f;
            float wash = MathF.Pow(r / 0.93f, 4f) * 0.22f * (r < 0.93f ? 1f : 0f);
            float a = MathF.Min(1f, rim + outer + wash) * Shade.Smooth(1f, 0.985f, r);
            var col = Shade.Mix(new Vector3(0.75f, 0.88f, 1f), Vector3.One, rim);
            return new Vector4(col, a);
        }, Blend.Add);
        return Sprite.Of("shockwave", c, 16f, 16f, additive: true);
    }

    /// <summary>A bright flash with four long rays and four short ones.</summary>
    public static SpriteAsset Flash()
    {
        var c = new Canvas(128, 128);
        c.Field((x, y, _) =>
        {
            float r2 = x * x + y * y;
            if (r2 >= 1f) return default;
            float ax = MathF.Abs(x), ay = MathF.Abs(y);
            float core = MathF.Exp(-r2 * 18f);
            float halo = MathF.Exp(-r2 * 5f) * 0.45f;
            float rays = MathF.Exp(-ay * ay * 900f) * (1f - ax) + MathF.Exp(-ax * ax * 900f) * (1f - ay);
            float u = (x + y) * 0.7071f, v = (x - y) * 0.7071f;
            float diag = (MathF.Exp(-v * v * 1400f) * MathF.Max(0f, 1f - MathF.Abs(u) * 1.8f) + MathF.Exp(-u * u * 1400f) * MathF.Max(0f, 1f - MathF.Abs(v) * 1.8f)) * 0.5f;
            float g = MathF.Min(1f, core + halo + rays * 0.7f + diag) * (1f - r2);
            return new Vector4(Shade.Mix(new Vector3(1f, 0.9f, 0.7f), Vector3.One, core), g);
        }, Blend.Add);
        return Sprite.Of("flash", c, 1.6f, 1.6f, additive: true);
    }
}
