using System.Numerics;
using System.Runtime.CompilerServices;

namespace NovaPatrol.Assets.Art;

/// <summary>
/// The deep-space backdrop: a dim, nearly neutral nebula (each level tints it) and two star
/// layers drawn additively and scrolled at different speeds. All three tile in both directions.
/// </summary>
internal static class BackgroundArt
{
    // The playfield's shape: 15 wide by about 21.4 tall.
    const int W = 512;
    const int H = 732;
    const float WorldW = 15f;
    const float WorldH = WorldW * H / W;

    public static SpriteAsset Background()
    {
        var c = new Canvas(W, H);
        // Lattice periods across and down; the cells are nearly square.
        const int Px = 4, Py = 6;
        // The slow-varying fields (warp, dust, hue) are worked out on a half-size grid and blended
        // up; only the cloud and its filaments need every pixel. Both ends of the grid are kept so
        // the blend wraps exactly and the picture still tiles.
        const int Cw = W / 2 + 1, Ch = H / 2 + 1;
        var warpX = new float[Cw * Ch];
        var warpY = new float[Cw * Ch];
        var dust = new float[Cw * Ch];
        var hue = new float[Cw * Ch];
        Parallel.For(0, Ch, Coarse);
        Parallel.For(0, H, Row);
        return Sprite.Of("background", c, WorldW, WorldH);

        // optimised from the first call: this runs before the first frame, too early for the JIT's warm-up
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void Coarse(int cj)
        {
            for (int ci = 0; ci < Cw; ci++)
            {
                float u = ci * 2f * Px / W, v = cj * 2f * Py / H;
                float wx = Noise.Fbm(u, v, Px, Py, 3, 11);
                float wy = Noise.Fbm(u + 5.2f, v + 1.3f, Px, Py, 3, 23);
                float uu = u + 0.9f * wx, vv = v + 0.9f * wy;
                int k = cj * Cw + ci;
                warpX[k] = wx;
                warpY[k] = wy;
                dust[k] = Shade.Smooth(0.05f, 0.4f, Noise.Fbm(uu * 2f + 3.1f, vv * 2f, Px * 2, Py * 2, 3, 71));
                hue[k] = Noise.Fbm(u * 0.5f + 7f, v * 0.5f, 2, 3, 2, 89) * 1.6f + 0.5f;
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void Row(int j)
        {
            float fy = (j + 0.5f) * 0.5f;
            int cj = (int)fy;
            float ty = fy - cj;
            for (int i = 0; i < W; i++)
            {
                float fx = (i + 0.5f) * 0.5f;
                int ci = (int)fx;
                float tx = fx - ci;
                int k = cj * Cw + ci;
                float u = (i + 0.5f) * Px / W, v = (j + 0.5f) * Py / H;
                float uu = u + 0.9f * Blend(warpX, k, Cw, tx, ty), vv = v + 0.9f * Blend(warpY, k, Cw, tx, ty);
                float dens = Noise.Fbm(uu, vv, Px, Py, 5, 37);
                float cloud = Shade.Smooth(-0.3f, 0.45f, dens);
                float fil = Noise.Ridged(uu + 0.3f, vv, Px, Py, 4, 53);
                fil = fil * fil * fil;
                float b = 0.13f + 0.55f * cloud + 0.3f * fil * (0.35f + cloud) - 0.22f * Blend(dust, k, Cw, tx, ty) * cloud;
                // Calm under play: the clouds are kept dim and their bright filaments soft, so the
                // shots and bonuses over them stand out on every level's tint.
                b = Math.Clamp(0.08f + 0.62f * b, 0.04f, 1f);
                // A gentle drift of hue, kept pale so that every tint reads cleanly.
                var cool = new Vector3(0.80f, 0.88f, 1.00f);
                var warm = new Vector3(1.00f, 0.90f, 0.84f);
                Vector3 col = Shade.Mix(cool, warm, Math.Clamp(Blend(hue, k, Cw, tx, ty), 0f, 1f)) * b;
                c.Px[j * W + i] = new Vector4(Vector3.Min(col, Vector3.One), 1f);
            }
        }
    }

    static float Blend(float[] g, int k, int w, float tx, float ty)
    {
        float a = g[k] + (g[k + 1] - g[k]) * tx;
        float b = g[k + w] + (g[k + w + 1] - g[k + w]) * tx;
        return a + (b - a) * ty;
    }

    public static SpriteAsset StarsFar() => Sprite.Of("starsFar", Stars(900, 0.45f, 0.9f, 0.22f, 0.75f, 0f, 301), WorldW, WorldH, additive: true);

    public static SpriteAsset StarsNear() => Sprite.Of("starsNear", Stars(110, 0.75f, 1.7f, 0.55f, 1f, 0.22f, 607), WorldW, WorldH, additive: true);

    static readonly Vector3[] StarColours =
    [
        new(0.75f, 0.85f, 1.00f),
        new(1.00f, 1.00f, 1.00f),
        new(1.00f, 0.95f, 0.82f),
        new(1.00f, 0.82f, 0.66f),
        new(0.85f, 0.90f, 1.00f),
    ];

    /// <summary>Gaussian star points on transparent; a share of them get a four-ray sparkle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Canvas Stars(int count, float sMin, float sMax, float bMin, float bMax, float flareShare, ulong seed)
    {
        var c = new Canvas(W, H);
        var rng = new Rng(seed);
        for (int n = 0; n < count; n++)
        {
            float x = rng.Float() * W, y = rng.Float() * H;
            float t = rng.Float();
            t = t * t * t;
            float sigma = sMin + (sMax - sMin) * t;
            float bright = bMin + (bMax - bMin) * MathF.Sqrt(t) * (0.6f + 0.4f * rng.Float());
            Vector3 col = StarColours[rng.Int(0, StarColours.Length)];
            bool flare = rng.Float() < flareShare * (0.4f + t);
            float rayLen = flare ? 5f + 12f * t : 0f;
            int reach = (int)MathF.Ceiling(MathF.Max(sigma * 4f, rayLen * 1.6f));
            for (int dy = -reach; dy <= reach; dy++)
            {
                for (int dx = -reach; dx <= reach; dx++)
                {
                    int pi = (int)MathF.Floor(x) + dx, pj = (int)MathF.Floor(y) + dy;
                    float fx = pi + 0.5f - x, fy = pj + 0.5f - y;
                    float r2 = fx * fx + fy * fy;
                    float g = bright * MathF.Exp(-r2 / (2f * sigma * sigma));
                    if (flare)
                    {
                        float ax = MathF.Abs(fx), ay = MathF.Abs(fy);
                        g += 0.5f * bright * (MathF.Exp(-ay * ay / 0.35f) * MathF.Exp(-ax / (rayLen * 0.35f))
                                            + MathF.Exp(-ax * ax / 0.35f) * MathF.Exp(-ay / (rayLen * 0.35f)));
                    }
                    if (g < 0.003f) continue;
                    // wrap so the layer tiles
                    int wi = ((pi % W) + W) % W, wj = ((pj % H) + H) % H;
                    ref Vector4 p = ref c.Px[wj * W + wi];
                    var add = Shade.Mix(col, Vector3.One, MathF.Min(1f, g * 0.6f)) * g;
                    p = new Vector4(p.X + add.X, p.Y + add.Y, p.Z + add.Z, MathF.Min(1f, p.W + g));
                }
            }
        }
        return c;
    }
}
