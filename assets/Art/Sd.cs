/*
 * Turns a sample point and a shape's measurements into a signed distance that drawing code can
 * threshold, offset or combine. It keeps no state, so calls depend only on their arguments. Fold
 * and Rotate rewrite the caller's point and so belong before the shape call, while Union, Sub,
 * Inter and SmoothUnion take distances already computed. Star hands its two-pointed case to Poly
 * and its regular case to Polygon, and Ngon gets there by passing n as m.
 */
using System.Runtime.CompilerServices;

namespace NovaPatrol.Assets.Art;

/// <summary>Signed distance functions of the basic shapes (negative inside), in design units.</summary>
internal static class Sd
{
    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public static float Len(float x, float y) => MathF.Sqrt(x * x + y * y);

    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public static float Circle(float x, float y, float cx, float cy, float r) => Len(x - cx, y - cy) - r;

    /// <summary>
    /// An estimate, not the true distance, unless rx equals ry, where it reduces to length minus
    /// radius. The zero contour is exact, but bevels and glows measured from it vary in width
    /// around a long ellipse.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public static float Ellipse(float x, float y, float cx, float cy, float rx, float ry)
    {
        float px = x - cx, py = y - cy;
        float k0 = Len(px / rx, py / ry);
        float k1 = Len(px / (rx * rx), py / (ry * ry));
        // At the centre k0 and k1 are both 0 and the division below would give NaN.
        if (k1 < 1e-9f) return -MathF.Min(rx, ry);
        return k0 * (k0 - 1f) / k1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public static float Box(float x, float y, float cx, float cy, float hw, float hh, float round = 0f)
    {
        // The core shrinks by round and the last line grows it back, so hw and hh stay the full
        // half extents. Keep round no larger than the smaller of them.
        float dx = MathF.Abs(x - cx) - hw + round, dy = MathF.Abs(y - cy) - hh + round;
        float outside = Len(MathF.Max(dx, 0f), MathF.Max(dy, 0f));
        return outside + MathF.Min(MathF.Max(dx, dy), 0f) - round;
    }

    /// <summary>A capsule: the segment a-b thickened by r.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public static float Segment(float x, float y, float ax, float ay, float bx, float by, float r)
    {
        float px = x - ax, py = y - ay, ex = bx - ax, ey = by - ay;
        float ee = ex * ex + ey * ey;
        // Clamping the projection gives the round ends. When a and b coincide, t stays 0 and the
        // shape is a circle about a.
        float t = ee > 0f ? Math.Clamp((px * ex + py * ey) / ee, 0f, 1f) : 0f;
        return Len(px - ex * t, py - ey * t) - r;
    }

    /// <summary>A segment whose radius runs from ra at a to rb at b (good for horns, legs, flames).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public static float Taper(float x, float y, float ax, float ay, float bx, float by, float ra, float rb)
    {
        float px = x - ax, py = y - ay, ex = bx - ax, ey = by - ay;
        float ee = ex * ex + ey * ey;
        float t = ee > 0f ? Math.Clamp((px * ex + py * ey) / ee, 0f, 1f) : 0f;
        // The radius is read at the point's projection on the axis, so the distance is approximate
        // when ra and rb differ.
        return Len(px - ex * t, py - ey * t) - (ra + (rb - ra) * t);
    }

    /// <summary>
    /// The band reaches halfThick to both sides of r: 0.56 with 0.08 covers 0.48 to 0.64.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public static float Ring(float x, float y, float cx, float cy, float r, float halfThick) =>
        MathF.Abs(Len(x - cx, y - cy) - r) - halfThick;

    /// <summary>A simple polygon given as x0,y0,x1,y1,...</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public static float Poly(float x, float y, float[] v)
    {
        int n = v.Length / 2;
        // Distances stay squared until the single root at the end. At least one vertex is needed,
        // since v[0] and v[1] are read unconditionally.
        float d = (x - v[0]) * (x - v[0]) + (y - v[1]) * (y - v[1]);
        float s = 1f;
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            float vix = v[2 * i], viy = v[2 * i + 1], vjx = v[2 * j], vjy = v[2 * j + 1];
            float ex = vjx - vix, ey = vjy - viy, wx = x - vix, wy = y - viy;
            float ee = ex * ex + ey * ey;
            float t = ee > 0f ? Math.Clamp((wx * ex + wy * ey) / ee, 0f, 1f) : 0f;
            float bx = wx - ex * t, by = wy - ey * t;
            d = MathF.Min(d, bx * bx + by * by);
            // Each edge crossed on one side of the point flips the sign, so winding order doesn't
            // matter. The half-open y test counts a shared vertex once and skips horizontal edges.
            bool c1 = y >= viy, c2 = y < vjy, c3 = ex * wy > ey * wx;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>Mirrors a half polygon (points with x ≥ 0, listed top to bottom) into a symmetric one.</summary>
    public static float[] Mirror(params float[] half)
    {
        int n = half.Length / 2;
        var v = new float[half.Length * 2];
        for (int i = 0; i < n; i++)
        {
            v[2 * i] = half[2 * i];
            v[2 * i + 1] = half[2 * i + 1];
            // The copy is written from the back so the outline runs on round the shape: (0,1),
            // (0.5,0) becomes (0,1), (0.5,0), (-0.5,0), (0,1). The doubled axis point makes a
            // zero-length edge, which Poly's ee test absorbs.
            v[2 * (2 * n - 1 - i)] = -half[2 * i];
            v[2 * (2 * n - 1 - i) + 1] = half[2 * i + 1];
        }
        return v;
    }

    /// <summary>An n-pointed star of outer radius r; m from 2 (spiky) to n (a regular polygon). First point straight up, turned by rot radians.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public static float Star(float x, float y, float cx, float cy, float r, int n, float m, float rot = 0f)
    {
        float px = x - cx, py = y - cy;
        if (rot != 0f)
        {
            float c = MathF.Cos(rot), s = MathF.Sin(rot);
            (px, py) = (c * px + s * py, -s * px + c * py);
        }
        // Must precede the m >= n test: with n = 2 Polygon's cos(an) is practically 0, leaving no
        // width.
        if (n == 2)
        {
            // a two-pointed star is a rhombus; m widens it
            float w = r * 0.9f / m;
            return Poly(px, py, [0f, r, w, 0f, 0f, -r, -w, 0f]);
        }
        if (m >= n) return Polygon(px, py, r, n);
        float an = MathF.PI / n, en = MathF.PI / m;
        float acx = MathF.Cos(an), acy = MathF.Sin(an), ecx = MathF.Cos(en), ecy = MathF.Sin(en);
        float ang = MathF.Atan2(px, py);
        // Folds the angle into -an..an with tips at the ends and the notch at 0. For n = 5, 90°
        // becomes 90 - 72 - 36 = -18°.
        float bn = ang - 2f * an * MathF.Floor(ang / (2f * an)) - an;
        float l = Len(px, py);
        float qx = l * MathF.Cos(bn) - r * acx, qy = l * MathF.Abs(MathF.Sin(bn)) - r * acy;
        // Limits the nearest point to the edge between the tip (t = 0) and the notch.
        float t = Math.Clamp(-(qx * ecx + qy * ecy), 0f, r * acy / ecy);
        qx += ecx * t;
        qy += ecy * t;
        return Len(qx, qy) * MathF.Sign(qx);
    }

    /// <summary>A regular n-gon with circumradius r, first corner straight up.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public static float Ngon(float x, float y, float cx, float cy, float r, int n, float rot = 0f) =>
        Star(x, y, cx, cy, r, n, n, rot);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Polygon(float px, float py, float r, int n)
    {
        float an = MathF.PI / n;
        float ang = MathF.Atan2(px, py);
        float bn = ang - 2f * an * MathF.Round(ang / (2f * an));
        // Measures to the nearest side's line, so it falls short beyond corners: for n = 4, a
        // point 2r straight up gives about 0.71r, not r.
        return Len(px, py) * MathF.Cos(MathF.Abs(bn) - an) - r * MathF.Cos(an);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public static float Union(float a, float b) => MathF.Min(a, b);
    /// <summary>
    /// Negating b swaps its inside and outside, so argument order matters: a = -0.3, b = -0.1 gives
    /// 0.1, cut away.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public static float Sub(float a, float b) => MathF.Max(a, -b);
    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public static float Inter(float a, float b) => MathF.Max(a, b);

    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public static float SmoothUnion(float a, float b, float k)
    {
        // Beyond a difference of k this is the plain minimum; at a = b it dips k/4 lower. k must
        // be above 0.
        float h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return b + (a - b) * h - k * h * (1f - h);
    }

    /// <summary>Folds a point into the first of n equal sectors (sector centred on +y), for radially repeated parts.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public static void Fold(ref float x, ref float y, int n)
    {
        float ang = MathF.Atan2(x, y);
        float sector = 2f * MathF.PI / n;
        // With n = 4, the point (1,0) is at 90°, rounds to one sector and lands on (0,1).
        float a = ang - sector * MathF.Round(ang / sector);
        float l = Len(x, y);
        x = l * MathF.Sin(a);
        y = l * MathF.Cos(a);
    }

    /// <summary>
    /// Turns the point counterclockwise with y up, so a shape sampled there appears turned the
    /// other way, unlike Star's rot.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public static void Rotate(ref float x, ref float y, float rad)
    {
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        (x, y) = (c * x - s * y, s * x + c * y);
    }
}
