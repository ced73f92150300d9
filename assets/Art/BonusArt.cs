/*
 * Draws a bonus badge once, then turns it into a short looping strip. Make lays down the capsule,
 * the icon and the gloss in that order on one canvas, changing the canvas view between them so
 * that the icon can be drawn at full size and still land inside the rim. Glinting then clones the
 * finished badge for each frame and adds the moving light to the later ones. The small helpers at
 * the end draw the shots and plus signs that the icons are built from.
 */
using System.Numerics;

namespace NovaPatrol.Assets.Art;

/// <summary>
/// Falling bonuses: a glossy capsule whose rim colour tells the kind (orange bomb, green life,
/// cyan shield, yellow repair, blue weapons) and whose icon tells exactly what it gives; a glint
/// sweeps it now and then.
/// </summary>
internal static class BonusArt
{
    public static readonly string[] Names = ["b1", "l1", "s1", "p1", "g1", "g2", "g3", "g4", "g5", "g6", "g7", "g8"];

    static readonly Vector3 WeaponBlue = new(0.25f, 0.55f, 1f);
    static readonly Box All = new(-1f, -1f, 1f, 1f);

    /// <summary>
    /// The name selects both the rim colour and the icon. Both switches have a default, so a name
    /// outside Names does not throw: it gets the blue rim and the g8 icon.
    /// </summary>
    public static SpriteAsset Make(string name)
    {
        var c = new Canvas(96, 96);
        Vector3 rim = name switch
        {
            "b1" => new Vector3(1f, 0.5f, 0.12f),
            "l1" => new Vector3(0.3f, 0.95f, 0.35f),
            "s1" => new Vector3(0.2f, 0.9f, 1f),
            "p1" => new Vector3(1f, 0.85f, 0.2f),
            _ => WeaponBlue,
        };
        Capsule(c, rim);
        // the icon is drawn in its own -1..1 box, which the wider view shrinks into the capsule
        c.SetView(0f, 0f, name is "b1" or "l1" ? 1.75f : 1.6f);
        Icon(c, name);
        // Back to the capsule's own scale. The gloss needs it, and so does the glint, because
        // Clone copies the view along with the pixels.
        c.SetView(0f, 0f, 1f);
        // gloss over everything, like a glass lid
        c.Fill((x, y) => Sd.Sub(Sd.Circle(x, y, 0f, 0f, 0.66f), Sd.Circle(x, y, 0.1f, -0.3f, 0.8f)),
            (x, y, d) => new Vector4(1f, 1f, 1f, 0.22f * Shade.Smooth(0f, 0.15f, -d)), All);
        return Sprite.Strip(name, Glinting(c), 0.9f, 0.9f, additive: false, fps: GlintFps);
    }

    /// <summary>
    /// Frames of the glint that marks a bonus as something to catch: a band of light sweeps across
    /// the badge and a sparkle lights its rim, after it has rested for as long. No alien shot shines
    /// like this.
    /// </summary>
    const int GlintFrames = 8, SweepFrames = 4;
    /// <summary>
    /// Eight frames at 6 a second make a loop of about 1.33 seconds, half of it at rest.
    /// </summary>
    const float GlintFps = 6f;

    static Canvas[] Glinting(Canvas badge)
    {
        var frames = new Canvas[GlintFrames];
        for (int f = 0; f < GlintFrames; f++)
        {
            var c = frames[f] = badge.Clone();
            // the resting frames first, so a still picture of a bonus (its first frame) shows no glint
            int g = f - (GlintFrames - SweepFrames);
            // With 8 frames and 4 of sweep, frames 0 to 3 give a negative g and stay plain copies;
            // frames 4 to 7 give g from 0 to 3.
            if (g < 0) continue;
            // the band runs from the top left to the bottom right, across the badge only
            float at = -1.1f + 2.2f * (g + 0.5f) / SweepFrames;
            // Atop keeps the badge's alpha, so the band cannot change its outline. The band's
            // centre moves through -0.825, -0.275, 0.275 and 0.825 along the diagonal, and u is
            // the distance from it.
            c.Fill((x, y) => Sd.Circle(x, y, 0, 0, 0.86f), (x, y, _) =>
            {
                float u = (x - y) * 0.70710677f - at;
                return new Vector4(1f, 1f, 0.95f, 0.7f * MathF.Exp(-u * u / 0.02f));
            }, All, Blend.Atop);
            // The sparkle swells and shrinks with the sweep: peak is 0.625, 0.875, 0.875, 0.625.
            // It never reaches zero, which matters because Sparkle divides by the size.
            float peak = 1f - MathF.Abs(g - (SweepFrames - 1) * 0.5f) / SweepFrames;
            Sparkle(c, -0.55f, 0.55f, 0.42f * peak);
        }
        return frames;
    }

