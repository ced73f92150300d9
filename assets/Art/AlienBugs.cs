/*
 * Builds the insect-like aliens from signed distance shapes. Each Bug method paints its body
 * straight away, back to front, and returns a callback that paints only the lights, so one body
 * can serve several animation frames. Draw picks the method by number, and the caller runs the
 * callback with a frame index while the body's view is still set. Taking the absolute value of x
 * inside a shape gives the left half for free. Legs and Eyes are the shared building blocks.
 */
using System.Numerics;

namespace NovaPatrol.Assets.Art;

/// <summary>The bug family: green carapaces, legs and mandibles, red eyes.</summary>
internal static partial class AlienArt
{
    /// <summary>Bent legs, mirrored: each as (hip, knee, foot) on the right side.</summary>
    static Sdf Legs(float r, params float[] k)
    {
        // Every six numbers make one leg on each side, so the count must be a multiple of six or
        // the indexing runs off the end. Thickness falls from r at the hip to 0.8 r at the knee
        // and 0.35 r at the foot: 0.04, 0.032 and 0.014 for r = 0.04.
        return (x, y) =>
        {
            // Starting at the largest float lets the first leg win the minimum; with no numbers at
            // all the shape is empty.
            float ax = MathF.Abs(x), d = float.MaxValue;
            for (int i = 0; i < k.Length; i += 6)
            {
                d = MathF.Min(d, Sd.Taper(ax, y, k[i], k[i + 1], k[i + 2], k[i + 3], r, r * 0.8f));
                d = MathF.Min(d, Sd.Taper(ax, y, k[i + 2], k[i + 3], k[i + 4], k[i + 5], r * 0.8f, r * 0.35f));
            }
            return d;
        };
    }

    /// <summary>
    /// The eyes dim but don't go out: brightness is 1 in frame 0 and 0.55 + 0.45 * 0.3 = 0.685 in
    /// frame 1.
    /// </summary>
    static Action<Canvas, int> Eyes(float x, float y, float r) => (c, f) => c.Lamp2(x, y, r, EyeRed, 0.55f + 0.45f * B(f, 0));

    static Action<Canvas, int> Bug7(Canvas c)
    {
        // Eighteen numbers, so three legs a side. The hips lie inside the body ellipse painted
        // next, which hides where they start.
        c.Solid(Legs(0.04f, 0.2f, 0.2f, 0.6f, 0.4f, 0.72f, 0.7f, 0.25f, 0f, 0.7f, -0.05f, 0.86f, 0.15f, 0.22f, -0.2f, 0.6f, -0.45f, 0.7f, -0.8f), Moss, Full, 0.03f, 0.015f);
        c.Solid((x, y) => Sd.Ellipse(x, y, 0, -0.2f, 0.46f, 0.58f), Lime, Full, 0.14f, 0.03f, 0.6f);
        c.Line(0, 0.3f, 0, -0.75f, 0.018f, Dark, 0.8f);
        c.Solid((x, y) => Sd.Ellipse(x, y, 0, 0.42f, 0.3f, 0.2f), Moss, Full, 0.08f, 0.025f);
        c.Solid((x, y) => Sd.Taper(MathF.Abs(x), y, 0.1f, 0.55f, 0.2f, 0.88f, 0.05f, 0.02f), Moss, Full, 0.03f, 0.015f);
        c.Solid((x, y) => Sd.Circle(x, y, 0, 0.62f, 0.16f), Lime, Full, 0.07f, 0.02f);
        // Spots come after the carapace because Atop colours what is already painted and adds no
        // new outline.
        c.Flat((x, y) => Sd.Circle(MathF.Abs(x), y, 0.2f, -0.2f, 0.07f), Shade.Mix(Lime, Vector3.One, 0.5f), Full, 0.5f, Blend.Atop);
        return Eyes(0.08f, 0.66f, 0.045f);
    }

