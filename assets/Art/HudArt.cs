/*
 * Draws the logo and the pieces of the heads-up display, each on a canvas of its own that is then
 * turned into a named sprite with a fixed size. DrawTitle works on a canvas passed in and scales
 * everything from the cap height, so the logo can be placed in other pictures; Title is its sprite
 * form. The two icons reuse the drawing code of the ship and the bomb, so changes there show up
 * here. The gauge's frame and fill are separate sprites that must keep the same canvas and sprite
 * size to line up.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace NovaPatrol.Assets.Art;

/// <summary>The logo and the heads-up display pieces.</summary>
internal static class HudArt
{
    static readonly Vector3 Navy = new(0.02f, 0.04f, 0.12f);

    /// <summary>"NOVA PATROL" in chrome: blue for NOVA, gold for PATROL, a dark outline and a glow.</summary>
    public static void DrawTitle(Canvas c, float cx, float baseY, float cap)
    {
        const float Slant = 0.18f, Stroke = 0.2f;
        // The words are coloured separately but must stand as in one text, so NOVA is set against
        // the left end of the full width and PATROL against the right. With cap 100 and cx 0 the
        // width is 911.7, which puts their centres at -290 and 201.7.
        float total = Font.Measure("NOVA PATROL") * cap;
        float novaW = Font.Measure("NOVA") * cap, patrolW = Font.Measure("PATROL") * cap;
        float space = total - novaW - patrolW;
        float novaX = cx - total * 0.5f + novaW * 0.5f, patrolX = cx + total * 0.5f - patrolW * 0.5f;
        var nova = Font.Shapes("NOVA", novaX, baseY, cap, Stroke, Slant);
        var patrol = Font.Shapes("PATROL", patrolX, baseY, cap, Stroke, Slant);
        _ = space;
        // Both are distances outside the letter edge: the reach of the glow and the thickness of
        // the dark outline.
        float glowW = cap * 0.28f, line = cap * 0.07f;

        // an orbit swinging behind the letters
        float ox = cx, oy = baseY + cap * 0.45f, rx = total * 0.56f, ry = cap * 0.62f;
        Sdf orbit = [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            // The x term in dy shears the ellipse so that it sinks towards the right. The result
            // is 0 on the curve but only roughly a distance: with ry much smaller than rx it grows
            // slowly along x, so the line comes out thicker at the left and right ends.
            float dx = (x - ox) / rx, dy = (y - oy + (x - ox) * 0.08f) / ry;
            return (MathF.Sqrt(dx * dx + dy * dy) - 1f) * MathF.Min(rx, ry) * 0.9f;
        };
        // Bounds the whole pass below, so it must hold the letters and their glow as well as the
        // orbit. At cap 100 it reaches from 54 below the baseline to 144 above; the letter glow
        // needs 38 below and 138 above.
        var ob = new Box(ox - rx * 1.1f, oy - ry * 1.6f, ox + rx * 1.1f, oy + ry * 1.6f);

        // Two gradients that meet at 0.48 of the height without blending: the jump from low to mid
        // is the horizon line that makes the letters look like chrome.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        Vector4 Chrome(Vector3 top, Vector3 mid, Vector3 low, Vector3 bottom, float y, float d)
        {
            float t = (y - baseY) / cap; // 0 at the bottom of the capitals, 1 at the top
            Vector3 col = t > 0.48f ? Shade.Mix(mid, top, Math.Clamp((t - 0.48f) / 0.55f, 0f, 1f))
                : Shade.Mix(bottom, low, Math.Clamp(t / 0.48f, 0f, 1f));
            // a thin light edge on the upper side of each stroke, as if bevelled
            float edge = Shade.Smooth(cap * 0.05f, 0f, -d);
            // The highlight weakens towards the foot of the letter: its weight is 0.55 from t =
            // 0.8 upwards and 0.11 at the baseline.
            col = Shade.Mix(col, Vector3.One, edge * 0.55f * Math.Clamp(t + 0.2f, 0f, 1f));
            return new Vector4(Vector3.Min(col, Vector3.One), 1f);
        }

        // Distance to the nearest glyph, skipping those whose box is further away than margin.
        // With none in reach it returns float.MaxValue, which adds neither glow nor coverage. The
        // margin must be no smaller than the widest effect using the result, here glowW.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        static float Near(List<(Sdf Shape, Box Bounds)> glyphs, float x, float y, float margin)
        {
            float d = float.MaxValue;
            foreach (var (s, b) in glyphs)
                if (x >= b.X0 - margin && x <= b.X1 + margin && y >= b.Y0 - margin && y <= b.Y1 + margin)
                    d = MathF.Min(d, s(x, y));
            return d;
        }

        // Full intensity inside the shape. Outside, the linear factor brings the exponential down
        // to exactly 0 at width, so no edge shows there; halfway out about 11% is left.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        static float GlowOf(float d, float width, float intensity) =>
            d <= 0f ? intensity : d >= width ? 0f : intensity * MathF.Exp(-d * 3f / width) * (1f - d / width);

        // Puts a colour over what has been gathered so far. acc holds colour already multiplied by
        // alpha, so the order of the calls is the order from back to front.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        static void Layer(ref Vector4 acc, Vector3 col, float a)
        {
            if (a <= 0f) return;
            acc = new Vector4(col * a, a) + acc * (1f - a);
        }

        // All layers of the logo in one pass: orbit glow, letter glows, outlines, chrome, the orbit's front arc.
        float ps = c.PixelSize, lw = cap * 0.012f;
        c.Field([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y, _) =>
        {
            var acc = Vector4.Zero;
            // Taking the absolute value turns the filled ellipse into a line along its edge, lw to
            // either side.
            float o = MathF.Abs(orbit(x, y)) - lw;
            Layer(ref acc, new Vector3(0.35f, 0.7f, 1f), GlowOf(o, cap * 0.1f, 0.5f));
            // One distance per word serves its glow, outline and fill, so the glyphs are searched
            // only once per pixel.
            float dn = Near(nova, x, y, glowW), dp = Near(patrol, x, y, glowW);
            Layer(ref acc, new Vector3(0.2f, 0.6f, 1f), GlowOf(dn, glowW, 0.55f));
            Layer(ref acc, new Vector3(1f, 0.55f, 0.15f), GlowOf(dp, glowW, 0.5f));
            // Coverage is one half on the edge and runs from 1 to 0 across one pixel, which
            // smooths the outline. Subtracting line widens the letter, and the chrome laid on top
            // leaves only the border visible.
            Layer(ref acc, Navy, Math.Clamp(0.5f - (dn - line) / ps, 0f, 1f));
            Layer(ref acc, new Vector3(0.12f, 0.04f, 0.02f), Math.Clamp(0.5f - (dp - line) / ps, 0f, 1f));
            float cn = Math.Clamp(0.5f - dn / ps, 0f, 1f);
            if (cn > 0f)
            {
                var v = Chrome(new Vector3(0.92f, 0.98f, 1f), new Vector3(0.4f, 0.78f, 1f), new Vector3(0.08f, 0.25f, 0.65f), new Vector3(0.35f, 0.6f, 1f), y, dn);
                Layer(ref acc, new Vector3(v.X, v.Y, v.Z), cn);
            }
            float cp = Math.Clamp(0.5f - dp / ps, 0f, 1f);
            if (cp > 0f)
            {
                var v = Chrome(new Vector3(1f, 0.98f, 0.85f), new Vector3(1f, 0.75f, 0.25f), new Vector3(0.55f, 0.22f, 0.04f), new Vector3(1f, 0.62f, 0.2f), y, dp);
                Layer(ref acc, new Vector3(v.X, v.Y, v.Z), cp);
            }
            // the front half of the orbit passes in front of the letters
            float front = Sd.Inter(o, -(oy - y - ry * 0.2f));
            // Keeps only the part of the orbit more than 0.2 ry below its centre. Being the last
            // layer, it crosses over the letters, while the rest of the orbit has only its glow
            // behind them.
            Layer(ref acc, new Vector3(0.7f, 0.9f, 1f), 0.9f * Math.Clamp(0.5f - front / ps, 0f, 1f));
            if (acc.W <= 0f) return default;
            // Divides the alpha back out, as the canvas is given plain colour and alpha; the test
            // above avoids a division by zero.
            return new Vector4(acc.X / acc.W, acc.Y / acc.W, acc.Z / acc.W, acc.W);
        }, ob);

        // a new star flaring at the top of the A
        var a = nova[3].Bounds;
        // Index 3 is the A because NOVA has no spaces. The bounds include half a stroke, 0.1 cap,
        // so sx lies on the centre line of the rightmost point.
        float sx = a.X1 - cap * 0.1f, sy = a.Y1 - cap * 0.05f;
        c.Light(sx, sy, cap * 0.22f, new Vector3(0.6f, 0.85f, 1f), 1f);
        // A cross of two thin strokes. The amount subtracted is largest in the middle and 0 at the
        // tips, so each arm narrows to a point.
        c.Glow((x, y) => MathF.Min(Sd.Taper(x, y, sx - cap * 0.55f, sy, sx + cap * 0.55f, sy, 0.002f, 0.002f) - cap * 0.012f * (1f - MathF.Abs(x - sx) / (cap * 0.55f)),
                Sd.Taper(x, y, sx, sy - cap * 0.45f, sx, sy + cap * 0.45f, 0.002f, 0.002f) - cap * 0.012f * (1f - MathF.Abs(y - sy) / (cap * 0.45f))),
            Vector3.One, cap * 0.04f, 1f, Box.Around(sx, sy, cap * 0.6f), Blend.Add);
    }

    public static SpriteAsset Title()
    {
        // The canvas and the sprite are both 4 to 1, so the logo is not stretched. The capitals
        // run from -48 to 52, about the middle of the height.
        var c = new Canvas(1024, 256, 512f);
        DrawTitle(c, 0f, -48f, 100f);
        return Sprite.Of("title", c, 12f, 3f);
    }

    public static SpriteAsset LifeIcon()
    {
        var c = new Canvas(64, 64);
        c.SetView(0f, 0f, 1.05f);
        ShipArt.DrawShip(c);
        return Sprite.Of("lifeIcon", c, 0.6f, 0.6f);
    }

    public static SpriteAsset BombIcon()
    {
        var c = new Canvas(64, 64);
        c.SetView(0f, 0f, 1.05f);
        ShotArt.DrawBomb(c, 1f);
        return Sprite.Of("bombIcon", c, 0.6f, 0.6f);
    }

    public static SpriteAsset JoystickKnob()
    {
        var c = new Canvas(128, 128);
        var all = new Box(-1f, -1f, 1f, 1f);
        var col = new Vector3(0.4f, 0.75f, 1f);
        c.Glow((x, y) => Sd.Ring(x, y, 0, 0, 0.82f, 0.02f), col, 0.12f, 0.6f, all, Blend.Over);
        c.Fill((x, y) => Sd.Circle(x, y, 0, 0, 0.8f), (x, y, d) =>
        {
            // t is 0 at the rim and 1 in the centre, so the disc is most opaque at its edge (0.6)
            // and lets more of the game through in the middle (0.35).
            float t = Math.Clamp(-d / 0.8f, 0f, 1f);
            return new Vector4(Shade.Mix(col * 0.5f, new Vector3(0.05f, 0.1f, 0.2f), t), 0.35f + 0.25f * (1f - t));
        }, all);
        c.Fill((x, y) => Sd.Circle(x, y, 0, 0, 0.42f), Shade.Glass((x, y) => Sd.Circle(x, y, 0, 0, 0.42f), col, c.PixelSize, 0.42f, 0.02f), all);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2f;
            float ax = MathF.Cos(a), ay = MathF.Sin(a);
            c.Fill((x, y) =>
            {
                // Turns the sample point back by the arrow's angle instead of turning the arrow,
                // so one triangle pointing along +x serves all four directions.
                float px = x * ax + y * ay, py = -x * ay + y * ax;
                return Sd.Poly(px, py, [0.72f, 0f, 0.6f, 0.09f, 0.6f, -0.09f]);
            }, Shade.Solid(new Vector3(0.8f, 0.95f, 1f), 0.8f), all);
        }
        return Sprite.Of("joystickKnob", c, 1.6f, 1.6f);
    }

    // The gauge: frame and fill share one rectangle; the fill sits exactly inside the frame's border.
    const int GaugeW = 512, GaugeH = 48;

    public static SpriteAsset GaugeFrame()
    {
        var c = new Canvas(GaugeW, GaugeH, GaugeW * 0.5f);
        // Leaves 3 units on each side for the border, which reaches 2.5 beyond this outline.
        float hw = GaugeW * 0.5f - 3f, hh = GaugeH * 0.5f - 3f;
        var all = Box.Around(0, 0, GaugeW * 0.5f, GaugeH * 0.5f);
        c.Fill((x, y) => Sd.Box(x, y, 0, 0, hw, hh, hh), Shade.Solid(new Vector3(0.02f, 0.03f, 0.08f), 0.55f), all);
        c.Fill((x, y) => MathF.Abs(Sd.Box(x, y, 0, 0, hw, hh, hh)) - 2.5f, (x, y, _) =>
        {
            float t = (y + hh) / (2f * hh);
            return new Vector4(Shade.Mix(new Vector3(0.35f, 0.45f, 0.6f), new Vector3(0.85f, 0.92f, 1f), t), 1f);
        }, all);
        for (int k = 1; k < 10; k++)
        {
            // Marks at each tenth except the ends, with the middle one twice as long (10 units
            // against 5).
            float x = -hw + 2f * hw * k / 10f;
            c.Line(x, -hh + 4f, x, -hh + (k == 5 ? 14f : 9f), 1f, new Vector3(0.7f, 0.8f, 0.95f), 0.5f, Blend.Over);
        }
        return Sprite.Of("gaugeFrame", c, 4f, 4f * GaugeH / GaugeW);
    }

    public static SpriteAsset GaugeFill()
    {
        var c = new Canvas(GaugeW, GaugeH, GaugeW * 0.5f);
        // The frame's border ends 250.5 from the centre and the fill 249, so 1.5 units stay free
        // between them.
        float hw = GaugeW * 0.5f - 7f, hh = GaugeH * 0.5f - 7f;
        var all = Box.Around(0, 0, GaugeW * 0.5f, GaugeH * 0.5f);
        // red at the left end, green at the right: a low hull shows only the red part
        c.Fill((x, y) => Sd.Box(x, y, 0, 0, hw, hh, hh), (x, y, d) =>
        {
            // u runs along the bar and t up it, both from 0 to 1. Red turns to yellow by the
            // middle and then to green; u = 0.25 gives an even mix of red and yellow.
            float u = (x + hw) / (2f * hw), t = (y + hh) / (2f * hh);
            Vector3 col = u < 0.5f ? Shade.Mix(new Vector3(1f, 0.2f, 0.15f), new Vector3(1f, 0.85f, 0.2f), u * 2f)
                : Shade.Mix(new Vector3(1f, 0.85f, 0.2f), new Vector3(0.3f, 1f, 0.4f), (u - 0.5f) * 2f);
            // A soft bright stripe centred at 72% of the height, which makes the bar look round.
            float shine = MathF.Exp(-MathF.Pow((t - 0.72f) / 0.16f, 2f)) * 0.45f;
            col = Shade.Mix(col * (0.7f + 0.3f * t), Vector3.One, shine);
            return new Vector4(col, 1f);
        }, all);
        return Sprite.Of("gaugeFill", c, 4f, 4f * GaugeH / GaugeW);
    }

    public static SpriteAsset PauseBand()
    {
        var c = new Canvas(512, 128, 256f);
        var all = Box.Around(0, 0, 256f, 64f);
        c.Field((x, y, _) =>
        {
            float ay = MathF.Abs(y);
            // Even darkness up to 46 from the middle, fading out at the canvas edge at 64, so the
            // band has no hard border.
            float a = 0.62f * Shade.Smooth(64f, 46f, ay);
            return new Vector4(new Vector3(0.02f, 0.03f, 0.1f), a);
        }, all);
        // Folding y twice gives two lines from one formula, at 44 above and below the middle and
        // 2.4 thick. They fade towards the left and right ends.
        c.Fill((x, y) => MathF.Abs(MathF.Abs(y) - 44f) - 1.2f, (x, y, _) => new Vector4(new Vector3(0.4f, 0.8f, 1f), 0.8f * Shade.Smooth(256f, 120f, MathF.Abs(x))), all);
        return Sprite.Of("pauseBand", c, 15f, 3.75f);
    }
}