    static void Sparkle(Canvas c, float cx, float cy, float size)
    {
        // Two thin crossed rays, each gaussian across and exponential along its length. At the
        // edge of the box a ray has fallen to about 0.002, under the 0.01 cut-off, so the box
        // leaves no visible edge.
        c.Field((x, y, _) =>
        {
            float ax = MathF.Abs(x - cx), ay = MathF.Abs(y - cy);
            float g = MathF.Exp(-ay * ay / 0.0016f) * MathF.Exp(-ax / (size * 0.4f)) + MathF.Exp(-ax * ax / 0.0016f) * MathF.Exp(-ay / (size * 0.4f));
            g = MathF.Min(1f, g);
            return g < 0.01f ? default : new Vector4(1f, 1f, 0.92f, g);
        }, Box.Around(cx, cy, size * 2.5f), Blend.Add);
    }

    /// <summary>
    /// Layers go from back to front: halo, solid disc in the rim colour, dark well, then a thin
    /// line over the joint. The well covers the disc out to 0.68, so only the band from there to
    /// 0.86 shows as the rim.
    /// </summary>
    static void Capsule(Canvas c, Vector3 rim)
    {
        c.Glow((x, y) => Sd.Circle(x, y, 0, 0, 0.86f), rim, 0.14f, 0.45f, All, Blend.Over);
        c.Solid((x, y) => Sd.Circle(x, y, 0, 0, 0.86f), rim, All, 0.16f, 0.035f, 0.7f, 0.25f);
        c.Fill((x, y) => Sd.Circle(x, y, 0, 0, 0.68f), (x, y, d) =>
        {
            // t runs from 0 at the well's edge to 1 at its centre. The square root darkens it
            // quickly: a quarter of the way in, the mix is already half deep.
            float t = Math.Clamp(-d / 0.68f, 0f, 1f);
            var deep = new Vector3(0.03f, 0.04f, 0.1f);
            return new Vector4(Shade.Mix(rim * 0.35f, deep, MathF.Sqrt(t)), 1f);
        }, All);
        c.Fill((x, y) => Sd.Ring(x, y, 0, 0, 0.68f, 0.02f), Shade.Solid(rim * 0.25f), All);
    }

