using System.Runtime.CompilerServices;
using System.Numerics;

namespace NovaPatrol.Assets.Art;

/// <summary>Colours and the paints that give shapes their look: bevelled hulls, glass, glows.</summary>
internal static class Shade
{
    // One light for every sprite, from the top left and in front, so the whole set looks lit alike.
    static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.45f, 0.6f, 0.66f));
    static readonly Vector3 Half = Vector3.Normalize(Light + Vector3.UnitZ);

    public static Vector3 Hex(uint rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);

    public static Vector3 Mix(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    public static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    public static Paint Solid(Vector3 c, float a = 1f)
    {
        var v = new Vector4(c, a);
        return (_, _, _) => v;
    }

    /// <summary>
    /// A hard surface: rim bevel lit from the top left, a vertical light gradient, a gloss highlight
    /// and a dark outline just inside the edge.
    /// </summary>
    public static Paint Hull(Sdf sdf, Vector3 color, float ps, float bevel = 0.08f, float outline = 0.025f,
        Vector3? outlineColor = null, float gloss = 0.35f, float grad = 0.22f, float strength = 1.6f, float alpha = 1f)
    {
        Vector3 line = outlineColor ?? color * 0.18f;
        float h = ps;
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y, d) =>
        {
            float depth = -d;
            Vector3 c = color * (1f + grad * y);
            float t = Math.Clamp(depth / bevel, 0f, 1f);
            float s = strength * (1f - t) * (1f - t);
            Vector3 n = Vector3.UnitZ;
            if (s > 0.002f)
            {
                float gx = sdf(x + h, y) - sdf(x - h, y);
                float gy = sdf(x, y + h) - sdf(x, y - h);
                float gl = MathF.Sqrt(gx * gx + gy * gy);
                if (gl > 1e-6f) { gx /= gl; gy /= gl; }
                n = Vector3.Normalize(new Vector3(s * gx, s * gy, 1f));
            }
            float diff = MathF.Max(0f, Vector3.Dot(n, Light)) / Light.Z;
            float specular = MathF.Pow(MathF.Max(0f, Vector3.Dot(n, Half)), 28f) * gloss;
            c = c * (0.3f + 0.7f * diff) + new Vector3(specular);
            if (outline > 0f)
            {
                float k = Math.Clamp((depth - outline) / ps + 0.5f, 0f, 1f);
                c = Mix(line, c, k);
            }
            return new Vector4(Vector3.Min(c, Vector3.One), alpha);
        };
    }

    /// <summary>A glass dome: dark at the top, light scattered at the bottom, with a sharp highlight.</summary>
    public static Paint Glass(Sdf sdf, Vector3 color, float ps, float size, float outline = 0.02f)
    {
        Paint rim = Hull(sdf, color, ps, size, outline, color * 0.15f, 0.9f, 0f, 2.2f);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y, d) =>
        {
            Vector4 c = rim(x, y, d);
            float depth = Math.Clamp(-d / size, 0f, 1f);
            // scattered light pooling towards the far side of the dome
            var glow = color * (0.55f * depth * depth);
            return new Vector4(Vector3.Min(new Vector3(c.X, c.Y, c.Z) * 0.8f + glow, Vector3.One), c.W);
        };
    }

    /// <summary>Emissive fill: hot centre fading to the colour at the edge.</summary>
    public static Paint Emissive(Vector3 color, float size, float core = 0.6f)
    {
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (_, _, d) =>
        {
            float t = Math.Clamp(-d / size, 0f, 1f);
            return new Vector4(Vector3.Min(Mix(color, Vector3.One, core * t * t), Vector3.One), 1f);
        };
    }
}
