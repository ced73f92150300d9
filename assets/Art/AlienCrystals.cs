/*
 * Builds the star-shaped aliens. Crystal does the main work: it fills a star and shades each pixel
 * by the facet it falls on, and the numbered methods layer one or more such stars, the smaller
 * ones usually on top. Core and Ring then make the callbacks that paint the lights for a given
 * frame, joined by Both where a design needs two. Angles run clockwise from straight up, as in
 * Around, but a positive rot turns a star the other way.
 */
using System.Numerics;

namespace NovaPatrol.Assets.Art;

/// <summary>The crystal family: faceted stars with glowing cores; magenta first, ice blue for the later waves.</summary>
internal static partial class AlienArt
{
    /// <summary>
    /// Light comes from the upper left and towards the viewer.
    /// </summary>
    static readonly Vector3 LightDir = Vector3.Normalize(new Vector3(-0.45f, 0.6f, 0.66f));

    /// <summary>A faceted star: each point has a lit and a shaded half, ridges and an outline.</summary>
    static void Crystal(Canvas c, float cx, float cy, float r, int n, float m, Vector3 col, float rot = 0f, float tilt = 0.9f)
    {
        float ps = c.PixelSize;
        Sdf sd = (x, y) => Sd.Star(x, y, cx, cy, r, n, m, rot);
        float sector = MathF.PI * 2f / n;
        c.Fill(sd, (x, y, d) =>
        {
            float px = x - cx, py = y - cy;
            // Passing x before y makes zero point straight up.
            float ang = MathF.Atan2(px, py) + rot;
            // Here k is the nearest point of the star and off the signed angle from its axis, at
            // most half a sector either way. Then ac turns that axis back into canvas angles.
            float k = MathF.Round(ang / sector);
            float off = ang - k * sector;
            float ac = k * sector - rot;
            // The sign of off picks the left or right half, whose normal leans 0.88 * pi / n to
            // that side, 39.6 degrees for four points. It is constant over a half, which makes the
            // facet look flat.
            float phi = ac + MathF.Sign(off) * 0.55f * MathF.PI / n * 1.6f;
            var nrm = Vector3.Normalize(new Vector3(tilt * MathF.Sin(phi), tilt * MathF.Cos(phi), 1f));
            // Dividing by the light's z gives 1 for a surface facing the viewer. Facets turned to
            // the light exceed 1, which is why the colour is capped at the end.
            float lit = MathF.Max(0f, Vector3.Dot(nrm, LightDir)) / LightDir.Z;
            float l = MathF.Sqrt(px * px + py * py);
            // toward the centre the crystal glows from inside
            float core = MathF.Exp(-l / (r * 0.35f));
            Vector3 v = col * (0.35f + 0.75f * lit) + Shade.Mix(col, Vector3.One, 0.6f) * core * 0.7f;
            // Distances from the pixel to the axis of its point and to the line through the notch
            // beside it. The factor 1.5 below makes notch lines thinner than ridges.
            float ridge = l * MathF.Abs(MathF.Sin(off));
            float valley = l * MathF.Abs(MathF.Sin(sector * 0.5f - MathF.Abs(off)));
            float line = MathF.Min(ridge, valley * 1.5f);
            // A ridge line is solid up to 0.6 pixels from its axis and gone at 1.6.
            float lk = Math.Clamp(line / ps - 0.6f, 0f, 1f);
            // All lines meet in the middle, so they fade out inside a quarter of the radius and
            // leave the glow clear.
            v = Shade.Mix(Shade.Mix(col, Vector3.One, 0.5f) * (0.5f + 0.6f * lit), v, MathF.Max(lk, 1f - Math.Clamp(l / (r * 0.25f), 0f, 1f)));
            // A dark outline 0.022 units wide, softened over one pixel.
            float ok = Math.Clamp((-d - 0.022f) / ps + 0.5f, 0f, 1f);
            v = Shade.Mix(col * 0.16f, v, ok);
            return new Vector4(Vector3.Min(v, Vector3.One), 1f);
        }, Box.Around(cx, cy, r * 1.05f));
    }

    static Action<Canvas, int> Core(float x, float y, float r, Vector3 col) => (c, f) => c.Lamp(x, y, r, col, 0.6f + 0.4f * B(f, 0));

    static Action<Canvas, int> Crystal22(Canvas c)
    {
        Crystal(c, 0, 0, 0.95f, 4, 2.3f, Magenta);
        return Core(0, 0, 0.14f, Pink);
    }

    static Action<Canvas, int> Crystal23(Canvas c)
    {
        Crystal(c, 0, 0, 0.92f, 6, 3f, Pink);
        c.Solid((x, y) => Sd.Ngon(x, y, 0, 0, 0.3f, 6), Shade.Mix(Pink, Vector3.One, 0.2f), Box.Around(0, 0, 0.32f), 0.08f, 0.02f, 0.6f);
        return Both(Core(0, 0, 0.12f, Magenta), Ring(6, 0.55f, 0.035f, Vector3.One, MathF.PI / 6f));
    }