    /// <summary>
    /// Expects the wider view that Make has set. Its 1.6 puts an icon point at 1 at 0.625 of the
    /// badge's half-width, inside the well.
    /// </summary>
    static void Icon(Canvas c, string name)
    {
        var yellow = new Vector3(1f, 0.85f, 0.3f);
        var red = new Vector3(1f, 0.25f, 0.25f);
        switch (name)
        {
            case "b1":
                ShotArt.DrawBomb(c, 1f);
                break;
            case "l1":
                ShipArt.DrawShip(c);
                Plus(c, 0.62f, 0.62f, 0.32f, new Vector3(0.3f, 1f, 0.35f));
                break;
            case "s1":
                c.Glow((x, y) => Sd.Ring(x, y, 0, 0, 0.62f, 0.02f), new Vector3(0.3f, 0.85f, 1f), 0.12f, 0.6f, All);
                for (int i = 0; i < 4; i++)
                {
                    // The extra quarter of pi puts the four lights on the diagonals, at about 0.44
                    // either side of the centre.
                    float a = i * MathF.PI / 2f + MathF.PI / 4f;
                    float bx = 0.62f * MathF.Cos(a), by = 0.62f * MathF.Sin(a);
                    c.Glow((x, y) => Sd.Circle(x, y, bx, by, 0.16f), new Vector3(0.3f, 0.85f, 1f), 0.15f, 0.8f, Box.Around(bx, by, 0.2f));
                    c.Light(bx, by, 0.14f, Vector3.One, 0.9f);
                }
                c.Solid((x, y) => Sd.Poly(x, y, Sd.Mirror(0f, 0.38f, 0.28f, 0.28f, 0.26f, -0.05f, 0f, -0.4f)), new Vector3(0.3f, 0.8f, 1f), All, 0.1f, 0.03f, 0.6f);
                break;
            case "p1":
                Sdf wrench = (x, y) =>
                {
                    float px = x, py = y;
                    Sd.Rotate(ref px, ref py, MathF.PI / 4f);
                    float handle = Sd.Segment(px, py, 0, -0.75f, 0, 0.3f, 0.12f);
                    float head = Sd.Circle(px, py, 0, 0.5f, 0.34f);
                    float jaw = Sd.Box(px, py, 0, 0.74f, 0.12f, 0.26f);
                    // The jaw is cut after handle and head are joined. It spans 0.48 to 1.0 along
                    // the tool while the head ends at 0.84, so the notch is open at the top.
                    return Sd.Sub(MathF.Min(handle, head), jaw);
                };
                c.Solid(wrench, new Vector3(0.82f, 0.85f, 0.9f), All, 0.1f, 0.035f, 0.9f);
                Plus(c, -0.5f, 0.5f, 0.3f, red);
                break;
            case "g1":
                for (int k = 0; k < 3; k++)
                {
                    Bullet(c, -0.3f, -0.55f + k * 0.5f, yellow);
                    Bullet(c, 0.3f, -0.55f + k * 0.5f, yellow);
                }
                break;
            case "g2":
                // The three beams share one starting point and end at -0.55, 0 and 0.55, which
                // makes a fan.
                for (int k = -1; k <= 1; k++) Beam(c, 0f, -0.7f, k * 0.55f, 0.8f, 0.1f, yellow);
                break;
            case "g3":
                for (int k = -1; k <= 1; k++) Curve(c, k * 0.62f, -0.75f, k * 0.12f, 0.85f, yellow, 0.09f);
                break;
            case "g4":
                c.Fill((x, y) => Sd.SmoothUnion(Sd.Taper(x, y, 0, -0.45f, 0, 0.9f, 0.5f, 0.02f),
                        MathF.Min(Sd.Taper(x, y, -0.3f, -0.4f, -0.45f, 0.45f, 0.28f, 0.02f), Sd.Taper(x, y, 0.3f, -0.4f, 0.45f, 0.45f, 0.28f, 0.02f)), 0.12f),
                    (x, y, d) =>
                    {
                        float t = Math.Clamp(-d / 0.35f, 0f, 1f);
                        var outer = new Vector3(1f, 0.35f, 0.05f);
                        var hot = new Vector3(1f, 0.95f, 0.6f);
                        // Heat needs both depth and a low position: the height factor is 1 at y =
                        // -0.4 but 0.35 at y = 0.9, so the tip stays orange.
                        return new Vector4(Shade.Mix(outer, hot, t * Math.Clamp(0.8f - y * 0.5f, 0f, 1f)), 1f);
                    }, All);
                break;
            case "g5":
                c.SetView(0f, 0f, 1.9f);
                ShotArt.DrawAxe(c);
                // The axe alone uses the 1.9 view. Restoring 1.6 gives the ring its intended size,
                // and cutting out the middle column leaves an arc on either side.
                c.SetView(0f, 0f, 1.6f);
                c.Fill((x, y) => Sd.Inter(Sd.Ring(x, y, 0, 0, 0.85f, 0.035f), -Sd.Box(x, y, 0, 0, 0.3f, 1f)), Shade.Solid(new Vector3(0.5f, 0.95f, 1f), 0.8f), All);
                break;
            case "g6":
                Beam(c, 0f, -0.85f, 0f, 0.85f, 0.09f, red);
                break;
            case "g7":
                Curve(c, -0.55f, -0.75f, -0.05f, 0.85f, red, 0.07f);
                Curve(c, 0.55f, -0.75f, 0.05f, 0.85f, red, 0.07f);
                Beam(c, 0f, -0.75f, 0f, 0.85f, 0.07f, red);
                break;
            default: // g8
                for (int k = -1; k <= 1; k++) Beam(c, k * 0.42f, -0.8f, k * 0.42f, 0.8f, 0.07f, red);
                break;
        }
    }

