/*
 * Builds the round aliens as stacked discs, rings and glass domes. Each method paints the hull
 * from the bottom layer up, then returns the callback that adds lamps for a frame; nothing
 * animated may be painted into the body, because the frames share it. Positions around the hull
 * come from Around, and a lamp ring lines up with painted parts only if both use the same count,
 * radius and start angle.
 */
using System.Numerics;

namespace NovaPatrol.Assets.Art;

/// <summary>The saucer family: round, teal and silver, amber lights.</summary>
internal static partial class AlienArt
{
    static Action<Canvas, int> Saucer1(Canvas c)
    {
        c.Solid((x, y) => Sd.Circle(x, y, 0, 0, 0.80f), Teal, Full, 0.14f, 0.03f, 0.5f);
        c.Solid((x, y) => Sd.Ring(x, y, 0, 0, 0.62f, 0.06f), Silver, Full, 0.05f, 0.015f, 0.6f);
        // Eight seams bridge the gap between the canopy and the silver ring. Starting at pi / 8
        // puts them halfway between the eight lamps, which start straight up.
        for (int i = 0; i < 8; i++)
        {
            var (x0, y0) = Around(i, 8, 0.34f, MathF.PI / 8f);
            var (x1, y1) = Around(i, 8, 0.56f, MathF.PI / 8f);
            c.Line(x0, y0, x1, y1, 0.012f, Dark, 0.5f);
        }
        // The box is slightly larger than the dome; it limits the painted area, so enlarge it
        // along with the circle.
        c.Glass((x, y) => Sd.Circle(x, y, 0, 0, 0.32f), Cyan, Box.Around(0, 0, 0.34f), 0.3f, 0.025f);
        return Ring(8, 0.72f, 0.05f, Amber);
    }

    static Action<Canvas, int> Saucer2(Canvas c)
    {
        Sdf pods = (x, y) =>
        {
            // Starting at the largest float lets the first pod win the minimum.
            float d = float.MaxValue;
            for (int i = 0; i < 3; i++)
            {
                // The radius 0.62 and the count of three recur in the struts and in the lamps, and
                // all three places must agree or the lamps leave their pods.
                var (px, py) = Around(i, 3, 0.62f);
                d = MathF.Min(d, Sd.Circle(x, y, px, py, 0.22f));
            }
            return d;
        };
        Sdf struts = (x, y) =>
        {
            float d = float.MaxValue;
            for (int i = 0; i < 3; i++)
            {
                var (px, py) = Around(i, 3, 0.62f);
                d = MathF.Min(d, Sd.Segment(x, y, 0, 0, px, py, 0.08f));
            }
            return d;
        };
        // Struts run from the centre to the middle of each pod; the pods and the hub, painted
        // after them, hide both ends.
        c.Solid(struts, Silver, Full, 0.05f, 0.02f);
        c.Solid(pods, Teal, Full, 0.12f, 0.025f, 0.5f);
        c.Solid((x, y) => Sd.Circle(x, y, 0, 0, 0.44f), Shade.Mix(Teal, Silver, 0.4f), Full, 0.12f, 0.03f, 0.5f);
        c.Solid((x, y) => Sd.Ngon(x, y, 0, 0, 0.3f, 6), Silver, Box.Around(0, 0, 0.32f), 0.06f, 0.02f);
        c.Glass((x, y) => Sd.Circle(x, y, 0, 0, 0.2f), Cyan, Box.Around(0, 0, 0.22f), 0.2f);
        return (cv, f) =>
        {
            for (int i = 0; i < 3; i++)
            {
                var (px, py) = Around(i, 3, 0.62f);
                // The front lamp is alone in group 0 and the two rear ones share group 1, so the
                // pulse stays even left and right.
                cv.Lamp(px, py, 0.08f, Amber, B(f, i == 0 ? 0 : 1));
            }
        };
    }

    static Action<Canvas, int> Saucer3(Canvas c)
    {
        Sdf spokes = (x, y) =>
        {
            float ax = MathF.Abs(x), ay = MathF.Abs(y);
            return MathF.Min(Sd.Box(ax, ay, 0, 0, 0.07f, 0.66f), Sd.Box(ax, ay, 0, 0, 0.66f, 0.07f));
        };
        // The spokes end at 0.66, under the teal ring centred on radius 0.68.
        c.Solid(spokes, Silver, Full, 0.04f, 0.018f);
        c.Solid((x, y) => Sd.Ring(x, y, 0, 0, 0.68f, 0.15f), Teal, Full, 0.1f, 0.025f, 0.5f);
        c.Solid((x, y) => Sd.Ring(x, y, 0, 0, 0.68f, 0.03f), Shade.Mix(Teal, Vector3.One, 0.3f), Full, 0.02f, 0.01f);
        c.Solid((x, y) => Sd.Circle(x, y, 0, 0, 0.28f), Silver, Box.Around(0, 0, 0.3f), 0.12f, 0.025f, 0.6f);
        // A quarter-sector start would not do: pi / 4 is half the step between four lamps and sets
        // them between the spokes. The centre lamp is at 0.72 in frame 0 and 1 in frame 1.
        return Both(Ring(4, 0.68f, 0.07f, Amber, MathF.PI / 4f), (cv, f) => cv.Lamp(0, 0, 0.12f, Cyan, 0.6f + 0.4f * B(f, 1)));
    }

