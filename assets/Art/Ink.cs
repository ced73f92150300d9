using System.Runtime.CompilerServices;
using System.Numerics;

namespace NovaPatrol.Assets.Art;

/// <summary>Drawing verbs on a canvas, built from shapes and paints.</summary>
internal static class Ink
{
    public static void Solid(this Canvas c, Sdf sdf, Vector3 color, Box b, float bevel = 0.08f, float outline = 0.025f,
        float gloss = 0.35f, float grad = 0.22f, Vector3? outlineColor = null, float strength = 1.6f)
        => c.Fill(sdf, Shade.Hull(sdf, color, c.PixelSize, bevel, outline, outlineColor, gloss, grad, strength), b);

    public static void Flat(this Canvas c, Sdf sdf, Vector3 color, Box b, float alpha = 1f, Blend blend = Blend.Over)
        => c.Fill(sdf, Shade.Solid(color, alpha), b, blend);

    public static void Glass(this Canvas c, Sdf sdf, Vector3 color, Box b, float size, float outline = 0.02f)
        => c.Fill(sdf, Shade.Glass(sdf, color, c.PixelSize, size, outline), b);

    /// <summary>A soft light around a shape, fading over width outside it (and filling it).</summary>
    public static void Glow(this Canvas c, Sdf sdf, Vector3 color, float width, float intensity, Box b, Blend blend = Blend.Add)
    {
        float k = 3f / width;
        c.Field([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y, _) =>
        {
            float d = sdf(x, y);
            float g = d <= 0f ? intensity : intensity * MathF.Exp(-d * k) * (1f - d / width);
            if (g <= 0.002f || d >= width) return default;
            return new Vector4(color, MathF.Min(g, 1f));
        }, new Box(b.X0 - width, b.Y0 - width, b.X1 + width, b.Y1 + width), blend);
    }

    /// <summary>An outer dark rim drawn underneath a shape, so it reads on any background.</summary>
    public static void Rim(this Canvas c, Sdf sdf, float width, Box b, float alpha = 0.85f, Vector3? color = null)
    {
        Vector3 col = color ?? new Vector3(0.02f, 0.02f, 0.05f);
        c.Fill((x, y) => sdf(x, y) - width, Shade.Solid(col, alpha), new Box(b.X0 - width, b.Y0 - width, b.X1 + width, b.Y1 + width), Blend.Behind);
    }

    /// <summary>Thin engraved lines on what is already drawn.</summary>
    public static void Line(this Canvas c, float ax, float ay, float bx, float by, float halfWidth, Vector3 color, float alpha = 0.8f, Blend blend = Blend.Atop)
    {
        float r = halfWidth + c.PixelSize;
        c.Fill((x, y) => Sd.Segment(x, y, ax, ay, bx, by, halfWidth), Shade.Solid(color, alpha),
            new Box(MathF.Min(ax, bx) - r, MathF.Min(ay, by) - r, MathF.Max(ax, bx) + r, MathF.Max(ay, by) + r), blend);
    }

    /// <summary>The same line mirrored about x = 0.</summary>
    public static void Line2(this Canvas c, float ax, float ay, float bx, float by, float halfWidth, Vector3 color, float alpha = 0.8f, Blend blend = Blend.Atop)
    {
        c.Line(ax, ay, bx, by, halfWidth, color, alpha, blend);
        c.Line(-ax, ay, -bx, by, halfWidth, color, alpha, blend);
    }

    /// <summary>A small lamp: coloured lens with a hot centre and a halo.</summary>
    public static void Lamp(this Canvas c, float x, float y, float r, Vector3 color, float bright = 1f)
    {
        c.Fill((px, py) => Sd.Circle(px, py, x, y, r), Shade.Emissive(Shade.Mix(color * 0.5f, color, bright), r, 0.9f * bright), Box.Around(x, y, r));
        if (bright > 0.05f) c.Light(x, y, r * 3.2f, color, 0.75f * bright);
    }

    public static void Lamp2(this Canvas c, float x, float y, float r, Vector3 color, float bright = 1f)
    {
        c.Lamp(x, y, r, color, bright);
        c.Lamp(-x, y, r, color, bright);
    }
}
