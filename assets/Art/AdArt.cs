/*
 * Paints two still ad pictures and wraps each as a sprite. HouseAd and BannerAd take a pixel-unit
 * canvas from Pixels, cover it with Space, then call Place so that ship art made for a -1..1 box
 * lands at a chosen spot and size. The view is state held by the canvas: after Place, all drawing
 * uses that small box until SetView restores pixel units, which the titles, text and Button count
 * on. Later drawing covers earlier, so the order of calls is the stacking order.
 */
using System.Numerics;

namespace NovaPatrol.Assets.Art;

/// <summary>The game's own house ads: a portrait poster and a banner strip.</summary>
internal static class AdArt
{
    /// <summary>A canvas whose design units are pixels: x from the left, y up from the top edge (so y ≤ 0).</summary>
    static Canvas Pixels(int w, int h)
    {
        var c = new Canvas(w, h);
        c.SetView(w * 0.5f, -h * 0.5f, w * 0.5f);
        return c;
    }

    /// <summary>Points the view so that a design's -1..1 box lands centred on pixel (px, py), size px wide.</summary>
    static void Place(Canvas c, float px, float py, float size)
    {
        // The box is 2 units wide and must span size pixels, so a pixel is 2 / size units. With
        // Width 720 and size 300, hw is 2.4 and ps 0.00667; py = 780 on a canvas 1280 high then
        // puts the view centre at y = 0.93, leaving the design's origin 140 pixels below the
        // middle.
        float hw = c.Width / size;
        float ps = 2f * hw / c.Width;
        c.SetView((c.Width * 0.5f - px) * ps, (py - c.Height * 0.5f) * ps, hw);
    }

    /// <summary>
    /// Overwrites every pixel with an opaque colour, so it has to run before any other drawing.
    /// </summary>
    static void Space(Canvas c, ulong seed)
    {
        int w = c.Width, h = c.Height;
        // the clouds are soft, so a quarter-size grid blended up is enough
        int gw = w / 4 + 2, gh = h / 4 + 2;
        // The blend below also reads the next cell right and down. For w = 720 the last pixel uses
        // columns 179 and 180, inside the 182 allocated.
        var cloud = new float[gw * gh];
        Parallel.For(0, gh, gj =>
        {
            for (int gi = 0; gi < gw; gi++)
            {
                float u = gi * 4f / 180f, v = gj * 4f / 180f;
                // Shifting u by a second noise bends the clouds into wisps. Each parallel row
                // writes only its own cells, so no lock is needed.
                float n = Noise.Fbm(u + 0.7f * Noise.Fbm(u, v, 0, 0, 2, 5), v, 0, 0, 4, (int)seed);
                cloud[gj * gw + gi] = Shade.Smooth(-0.2f, 0.5f, n);
            }
        });
        var top = new Vector3(0.02f, 0.02f, 0.08f);
        var bottom = new Vector3(0.1f, 0.03f, 0.16f);
        Parallel.For(0, h, j =>
        {
            float fy = j / 4f;
            int gj = (int)fy;
            float ty = fy - gj, t = j / (float)h;
            var baseCol = Shade.Mix(top, bottom, t);
            var tint = Shade.Mix(new Vector3(0.1f, 0.25f, 0.5f), new Vector3(0.45f, 0.15f, 0.45f), t) * 0.6f;
            for (int i = 0; i < w; i++)
            {
                float fx = i / 4f;
                int gi = (int)fx, k = gj * gw + gi;
                float tx = fx - gi;
                float a = cloud[k] + (cloud[k + 1] - cloud[k]) * tx;
                float b = cloud[k + gw] + (cloud[k + gw + 1] - cloud[k + gw]) * tx;
                c.Px[j * w + i] = new Vector4(baseCol + tint * (a + (b - a) * ty), 1f);
            }
        });
        var rng = new Rng(seed);
        float ps = c.PixelSize;
        // One star per 2500 pixels: 368 on the poster, 25 on the banner. The stars share one
        // generator, so adding or reordering draws changes the whole field.
        for (int k = 0; k < w * h / 2500; k++)
        {
            float x = rng.Float() * w, y = rng.Float() * h;
            float br = 0.3f + 0.7f * rng.Float() * rng.Float();
            c.Light(c.X(0) + x * ps, c.Y(0) - y * ps, ps * (1.2f + 2f * br), new Vector3(0.8f, 0.9f, 1f), br);
        }
    }