    static Action<Canvas, int> Saucer4(Canvas c)
    {
        c.Solid((x, y) => Sd.Star(x, y, 0, 0, 0.88f, 10, 7f), Shade.Mix(Teal, Moss, 0.25f), Full, 0.1f, 0.03f, 0.4f);
        c.Solid((x, y) => Sd.Circle(x, y, 0, 0, 0.6f), Teal, Full, 0.1f, 0.025f, 0.5f);
        c.Solid((x, y) => Sd.Ring(x, y, 0, 0, 0.45f, 0.04f), Silver, Full, 0.03f, 0.012f);
        c.Glass((x, y) => Sd.Circle(x, y, 0, 0, 0.3f), new Vector3(0.5f, 1f, 0.8f), Box.Around(0, 0, 0.32f), 0.28f);
        // Ten lamps from straight up, one on each of the star's ten points.
        return Ring(10, 0.76f, 0.045f, Amber);
    }

    static Action<Canvas, int> Saucer5(Canvas c)
    {
        // The two inner corners lie inside the hull ellipse, which covers them.
        Sdf fins = (x, y) => Sd.Poly(MathF.Abs(x), y, [0.55f, 0.2f, 0.95f, -0.35f, 0.9f, -0.5f, 0.45f, -0.3f]);
        c.Solid(fins, Silver, Full, 0.06f, 0.02f, 0.5f);
        c.Solid((x, y) => Sd.Ellipse(x, y, 0, 0, 0.78f, 0.55f), Teal, Full, 0.12f, 0.03f, 0.5f);
        // Two equal ellipses, one 0.1 higher than the other, leave a crescent along the front that
        // is 0.1 deep at the nose and thins out at the sides.
        c.Solid((x, y) => Sd.Sub(Sd.Ellipse(x, y, 0, 0.05f, 0.62f, 0.42f), Sd.Ellipse(x, y, 0, -0.05f, 0.62f, 0.42f)), Silver, Full, 0.03f, 0.012f);
        c.Glass((x, y) => Sd.Ellipse(x, y, 0, 0.02f, 0.34f, 0.22f), Cyan, Box.Around(0, 0, 0.36f), 0.2f);
        c.Line2(0.42f, -0.3f, 0.58f, -0.38f, 0.015f, Dark, 0.6f);
        return (cv, f) =>
        {
            cv.Lamp2(0.9f, -0.42f, 0.05f, Amber, B(f, 0));
            cv.Lamp2(0.5f, 0.28f, 0.045f, Amber, B(f, 1));
            cv.Lamp(0, -0.44f, 0.05f, EyeRed, B(f, 0));
        };
    }

    static Action<Canvas, int> Saucer6(Canvas c)
    {
        // Painted before the main disc, so only its front part shows, as a lip.
        c.Solid((x, y) => Sd.Ellipse(x, y, 0, 0.62f, 0.36f, 0.16f), Silver, Full, 0.06f, 0.02f);
        c.Solid((x, y) => Sd.Circle(x, y, 0, -0.04f, 0.74f), Teal, Full, 0.13f, 0.03f, 0.5f);
        c.Solid((x, y) => Sd.Box(x, y, 0, -0.42f, 0.36f, 0.1f, 0.08f), Silver, Full, 0.04f, 0.018f);
        // One dome mirrored into two, 0.16 apart; the box has to span both.
        c.Glass((x, y) => Sd.Circle(MathF.Abs(x), y, 0.3f, 0.08f, 0.22f), Cyan, new Box(-0.55f, -0.16f, 0.55f, 0.32f), 0.22f);
        c.Line(0, 0.5f, 0, -0.3f, 0.014f, Dark, 0.5f);
        // The centre lamp on the rear plate alternates with the pair beside it, and the upper pair
        // pulses with the centre one.
        return (cv, f) =>
        {
            cv.Lamp2(0.2f, -0.42f, 0.045f, Amber, B(f, 0));
            cv.Lamp(0f, -0.42f, 0.045f, Amber, B(f, 1));
            cv.Lamp2(0.62f, 0.36f, 0.04f, Amber, B(f, 1));
        };
    }
}