    static void Plus(Canvas c, float x, float y, float r, Vector3 col)
    {
        // Taking the smaller distance joins two crossed bars, each 0.34 as thick as it is long.
        Sdf s = (px, py) => MathF.Min(Sd.Box(px, py, x, y, r, r * 0.34f, 0.04f), Sd.Box(px, py, x, y, r * 0.34f, r, 0.04f));
        c.Rim(s, 0.06f, Box.Around(x, y, r));
        c.Solid(s, col, Box.Around(x, y, r * 1.2f), 0.06f, 0.02f, 0.6f);
    }

    static void Bullet(Canvas c, float x, float y, Vector3 col)
    {
        c.Glow((px, py) => Sd.Taper(px, py, x, y - 0.15f, x, y + 0.18f, 0.04f, 0.11f), col, 0.12f, 0.9f, Box.Around(x, y, 0.3f));
        c.Light(x, y + 0.12f, 0.1f, Vector3.One, 0.8f);
    }

    /// <summary>
    /// Direction matters: the beam widens from the first point to the second, and the bright light
    /// sits at the second. The box takes the minimum and maximum of the ends, so a beam may lean
    /// either way.
    /// </summary>
    static void Beam(Canvas c, float x0, float y0, float x1, float y1, float r, Vector3 col)
    {
        var b = new Box(MathF.Min(x0, x1) - 0.3f, MathF.Min(y0, y1) - 0.3f, MathF.Max(x0, x1) + 0.3f, MathF.Max(y0, y1) + 0.3f);
        c.Glow((x, y) => Sd.Taper(x, y, x0, y0, x1, y1, r * 0.3f, r), col, 0.2f, 0.9f, b);
        c.Glow((x, y) => Sd.Taper(x, y, x0, y0, x1, y1, r * 0.1f, r * 0.4f), Vector3.One, 0.06f, 1f, b);
        c.Light(x1, y1, r * 1.6f, Vector3.One, 0.8f);
    }

    /// <summary>A shot that starts off to the side and bends back to straight up.</summary>
    static void Curve(Canvas c, float x0, float y0, float x1, float y1, Vector3 col, float r)
    {
        const int Steps = 10;
        float px = x0, py = y0;
        // Ten straight pieces approximate the curve, each starting where the last one ended so
        // that no gap shows.
        for (int i = 1; i <= Steps; i++)
        {
            float t = i / (float)Steps;
            // leaves at an angle outward, straightens towards the top
            float x = x0 + (x1 - x0) * (1f - (1f - t) * (1f - t)) + (x0 * 0.35f) * MathF.Sin(t * MathF.PI) ;
            // Height grows evenly while x eases towards x1 with a sideways bulge that is zero at
            // both ends. From 0.62 to 0.12, the halfway x is about 0.46, where a straight line
            // would give 0.37. A start at x = 0 has no bulge, so g3's middle shot is straight.
            float y = y0 + (y1 - y0) * t;
            // The trail thickens from about 0.4 of r on the first piece to the full r at the tip.
            float rr = r * (0.35f + 0.65f * t);
            float ax = px, ay = py;
            c.Glow((qx, qy) => Sd.Segment(qx, qy, ax, ay, x, y, rr), col, 0.12f, 0.9f, new Box(MathF.Min(ax, x) - 0.2f, MathF.Min(ay, y) - 0.2f, MathF.Max(ax, x) + 0.2f, MathF.Max(ay, y) + 0.2f));
            px = x;
            py = y;
        }
        c.Light(px, py, r * 1.8f, Vector3.One, 0.8f);
    }
}
