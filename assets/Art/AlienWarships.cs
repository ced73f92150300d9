/*
 * Draws four boss warships, War18 to War21, which all work in two stages. Each method first paints
 * the unlit hull on the canvas it is given, from the bottom layer up, because later shapes cover
 * earlier ones. It then returns an action that takes a canvas and a frame number and adds only the
 * lamps, with their brightness taken from B. The hull work therefore runs once per call, however
 * many frames are lit afterwards. Turret and Turret2 are the shared gun parts, placed after the
 * main armour so that the guns sit on top.
 */
using System.Numerics;

namespace NovaPatrol.Assets.Art;

/// <summary>The warship family, the bosses: violet armour in layers, gold trim, turrets, many lights.</summary>
internal static partial class AlienArt
{
    static readonly Vector3 DeepViolet = new(0.26f, 0.16f, 0.46f);

    /// <summary>A turret: gold ring, dark dome, one barrel pointing along (dx, dy).</summary>
    static void Turret(Canvas c, float x, float y, float r, float dx, float dy)
    {
        // The barrel reaches 2.1r plus its own 0.28r radius, 2.38r from the centre, so a box of
        // 2.6r holds it while (dx, dy) has length 1. Callers must pass a unit vector, as a much
        // longer one would be cut off at the box. The barrel goes down first so that the ring and
        // dome hide its root.
        var b = Box.Around(x, y, r * 2.6f);
        c.Solid((px, py) => Sd.Segment(px, py, x, y, x + dx * r * 2.1f, y + dy * r * 2.1f, r * 0.28f), Steel, b, 0.02f, 0.01f, 0.6f);
        c.Solid((px, py) => Sd.Circle(px, py, x, y, r), Gold, b, r * 0.5f, 0.014f, 0.7f);
        c.Solid((px, py) => Sd.Circle(px, py, x, y, r * 0.6f), DeepViolet, b, r * 0.5f, 0.01f, 0.7f);
    }

    /// <summary>
    /// Places two turrets mirrored about x = 0. dx changes sign together with x, so barrels that
    /// lean outward on one side do so on the other.
    /// </summary>
    static void Turret2(Canvas c, float x, float y, float r, float dx, float dy)
    {
        Turret(c, x, y, r, dx, dy);
        Turret(c, -x, y, r, -dx, dy);
    }

    static Action<Canvas, int> War18(Canvas c)
    {
        // dreadnought: an arrowhead of stacked armour, turrets on the flanks
        float[] outer = Sd.Mirror(0f, 0.95f, 0.22f, 0.55f, 0.75f, -0.2f, 0.9f, -0.62f, 0.55f, -0.5f, 0.38f, -0.8f, 0.12f, -0.7f, 0f, -0.78f);
        float[] inner = Sd.Mirror(0f, 0.72f, 0.16f, 0.42f, 0.42f, -0.15f, 0.34f, -0.5f, 0.1f, -0.5f, 0f, -0.56f);
        // Taking the absolute value of x makes one box serve both sides. The blocks go down before
        // the hull, which covers their upper ends and leaves the lower ones, down to y = -0.88,
        // showing.
        c.Solid((x, y) => Sd.Box(MathF.Abs(x), y, 0.25f, -0.78f, 0.08f, 0.1f, 0.03f), Steel, Full, 0.03f, 0.014f);
        c.Solid((x, y) => Sd.Poly(x, y, outer), Violet, Full, 0.1f, 0.03f, 0.45f);
        c.Solid((x, y) => Sd.Poly(x, y, inner), Shade.Mix(Violet, Vector3.One, 0.2f), Full, 0.08f, 0.02f, 0.5f);
        c.Line2(0.22f, 0.55f, 0.75f, -0.2f, 0.018f, Gold, 0.95f);
        c.Line2(0.42f, -0.15f, 0.75f, -0.45f, 0.01f, Dark, 0.5f);
        c.Line2(0.1f, 0.2f, 0.3f, -0.25f, 0.01f, Dark, 0.5f);
        c.Line(-0.3f, -0.3f, 0.3f, -0.3f, 0.01f, Dark, 0.5f);
        c.Solid((x, y) => Sd.Box(x, y, 0, 0.05f, 0.1f, 0.28f, 0.05f), Gold, Full, 0.05f, 0.016f, 0.7f);
        c.Glass((x, y) => Sd.Ellipse(x, y, 0, 0.18f, 0.06f, 0.12f), EyeRed, Box.Around(0, 0.18f, 0.15f), 0.06f, 0.014f);
        Turret2(c, 0.55f, -0.32f, 0.09f, 0f, 1f);
        Turret2(c, 0.24f, -0.2f, 0.07f, 0f, 1f);
        return (cv, f) =>
        {
            cv.Lamp2(0.86f, -0.58f, 0.04f, Plasma, B(f, 0));
            // With B at 0 these two lamps still burn at 0.7 and with B at 1 they are full, while
            // the lamps driven by B alone go dark.
            cv.Lamp2(0.25f, -0.86f, 0.06f, new Vector3(0.6f, 0.4f, 1f), 0.7f + 0.3f * B(f, 1));
            cv.Lamp2(0.14f, 0.45f, 0.03f, Plasma, B(f, 1));
            cv.Lamp(0, -0.62f, 0.035f, Plasma, B(f, 0));
        };
    }