    static Action<Canvas, int> Bug8(Canvas c)
    {
        var wing = new Vector3(0.75f, 0.95f, 0.85f);
        // Both wing pairs form one shape through the minimum, so no rim shows where they overlap.
        // A band 0.015 wide along the edge is nearly opaque and the rest is a thin film.
        c.Fill((x, y) => MathF.Min(Sd.Ellipse(MathF.Abs(x), y, 0.48f, 0.28f, 0.42f, 0.16f), Sd.Ellipse(MathF.Abs(x), y, 0.4f, 0.02f, 0.3f, 0.12f)),
            (x, y, d) => new Vector4(wing, -d < 0.015f ? 0.9f : 0.35f), Full);
        c.Line2(0.12f, 0.26f, 0.82f, 0.3f, 0.008f, Moss, 0.7f, Blend.Over);
        c.Line2(0.12f, 0.04f, 0.62f, 0.0f, 0.008f, Moss, 0.7f, Blend.Over);
        c.Solid((x, y) => Sd.Ellipse(x, y, 0, -0.42f, 0.2f, 0.42f), new Vector3(0.95f, 0.85f, 0.2f), Full, 0.1f, 0.025f, 0.5f);
        // Stripes sit at y = -0.22, -0.42 and -0.62. They are 0.3 wide to each side while the
        // abdomen is at most 0.2, and Atop trims the overhang to its curve.
        for (int i = 0; i < 3; i++)
        {
            float yy = -0.22f - i * 0.2f;
            c.Flat((x, y) => Sd.Box(x, y, 0, yy, 0.3f, 0.045f), Dark, Full, 0.85f, Blend.Atop);
        }
        c.Solid((x, y) => Sd.Taper(x, y, 0, -0.8f, 0, -0.98f, 0.05f, 0.005f), Dark, Full, 0.02f, 0.01f);
        c.Solid((x, y) => Sd.Ellipse(x, y, 0, 0.22f, 0.15f, 0.2f), Lime, Full, 0.08f, 0.02f);
        c.Solid((x, y) => Sd.Circle(x, y, 0, 0.5f, 0.15f), Lime, Full, 0.07f, 0.02f);
        c.Solid((x, y) => Sd.Taper(MathF.Abs(x), y, 0.06f, 0.62f, 0.14f, 0.8f, 0.035f, 0.015f), Moss, Full, 0.02f, 0.012f);
        return Eyes(0.08f, 0.55f, 0.05f);
    }

    static Action<Canvas, int> Bug9(Canvas c)
    {
        // Four groups of six numbers give eight legs.
        c.Solid(Legs(0.035f,
            0.15f, 0.2f, 0.5f, 0.55f, 0.6f, 0.92f,
            0.2f, 0.05f, 0.65f, 0.25f, 0.92f, 0.32f,
            0.2f, -0.1f, 0.65f, -0.3f, 0.92f, -0.28f,
            0.15f, -0.22f, 0.5f, -0.6f, 0.58f, -0.92f), new Vector3(0.16f, 0.3f, 0.14f), Full, 0.03f, 0.014f, 0.5f);
        c.Solid((x, y) => Sd.Circle(x, y, 0, -0.18f, 0.4f), Shade.Mix(Lime, Moss, 0.4f), Full, 0.14f, 0.03f, 0.5f);
        c.Flat((x, y) => Sd.Star(x, y, 0, -0.2f, 0.22f, 4, 2.4f), new Vector3(0.9f, 0.2f, 0.1f), Full, 0.9f, Blend.Atop);
        c.Solid((x, y) => Sd.Circle(x, y, 0, 0.3f, 0.22f), Lime, Full, 0.08f, 0.022f);
        // The middle pair of eyes is in the other light group, so it is bright in frame 1 while
        // the outer two pairs are dim.
        return (cv, f) =>
        {
            cv.Lamp2(0.07f, 0.4f, 0.04f, EyeRed, B(f, 0));
            cv.Lamp2(0.14f, 0.3f, 0.03f, EyeRed, B(f, 1));
            cv.Lamp2(0.06f, 0.26f, 0.025f, EyeRed, B(f, 0));
        };
    }

    static Action<Canvas, int> Bug10(Canvas c)
    {
        Sdf scythe = (x, y) =>
        {
            float ax = MathF.Abs(x);
            float arm = Sd.Taper(ax, y, 0.12f, 0.1f, 0.45f, 0.45f, 0.06f, 0.05f);
            // A disc less a smaller one shifted inwards and down leaves a crescent. The centres
            // are about 0.094 apart and the radii differ by 0.04, so it is about 0.13 thick on the
            // outer side and open on the inner side.
            float blade = Sd.Sub(Sd.Circle(ax, y, 0.3f, 0.55f, 0.28f), Sd.Circle(ax, y, 0.22f, 0.5f, 0.24f));
            // Intersecting with this half-plane keeps only the part above y = 0.42, where the
            // blade meets the end of the arm at 0.45.
            blade = Sd.Inter(blade, -(y - 0.42f));
            return MathF.Min(arm, blade);
        };
        c.Solid(Legs(0.03f, 0.1f, -0.2f, 0.45f, -0.3f, 0.6f, -0.6f, 0.1f, -0.4f, 0.4f, -0.62f, 0.42f, -0.92f), Moss, Full, 0.02f, 0.012f);
        c.Solid(scythe, Shade.Mix(Lime, new Vector3(0.9f, 0.95f, 0.5f), 0.3f), Full, 0.05f, 0.018f, 0.5f);
        c.Solid((x, y) => Sd.Ellipse(x, y, 0, -0.35f, 0.16f, 0.5f), Lime, Full, 0.1f, 0.025f, 0.5f);
        c.Solid((x, y) => Sd.Ellipse(x, y, 0, 0.1f, 0.12f, 0.22f), Moss, Full, 0.06f, 0.02f);
        // The outline lists both halves as x, y pairs, so a change to a right-hand point needs the
        // same change at its negative x.
        c.Solid((x, y) => Sd.Poly(x, y, [0f, 0.38f, 0.22f, 0.5f, 0.14f, 0.62f, 0f, 0.66f, -0.14f, 0.62f, -0.22f, 0.5f]), Lime, Full, 0.05f, 0.02f);
        c.Line(0, -0.05f, 0, -0.78f, 0.012f, Dark, 0.5f);
        return Eyes(0.15f, 0.54f, 0.05f);
    }

