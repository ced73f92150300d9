/*
 * Builds the armoured aliens with pincers, blades or hammers. As in the other families, each
 * method paints a finished body into the canvas and returns a callback for its lights, which
 * alternate between two brightness groups from frame to frame. Limbs and joints are painted first,
 * then the weapons, then the hull, so that the plain ends of one part vanish under the next.
 * Pincer is shared by the first two designs, and Legs comes from the bug family.
 */
using System.Numerics;

namespace NovaPatrol.Assets.Art;

/// <summary>The claw family: red and orange armour, steel joints, pincers forward, cyan lights.</summary>
internal static partial class AlienArt
{
    /// <summary>A pincer on the right side centred at (cx, cy): a disc with a wedge bitten out, opening upwards.</summary>
    static float Pincer(float x, float y, float cx, float cy, float r, float bite)
    {
        // For Claw13 the wedge has its tip at (0.6, 0.633) and its top corners at x = 0.51 and
        // 0.75, y = 0.958. The disc ends at y = 0.88, so the cut passes right through the rim. The
        // wedge leans outwards, which leaves the inner jaw thicker. Callers pass the absolute x to
        // get the left pincer too.
        float disc = Sd.Circle(x, y, cx, cy, r);
        float wedge = Sd.Poly(x, y, [cx - bite * 0.3f, cy + r * 1.3f, cx, cy + r * 0.05f, cx + bite * 0.5f, cy + r * 1.3f]);
        return Sd.Sub(disc, wedge);
    }

    static Action<Canvas, int> Claw13(Canvas c)
    {
        c.Solid(Legs(0.035f, 0.4f, -0.1f, 0.78f, -0.2f, 0.92f, -0.45f, 0.35f, -0.3f, 0.66f, -0.5f, 0.72f, -0.8f), Steel, Full, 0.03f, 0.014f);
        // The arm starts under the hull and ends under the pincer, both painted later.
        c.Solid((x, y) => Sd.Taper(MathF.Abs(x), y, 0.3f, 0.1f, 0.55f, 0.42f, 0.09f, 0.07f), Steel, Full, 0.04f, 0.016f);
        c.Solid((x, y) => Pincer(MathF.Abs(x), y, 0.6f, 0.62f, 0.26f, 0.3f), Orange, Full, 0.09f, 0.025f, 0.6f);
        c.Solid((x, y) => Sd.Ellipse(x, y, 0, -0.12f, 0.6f, 0.4f), Crimson, Full, 0.14f, 0.03f, 0.55f);
        c.Flat((x, y) => Sd.Sub(Sd.Ellipse(x, y, 0, -0.14f, 0.44f, 0.26f), Sd.Ellipse(x, y, 0, -0.14f, 0.4f, 0.22f)), Orange, Full, 0.9f, Blend.Atop);
        // Stalks for the two upper lamps, which sit just past the ends at (0.2, 0.4); move them
        // together.
        c.Solid((x, y) => Sd.Segment(MathF.Abs(x), y, 0.14f, 0.15f, 0.2f, 0.38f, 0.03f), Steel, Full, 0.02f, 0.01f);
        return (cv, f) =>
        {
            cv.Lamp2(0.2f, 0.4f, 0.05f, Cyan, B(f, 0));
            cv.Lamp(0, -0.14f, 0.07f, Cyan, B(f, 1));
        };
    }

    static Action<Canvas, int> Claw14(Canvas c)
    {
        // a scorpion: the tail runs back in segments to a sting
        Sdf tail = (x, y) =>
        {
            float d = float.MaxValue;
            // Discs at y = -0.38, -0.53, -0.68 and -0.83 shrink from 0.12 to 0.075. The spacing of
            // 0.15 is less than any two neighbouring radii added up, so the tail has no gaps.
            for (int i = 0; i < 4; i++) d = MathF.Min(d, Sd.Circle(x, y, 0, -0.38f - i * 0.15f, 0.12f - i * 0.015f));
            return d;
        };
        c.Solid(tail, Crimson, Full, 0.06f, 0.02f, 0.5f);
        // The sting reaches y = -1.0 with its tip radius, exactly the edge of the Full box, so a
        // longer one would be cut off.
        c.Solid((x, y) => Sd.Taper(x, y, 0, -0.84f, 0, -0.99f, 0.07f, 0.01f), Orange, Full, 0.03f, 0.014f);
        c.Solid(Legs(0.03f, 0.2f, 0.05f, 0.52f, -0.05f, 0.6f, -0.3f, 0.2f, -0.12f, 0.46f, -0.28f, 0.5f, -0.52f), Steel, Full, 0.02f, 0.012f);
        c.Solid((x, y) => Sd.Segment(MathF.Abs(x), y, 0.15f, 0.3f, 0.42f, 0.56f, 0.05f), Steel, Full, 0.03f, 0.014f);
        c.Solid((x, y) => Pincer(MathF.Abs(x), y, 0.45f, 0.74f, 0.2f, 0.26f), Orange, Full, 0.08f, 0.022f, 0.6f);
        c.Solid((x, y) => Sd.Ellipse(x, y, 0, 0.06f, 0.26f, 0.36f), Crimson, Full, 0.12f, 0.03f, 0.55f);
        c.Line(0, 0.3f, 0, -0.2f, 0.014f, Dark, 0.6f);
        return (cv, f) =>
        {
            cv.Lamp2(0.1f, 0.3f, 0.04f, Cyan, B(f, 0));
            cv.Lamp(0, -0.9f, 0.045f, Cyan, B(f, 1));
        };
    }