    static Action<Canvas, int> War19(Canvas c)
    {
        // mothership: layered disc with six hangar bays around a red core
        c.Solid((x, y) => Sd.Circle(x, y, 0, 0, 0.9f), DeepViolet, Full, 0.1f, 0.03f, 0.4f);
        c.Solid((x, y) => Sd.Ngon(x, y, 0, 0, 0.76f, 12), Violet, Full, 0.08f, 0.022f, 0.45f);
        Sdf bays = (x, y) =>
        {
            float px = x, py = y;
            // Folding the plane into six equal sectors lets the single box at (0, 0.6) show up as
            // six bays.
            Sd.Fold(ref px, ref py, 6);
            return Sd.Box(px, py, 0, 0.6f, 0.1f, 0.08f, 0.03f);
        };
        c.Flat(bays, Dark, Full, 0.95f, Blend.Atop);
        // Lights the inside edge of each bay: alpha is 0.6 at the edge (d = 0), 0.3 at d = -0.025
        // and 0 from d = -0.05 inward, so the middle stays dark. Atop keeps the disc's own alpha
        // unchanged.
        c.Fill(bays, (x, y, d) => new Vector4(Plasma, Math.Clamp(0.6f + d * 12f, 0f, 0.6f)), Full, Blend.Atop);
        c.Solid((x, y) => Sd.Ring(x, y, 0, 0, 0.44f, 0.06f), Gold, Full, 0.04f, 0.015f, 0.7f);
        for (int i = 0; i < 12; i++)
        {
            // The offset is half of the 30-degree step, and both ends use the same one, so each
            // seam runs straight out from the centre.
            var (x0, y0) = Around(i, 12, 0.5f, MathF.PI / 12f);
            var (x1, y1) = Around(i, 12, 0.72f, MathF.PI / 12f);
            c.Line(x0, y0, x1, y1, 0.01f, Dark, 0.45f);
        }
        c.Solid((x, y) => Sd.Circle(x, y, 0, 0, 0.34f), Violet, Full, 0.14f, 0.02f, 0.6f);
        for (int i = 0; i < 6; i++)
        {
            var (tx, ty) = Around(i, 6, 0.82f, MathF.PI / 6f);
            // The disc is centred on the origin, so a turret's position divided by its length is
            // the outward unit direction that Turret needs.
            float l = MathF.Sqrt(tx * tx + ty * ty);
            Turret(c, tx, ty, 0.065f, tx / l, ty / l);
        }
        return (cv, f) =>
        {
            cv.Lamp(0, 0, 0.2f, EyeRed, 0.6f + 0.4f * B(f, 0));
            Ring(6, 0.6f, 0.04f, Plasma)(cv, f);
            // Passing f + 1 puts this ring one frame ahead of the bay lamps.
            Ring(12, 0.44f, 0.025f, new Vector3(1f, 0.9f, 0.5f), MathF.PI / 12f)(cv, f + 1);
        };
    }