    static Action<Canvas, int> Bug11(Canvas c)
    {
        // Everything on the wings has to follow them: the yellow disc, the dark disc over it and
        // the red lamp share the centre (0.52, 0.26), and shrink from 0.16 to 0.08 to 0.05 so that
        // each leaves a ring of the one below.
        var wingCol = new Vector3(0.55f, 0.75f, 0.3f);
        Sdf wings = (x, y) => MathF.Min(Sd.Ellipse(MathF.Abs(x), y, 0.48f, 0.22f, 0.48f, 0.4f), Sd.Ellipse(MathF.Abs(x), y, 0.42f, -0.38f, 0.34f, 0.28f));
        c.Solid(wings, wingCol, Full, 0.08f, 0.03f, 0.2f);
        c.Flat((x, y) => Sd.Circle(MathF.Abs(x), y, 0.52f, 0.26f, 0.16f), new Vector3(0.95f, 0.85f, 0.3f), Full, 1f, Blend.Atop);
        c.Flat((x, y) => Sd.Circle(MathF.Abs(x), y, 0.52f, 0.26f, 0.08f), Dark, Full, 1f, Blend.Atop);
        c.Flat((x, y) => Sd.Circle(MathF.Abs(x), y, 0.44f, -0.4f, 0.09f), new Vector3(0.95f, 0.85f, 0.3f), Full, 1f, Blend.Atop);
        c.Line2(0.12f, 0.1f, 0.9f, 0.3f, 0.01f, Moss, 0.6f);
        c.Line2(0.12f, -0.1f, 0.66f, -0.55f, 0.01f, Moss, 0.6f);
        // The body is painted after the wings and their veins, and covers the inner ends of both.
        c.Solid((x, y) => Sd.Ellipse(x, y, 0, -0.1f, 0.13f, 0.62f), Moss, Full, 0.08f, 0.02f);
        c.Solid((x, y) => Sd.Taper(MathF.Abs(x), y, 0.04f, 0.5f, 0.26f, 0.9f, 0.03f, 0.012f), Moss, Full, 0.02f, 0.01f);
        return (cv, f) =>
        {
            cv.Lamp2(0.52f, 0.26f, 0.05f, EyeRed, B(f, 0));
            cv.Lamp2(0.06f, 0.44f, 0.04f, EyeRed, B(f, 1));
        };
    }

    static Action<Canvas, int> Bug12(Canvas c)
    {
        var shell = new Vector3(0.2f, 0.7f, 0.45f);
        c.Solid(Legs(0.04f, 0.3f, 0.2f, 0.62f, 0.3f, 0.78f, 0.52f, 0.34f, -0.1f, 0.7f, -0.18f, 0.84f, -0.02f, 0.3f, -0.35f, 0.58f, -0.6f, 0.72f, -0.76f), Moss, Full, 0.03f, 0.014f);
        // The inlay further down reuses this centre and rotation, which keeps its edges parallel
        // to the shell's.
        c.Solid((x, y) => Sd.Ngon(x, y, 0, -0.1f, 0.62f, 6, MathF.PI / 6f), shell, Full, 0.14f, 0.03f, 0.7f);
        c.Solid((x, y) => Sd.Taper(x, y, 0, 0.4f, 0, 0.95f, 0.12f, 0.02f), new Vector3(0.85f, 0.8f, 0.35f), Full, 0.05f, 0.02f, 0.6f);
        c.Line(0, 0.42f, 0, -0.62f, 0.016f, Dark, 0.7f);
        c.Line2(0.02f, -0.1f, 0.5f, -0.1f, 0.01f, Dark, 0.45f);
        // Subtracting a hexagon of radius 0.4 from one of 0.44 leaves a thin band, a
        // raised-looking trim on the shell.
        c.Flat((x, y) => Sd.Sub(Sd.Ngon(x, y, 0, -0.1f, 0.44f, 6, MathF.PI / 6f), Sd.Ngon(x, y, 0, -0.1f, 0.4f, 6, MathF.PI / 6f)), new Vector3(0.9f, 0.85f, 0.4f), Full, 0.8f, Blend.Atop);
        return Eyes(0.2f, 0.36f, 0.05f);
    }
}