    static Action<Canvas, int> Claw15(Canvas c)
    {
        // Upper arm and forearm share the elbow point (0.5, 0.2); the minimum joins them.
        Sdf arm = (x, y) => MathF.Min(Sd.Segment(MathF.Abs(x), y, 0.18f, 0.0f, 0.5f, 0.2f, 0.05f), Sd.Segment(MathF.Abs(x), y, 0.5f, 0.2f, 0.52f, 0.5f, 0.045f));
        c.Solid(arm, Steel, Full, 0.03f, 0.014f);
        // The slot runs on to y = 1, past the blade's tip at 0.97, and is wider than that tip, so
        // the blade splits into two prongs.
        Sdf blade = (x, y) => Sd.Sub(Sd.Taper(MathF.Abs(x), y, 0.52f, 0.5f, 0.5f, 0.95f, 0.13f, 0.02f), Sd.Segment(MathF.Abs(x), y, 0.5f, 0.62f, 0.5f, 1f, 0.025f));
        c.Solid(blade, Orange, Full, 0.06f, 0.02f, 0.6f);
        // Only the right half is listed, from the nose down to the tail, with both end points on
        // the centre line.
        c.Solid((x, y) => Sd.Poly(x, y, Sd.Mirror(0f, 0.5f, 0.2f, 0.3f, 0.3f, -0.2f, 0.16f, -0.72f, 0f, -0.82f)), Crimson, Full, 0.12f, 0.03f, 0.55f);
        c.Line2(0.0f, 0.1f, 0.24f, -0.1f, 0.012f, Dark, 0.5f);
        c.Line2(0.0f, -0.25f, 0.2f, -0.45f, 0.012f, Dark, 0.5f);
        return (cv, f) =>
        {
            cv.Lamp(0, 0.3f, 0.06f, Cyan, B(f, 0));
            cv.Lamp(0, -0.6f, 0.045f, Cyan, B(f, 1));
        };
    }

    static Action<Canvas, int> Claw16(Canvas c)
    {
        // horseshoe shell with spikes along its rim
        Sdf shell = (x, y) => Sd.Sub(Sd.Circle(x, y, 0, 0, 0.72f), Sd.Circle(x, y, 0, -0.55f, 0.42f));
        Sdf spikes = (x, y) =>
        {
            float px = x, py = y;
            // Folding maps the plane onto one of nine equal sectors, so a single upright spike
            // appears every 40 degrees.
            Sd.Fold(ref px, ref py, 9);
            float d = Sd.Taper(px, py, 0, 0.6f, 0, 0.95f, 0.09f, 0.01f);
            // This cut uses the unfolded y, since py no longer says where the pixel is. It drops
            // spikes behind y = -0.15, clear of the shell's opening.
            return Sd.Inter(d, -(y + 0.15f));
        };
        c.Solid(spikes, Orange, Full, 0.04f, 0.016f, 0.5f);
        c.Solid(shell, Crimson, Full, 0.13f, 0.03f, 0.55f);
        // The bite here has radius 0.5 against the shell's 0.42, so the inlay stops short of the
        // opening.
        c.Flat((x, y) => Sd.Sub(Sd.Ring(x, y, 0, 0, 0.52f, 0.025f), Sd.Circle(x, y, 0, -0.55f, 0.5f)), Orange, Full, 0.9f, Blend.Atop);
        c.Solid((x, y) => Sd.Circle(x, y, 0, 0.18f, 0.17f), Steel, Full, 0.08f, 0.02f, 0.7f);
        return (cv, f) =>
        {
            cv.Lamp(0, 0.18f, 0.09f, Cyan, B(f, 0));
            cv.Lamp2(0.5f, -0.3f, 0.05f, Cyan, B(f, 1));
        };
    }

    static Action<Canvas, int> Claw17(Canvas c)
    {
        Sdf hammer = (x, y) => Sd.Box(MathF.Abs(x), y, 0.72f, 0.38f, 0.16f, 0.3f, 0.06f);
        // One end of the arm is hidden by the hammer and the other by the hull, so both must be
        // painted after it.
        c.Solid((x, y) => Sd.Segment(MathF.Abs(x), y, 0.3f, 0.05f, 0.7f, 0.3f, 0.085f), Steel, Full, 0.04f, 0.016f);
        c.Solid(hammer, Orange, Full, 0.08f, 0.025f, 0.6f);
        c.Flat((x, y) => Sd.Box(MathF.Abs(x), y, 0.72f, 0.38f, 0.16f, 0.04f), Dark, Full, 0.6f, Blend.Atop);
        c.Solid((x, y) => Sd.Box(x, y, 0, -0.1f, 0.42f, 0.55f, 0.14f), Crimson, Full, 0.14f, 0.03f, 0.55f);
        c.Solid((x, y) => Sd.Box(x, y, 0, -0.1f, 0.22f, 0.3f, 0.06f), Steel, Full, 0.06f, 0.02f, 0.6f);
        c.Line(-0.42f, -0.5f, 0.42f, -0.5f, 0.014f, Dark, 0.6f);
        c.Line(-0.42f, 0.28f, 0.42f, 0.28f, 0.014f, Dark, 0.6f);
        // The two lamps on the steel panel take turns, and the rear pair is lit together with the
        // front one.
        return (cv, f) =>
        {
            cv.Lamp(0, 0.05f, 0.06f, Cyan, B(f, 0));
            cv.Lamp(0, -0.25f, 0.06f, Cyan, B(f, 1));
            cv.Lamp2(0.3f, -0.55f, 0.04f, Cyan, B(f, 0));
        };
    }
}