    static Action<Canvas, int> War20(Canvas c)
    {
        // star fortress: six armoured arms, a gun on each, shielded core
        Sdf arms = (x, y) =>
        {
            float px = x, py = y;
            Sd.Fold(ref px, ref py, 6);
            return Sd.Taper(px, py, 0, 0, 0, 0.88f, 0.26f, 0.1f);
        };
        c.Solid(arms, Violet, Full, 0.1f, 0.03f, 0.45f);
        Sdf plates = (x, y) =>
        {
            float px = x, py = y;
            Sd.Fold(ref px, ref py, 6);
            // The plate runs inside the arm, 0.12 narrowing to 0.05 against 0.26 narrowing to 0.1,
            // so a border of darker armour remains. Its inner end is hidden by the core painted
            // next.
            return Sd.Taper(px, py, 0, 0.3f, 0, 0.8f, 0.12f, 0.05f);
        };
        c.Solid(plates, Shade.Mix(Violet, Vector3.One, 0.25f), Full, 0.05f, 0.018f, 0.5f);
        c.Solid((x, y) => Sd.Ngon(x, y, 0, 0, 0.42f, 6, MathF.PI / 6f), DeepViolet, Full, 0.1f, 0.025f, 0.5f);
        c.Solid((x, y) => Sd.Ring(x, y, 0, 0, 0.3f, 0.045f), Gold, Full, 0.04f, 0.015f, 0.7f);
        for (int i = 0; i < 6; i++)
        {
            var (tx, ty) = Around(i, 6, 0.62f);
            float l = MathF.Sqrt(tx * tx + ty * ty);
            Turret(c, tx, ty, 0.075f, tx / l, ty / l);
        }
        return (cv, f) =>
        {
            cv.Lamp(0, 0, 0.17f, Plasma, 0.65f + 0.35f * B(f, 0));
            Ring(6, 0.88f, 0.04f, new Vector3(1f, 0.5f, 1f))(cv, f);
            Ring(6, 0.3f, 0.03f, Gold, MathF.PI / 6f)(cv, f + 1);
        };
    }

    static Action<Canvas, int> War21(Canvas c)
    {
        // battle cruiser: long hull, swept wings, twin forward cannons, engine block
        float[] hull = Sd.Mirror(0f, 0.92f, 0.12f, 0.78f, 0.2f, 0.3f, 0.24f, -0.55f, 0.16f, -0.86f, 0f, -0.9f);
        float[] wing = [0.18f, 0.2f, 0.55f, -0.05f, 0.92f, -0.5f, 0.9f, -0.66f, 0.6f, -0.6f, 0.2f, -0.5f];
        // The cannons are painted before the wings, which cover their roots; at x = 0.42 the
        // wing's front edge lies near y = 0.04, and only the barrel ahead of it shows.
        c.Solid((x, y) => Sd.Segment(MathF.Abs(x), y, 0.42f, -0.1f, 0.42f, 0.55f, 0.045f), Steel, Full, 0.03f, 0.014f, 0.6f);
        c.Solid((x, y) => Sd.Poly(MathF.Abs(x), y, wing), DeepViolet, Full, 0.09f, 0.025f, 0.4f);
        c.Line2(0.3f, -0.15f, 0.85f, -0.55f, 0.02f, Gold, 0.95f);
        c.Line2(0.3f, -0.4f, 0.7f, -0.58f, 0.01f, Dark, 0.5f);
        c.Solid((x, y) => Sd.Poly(x, y, hull), Violet, Full, 0.1f, 0.03f, 0.5f);
        c.Solid((x, y) => Sd.Box(x, y, 0, -0.68f, 0.2f, 0.14f, 0.05f), Steel, Full, 0.05f, 0.018f, 0.5f);
        c.Line(0, 0.7f, 0, -0.5f, 0.012f, Dark, 0.5f);
        for (int i = 0; i < 4; i++) c.Line(-0.18f, 0.2f - i * 0.18f, 0.18f, 0.2f - i * 0.18f, 0.008f, Dark, 0.4f);
        c.Solid((x, y) => Sd.Box(x, y, 0, 0.42f, 0.07f, 0.16f, 0.05f), Gold, Full, 0.04f, 0.014f, 0.7f);
        Turret2(c, 0.42f, -0.15f, 0.075f, 0f, 1f);
        Turret(c, 0f, -0.25f, 0.08f, 0f, 1f);
        return (cv, f) =>
        {
            cv.Lamp2(0.1f, -0.86f, 0.06f, new Vector3(0.6f, 0.4f, 1f), 0.7f + 0.3f * B(f, 0));
            cv.Lamp2(0.9f, -0.58f, 0.04f, Plasma, B(f, 1));
            cv.Lamp(0, 0.55f, 0.04f, EyeRed, B(f, 0));
            cv.Lamp2(0.2f, 0.0f, 0.03f, Plasma, B(f, 0));
        };
    }
}