    static void Button(Canvas c, float cx, float cy, float hw, float hh, string text, float cap)
    {
        // The 20 unit margin leaves room for the 18 unit glow around the button.
        var b = Box.Around(cx, cy, hw + 20f, hh + 20f);
        Sdf s = (x, y) => Sd.Box(x, y, cx, cy, hw, hh, hh * 0.9f);
        c.Glow(s, new Vector3(1f, 0.6f, 0.15f), 18f, 0.5f, b, Blend.Over);
        c.Fill(s, (x, y, d) =>
        {
            float t = (y - (cy - hh)) / (2f * hh);
            var col = Shade.Mix(new Vector3(0.9f, 0.35f, 0.05f), new Vector3(1f, 0.8f, 0.3f), t);
            // Distance d is negative inside, so the dark rim fades out over the first 3 units from
            // the edge.
            col = Shade.Mix(new Vector3(0.3f, 0.08f, 0f), col, Math.Clamp(-d / 3f, 0f, 1f));
            return new Vector4(col, 1f);
        }, b);
        Font.Write(c, text, cx, cy - cap * 0.5f, cap, new Vector3(1f, 1f, 0.95f), 0.2f, 4f);
    }

    public static SpriteAsset HouseAd()
    {
        const int W = 720, H = 1280;
        var c = Pixels(W, H);
        Space(c, 4242);
        HudArt.DrawTitle(c, W * 0.5f, -215f, 62f);
        Font.Write(c, "ARCADE SPACE SHOOTER", W * 0.5f, -290f, 24f, new Vector3(0.75f, 0.88f, 1f), 0.16f, 3f);

        // the fighter climbing through a wave, guns blazing
        Place(c, 360f, 780f, 300f);
        // Flames go down before the hull, which then covers their roots.
        for (int side = -1; side <= 1; side += 2) ShipArt.Flame(c, side * 0.2f, -0.74f, 1.3f, 0.13f, 0f, side + 9);
        ShipArt.DrawShip(c);
        for (int k = 0; k < 4; k++)
        {
            // Four pairs of shots, starting at y = 1.3, 2.05, 2.8 and 3.55; the absolute x below
            // puts one at each side.
            float y = 1.3f + k * 0.75f;
            c.Glow((x, yy) => Sd.Taper(MathF.Abs(x), yy, 0.78f, y, 0.78f, y + 0.38f, 0.03f, 0.08f), new Vector3(1f, 0.8f, 0.3f), 0.12f, 0.9f, new Box(-1f, y - 0.2f, 1f, y + 0.6f));
        }
        int[] aliens = [19, 3, 8, 13, 22];
        float[] ax = [360f, 130f, 590f, 170f, 560f], ay = [470f, 560f, 590f, 380f, 370f], az = [210f, 120f, 120f, 100f, 100f];
        for (int i = 0; i < aliens.Length; i++)
        {
            Place(c, ax[i], ay[i], az[i]);
            var lights = AlienArt.DrawInto(aliens[i], c);
            // The lights draw through the view in force when they are called, so this must come
            // before the next Place.
            lights(c, 0);
        }
        Place(c, 360f, 580f, 90f);
        c.Glow((x, y) => Sd.Circle(x, y, 0, 0, 0.2f), new Vector3(1f, 0.6f, 0.2f), 0.8f, 0.7f, Box.Around(0, 0, 0.2f), Blend.Add);
        c.SetView(W * 0.5f, -H * 0.5f, W * 0.5f);

        var lines = new[] { "5 LEVELS - ENDLESS PASSES", "32 ALIEN SHIPS", "19 WEAPONS - BOMBS - SHIELDS" };
        for (int i = 0; i < lines.Length; i++)
            Font.Write(c, lines[i], W * 0.5f, -1010f - i * 48f, 26f, new Vector3(0.92f, 0.95f, 1f), 0.17f, 4f);
        Button(c, W * 0.5f, -1200f, 190f, 40f, "PLAY NOW", 34f);
        // The height follows the pixel ratio, 15 * 1280 / 720 = 26.67, so the poster is not
        // stretched.
        return Sprite.Of("houseAd", c, 15f, 15f * H / W);
    }

    public static SpriteAsset BannerAd()
    {
        const int W = 640, H = 100;
        var c = Pixels(W, H);
        Space(c, 77);
        Place(c, 55f, 50f, 80f);
        ShipArt.DrawShip(c);
        c.SetView(W * 0.5f, -H * 0.5f, W * 0.5f);
        HudArt.DrawTitle(c, 275f, -62f, 28f);
        Button(c, 545f, -50f, 72f, 24f, "PLAY", 22f);
        // Taking the absolute distance to a box inset by 1.5 and subtracting 1.5 turns it into a
        // frame 3 pixels wide, flush with the canvas edge.
        c.Fill((x, y) => MathF.Abs(Sd.Box(x, y, W * 0.5f, -H * 0.5f, W * 0.5f - 1.5f, H * 0.5f - 1.5f)) - 1.5f, Shade.Solid(new Vector3(0.4f, 0.7f, 1f), 0.8f), Box.All);
        return Sprite.Of("bannerAd", c, 6.4f, 1f);
    }
}