    static Action<Canvas, int> Crystal24(Canvas c)
    {
        // The larger star is turned by half a sector, so its points show between those of the
        // smaller one painted over it.
        Crystal(c, 0, 0, 0.9f, 6, 6f, Shade.Mix(Magenta, Violet, 0.3f), MathF.PI / 6f, 0.7f);
        Crystal(c, 0, 0, 0.55f, 6, 6f, Pink, 0f, 0.9f);
        return Core(0, 0, 0.13f, Vector3.One);
    }

    static Action<Canvas, int> Crystal25(Canvas c)
    {
        Crystal(c, 0, 0, 0.95f, 8, 2.2f, Shade.Mix(Magenta, Orange, 0.25f));
        Crystal(c, 0, 0, 0.5f, 8, 2.6f, Pink, MathF.PI / 8f);
        return Both(Core(0, 0, 0.12f, new Vector3(1f, 0.8f, 0.5f)), Ring(8, 0.7f, 0.03f, new Vector3(1f, 0.7f, 0.9f), MathF.PI / 8f));
    }

    static Action<Canvas, int> Crystal26(Canvas c)
    {
        // three shards around a triangular core
        for (int i = 0; i < 3; i++)
        {
            var (x, y) = Around(i, 3, 0.5f);
            // The negative of the shard's own angle makes its first point face outwards. Crystal32
            // and Crystal33 do the same.
            Crystal(c, x, y, 0.42f, 4, 2.2f, Magenta, -i * MathF.PI * 2f / 3f);
        }
        // Half a turn aims the core's points at the gaps between the shards.
        Crystal(c, 0, 0, 0.45f, 3, 3f, Pink, MathF.PI);
        return Core(0, 0, 0.12f, Vector3.One);
    }

    static Action<Canvas, int> Crystal29(Canvas c)
    {
        Crystal(c, 0, 0, 0.97f, 2, 2f, Ice);
        Crystal(c, 0, 0, 0.6f, 2, 2f, Shade.Mix(Ice, Vector3.One, 0.2f), MathF.PI / 2f);
        // The side lamps use group 1, so they brighten as the core dims.
        return Both(Core(0, 0, 0.12f, Cyan), (cv, f) => cv.Lamp2(0.3f, 0f, 0.04f, Vector3.One, B(f, 1)));
    }

    static Action<Canvas, int> Crystal30(Canvas c)
    {
        Crystal(c, 0, 0, 0.95f, 4, 2.4f, Shade.Mix(Ice, Violet, 0.3f), MathF.PI / 4f);
        Crystal(c, 0, 0, 0.75f, 4, 2.4f, Ice);
        return Core(0, 0, 0.13f, Cyan);
    }

    static Action<Canvas, int> Crystal31(Canvas c)
    {
        Crystal(c, 0, 0, 0.93f, 5, 2.5f, Ice);
        c.Solid((x, y) => Sd.Ngon(x, y, 0, 0, 0.28f, 5, MathF.PI / 5f), Shade.Mix(Ice, DeepViolet, 0.5f), Box.Around(0, 0, 0.3f), 0.1f, 0.02f, 0.7f);
        // Five lamps cannot alternate all the way round: their groups are 0, 1, 2, 2, 1, so the
        // two lowest pulse together.
        return Both(Core(0, 0, 0.1f, Cyan), Ring(5, 0.48f, 0.035f, Vector3.One));
    }

    static Action<Canvas, int> Crystal32(Canvas c)
    {
        // a cluster: four small shards around a tall one
        for (int i = 0; i < 4; i++)
        {
            var (x, y) = Around(i, 4, 0.55f, MathF.PI / 4f);
            Crystal(c, x, y, 0.38f, 3, 3f, Shade.Mix(Ice, Violet, 0.25f), -(i * MathF.PI / 2f + MathF.PI / 4f));
        }
        Crystal(c, 0, 0, 0.62f, 4, 2f, Ice);
        return Core(0, 0, 0.12f, Vector3.One);
    }

    static Action<Canvas, int> Crystal33(Canvas c)
    {
        // flower: six shards around a ring
        for (int i = 0; i < 6; i++)
        {
            var (x, y) = Around(i, 6, 0.6f);
            Crystal(c, x, y, 0.34f, 2, 2f, Ice, -i * MathF.PI / 3f);
        }
        c.Solid((x, y) => Sd.Ring(x, y, 0, 0, 0.36f, 0.06f), Silver, Full, 0.04f, 0.016f, 0.6f);
        // The lamps share the silver ring's radius of 0.36 and sit 30 degrees off, between the
        // shards.
        return Both(Core(0, 0, 0.18f, Cyan), Ring(6, 0.36f, 0.03f, Vector3.One, MathF.PI / 6f));
    }

    static Action<Canvas, int> Crystal34(Canvas c)
    {
        Crystal(c, 0, 0, 0.97f, 12, 2.8f, Shade.Mix(Ice, Cyan, 0.3f));
        Crystal(c, 0, 0, 0.55f, 6, 2.4f, Ice, MathF.PI / 6f);
        return Core(0, 0, 0.14f, Vector3.One);
    }
}
