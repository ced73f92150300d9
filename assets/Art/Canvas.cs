using System.Runtime.CompilerServices;
using System.Numerics;

namespace NovaPatrol.Assets.Art;

/// <summary>Signed distance in design units: negative inside.</summary>
internal delegate float Sdf(float x, float y);

/// <summary>Straight-alpha colour at a design point; d is the signed distance there.</summary>
internal delegate Vector4 Paint(float x, float y, float d);

internal enum Blend
{
    /// <summary>Source over destination.</summary>
    Over,
    /// <summary>Adds light: colour adds, alpha grows towards 1.</summary>
    Add,
    /// <summary>Source goes underneath what is already there.</summary>
    Behind,
    /// <summary>Cuts the shape out of the destination.</summary>
    Erase,
    /// <summary>Like Over, but only where the destination is already opaque (keeps the silhouette).</summary>
    Atop,
}

/// <summary>An axis-aligned rectangle in design units.</summary>
internal readonly record struct Box(float X0, float Y0, float X1, float Y1)
{
    public static readonly Box All = new(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);
    public static Box Around(float cx, float cy, float rx, float ry) => new(cx - rx, cy - ry, cx + rx, cy + ry);
    public static Box Around(float cx, float cy, float r) => new(cx - r, cy - r, cx + r, cy + r);
}

/// <summary>
/// A float RGBA image (premultiplied) addressed in design units: x to the right, y up,
/// the view set by a centre and a half-width. Shapes are signed distance functions,
/// anti-aliased over one pixel, so everything stays crisp at any resolution.
/// </summary>
internal sealed class Canvas
{
    // Above this many pixels a fill is split over rows in parallel; each pixel is independent, so the result is identical.
    const int ParallelPixels = 16_384;

    public readonly int Width;
    public readonly int Height;
    public readonly Vector4[] Px;
    float _left;
    float _top;
    float _ps;

    public Canvas(int width, int height, float halfWidth = 1f)
    {
        Width = width;
        Height = height;
        Px = new Vector4[width * height];
        SetView(0f, 0f, halfWidth);
    }

    /// <summary>Design units per pixel.</summary>
    public float PixelSize => _ps;
    public float HalfHeight => _ps * Height * 0.5f;

    public void SetView(float cx, float cy, float halfWidth)
    {
        _ps = 2f * halfWidth / Width;
        _left = cx - halfWidth;
        _top = cy + _ps * Height * 0.5f;
    }

    public float X(int i) => _left + (i + 0.5f) * _ps;
    public float Y(int j) => _top - (j + 0.5f) * _ps;

    void Span(in Box b, out int i0, out int i1, out int j0, out int j1)
    {
        i0 = ClampI(MathF.Floor((b.X0 - _left) / _ps) - 1, Width);
        i1 = ClampI(MathF.Ceiling((b.X1 - _left) / _ps) + 1, Width);
        j0 = ClampI(MathF.Floor((_top - b.Y1) / _ps) - 1, Height);
        j1 = ClampI(MathF.Ceiling((_top - b.Y0) / _ps) + 1, Height);
    }

    static int ClampI(float v, int n) => v < 0 ? 0 : v > n ? n : (int)v;

    public void Fill(Sdf sdf, Paint paint, Blend blend = Blend.Over) => Fill(sdf, paint, Box.All, blend);

    public void Fill(Sdf sdf, Paint paint, Box bounds, Blend blend = Blend.Over)
    {
        Span(bounds, out int i0, out int i1, out int j0, out int j1);
        if (i1 <= i0 || j1 <= j0) return;
        float inv = 1f / _ps;
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void Row(int j)
        {
            float y = Y(j);
            int row = j * Width;
            for (int i = i0; i < i1; i++)
            {
                float x = X(i);
                float d = sdf(x, y);
                float cov = 0.5f - d * inv;
                if (cov <= 0f) continue;
                if (cov > 1f) cov = 1f;
                Composite(ref Px[row + i], paint(x, y, d), cov, blend);
            }
        }
        if ((i1 - i0) * (j1 - j0) >= ParallelPixels) Parallel.For(j0, j1, Row);
        else for (int j = j0; j < j1; j++) Row(j);
    }

    /// <summary>Paints every pixel in the bounds with a field whose alpha is its own coverage.</summary>
    public void Field(Paint paint, Box bounds, Blend blend = Blend.Over)
    {
        Span(bounds, out int i0, out int i1, out int j0, out int j1);
        if (i1 <= i0 || j1 <= j0) return;
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void Row(int j)
        {
            float y = Y(j);
            int row = j * Width;
            for (int i = i0; i < i1; i++)
            {
                Vector4 c = paint(X(i), y, 0f);
                if (c.W <= 0f) continue;
                Composite(ref Px[row + i], c, 1f, blend);
            }
        }
        if ((i1 - i0) * (j1 - j0) >= ParallelPixels) Parallel.For(j0, j1, Row);
        else for (int j = j0; j < j1; j++) Row(j);
    }

    public void Field(Paint paint, Blend blend = Blend.Over) => Field(paint, Box.All, blend);

    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    static void Composite(ref Vector4 dst, Vector4 src, float cov, Blend blend)
    {
        float a = src.W * cov;
        if (a <= 0f) return;
        var pre = new Vector4(src.X * a, src.Y * a, src.Z * a, a);
        switch (blend)
        {
            case Blend.Over:
                dst = pre + dst * (1f - a);
                break;
            case Blend.Add:
                dst = new Vector4(dst.X + pre.X, dst.Y + pre.Y, dst.Z + pre.Z, dst.W + a * (1f - dst.W));
                break;
            case Blend.Behind:
                dst += pre * (1f - dst.W);
                break;
            case Blend.Erase:
                dst *= 1f - a;
                break;
            case Blend.Atop:
                // keeps the destination's alpha: colour moves towards the source in proportion
                dst = new Vector4(pre.X * dst.W + dst.X * (1f - a), pre.Y * dst.W + dst.Y * (1f - a), pre.Z * dst.W + dst.Z * (1f - a), dst.W);
                break;
        }
    }

    /// <summary>A soft additive light: a gaussian halo and a hot core.</summary>
    public void Light(float cx, float cy, float radius, Vector3 color, float intensity = 1f)
    {
        float sig2 = radius * radius;
        float core = radius * 0.22f;
        Field([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y, _) =>
        {
            float dx = x - cx, dy = y - cy;
            float r2 = dx * dx + dy * dy;
            float g = MathF.Exp(-r2 / (sig2 * 0.5f)) * intensity;
            float c = MathF.Exp(-r2 / (core * core)) * intensity;
            if (g < 0.002f) return default;
            var col = color * g + new Vector3(c);
            float m = MathF.Max(col.X, MathF.Max(col.Y, col.Z));
            if (m > 1f) col /= m;
            return new Vector4(col, MathF.Min(1f, g + c));
        }, Box.Around(cx, cy, radius * 2.2f), Blend.Add);
    }

    /// <summary>Copies another canvas, centred at (cx, cy), scaled so its width spans width design units, turned by deg.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Draw(Canvas src, float cx, float cy, float width, float deg = 0f, float opacity = 1f, Blend blend = Blend.Over)
    {
        float scale = width / src.Width; // design units per source pixel
        float height = src.Height * scale;
        float rad = deg * MathF.PI / 180f;
        float cs = MathF.Cos(rad), sn = MathF.Sin(rad);
        float r = 0.5f * MathF.Sqrt(width * width + height * height);
        Span(Box.Around(cx, cy, r), out int i0, out int i1, out int j0, out int j1);
        for (int j = j0; j < j1; j++)
        {
            float y = Y(j) - cy;
            for (int i = i0; i < i1; i++)
            {
                float x = X(i) - cx;
                // into the source's frame (y down in pixels)
                float u = (x * cs + y * sn) / scale + src.Width * 0.5f - 0.5f;
                float v = -(-x * sn + y * cs) / scale + src.Height * 0.5f - 0.5f;
                if (u < -1f || v < -1f || u > src.Width || v > src.Height) continue;
                Vector4 s = src.Sample(u, v) * opacity;
                if (s.W <= 0f && s.X <= 0f) continue;
                ref Vector4 d = ref Px[j * Width + i];
                if (blend == Blend.Add) d = new Vector4(d.X + s.X, d.Y + s.Y, d.Z + s.Z, d.W + s.W * (1f - d.W));
                else d = s + d * (1f - s.W);
            }
        }
    }

    /// <summary>Bilinear sample in pixel coordinates, transparent outside.</summary>
    public Vector4 Sample(float u, float v)
    {
        int x0 = (int)MathF.Floor(u), y0 = (int)MathF.Floor(v);
        float fx = u - x0, fy = v - y0;
        return Vector4.Lerp(
            Vector4.Lerp(At(x0, y0), At(x0 + 1, y0), fx),
            Vector4.Lerp(At(x0, y0 + 1), At(x0 + 1, y0 + 1), fx), fy);
    }

    Vector4 At(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height ? Px[y * Width + x] : default;

    public Canvas Clone()
    {
        var c = new Canvas(Width, Height);
        Array.Copy(Px, c.Px, Px.Length);
        c._left = _left;
        c._top = _top;
        c._ps = _ps;
        return c;
    }

    /// <summary>Multiplies every pixel's alpha-weighted colour by a factor (fades the whole image).</summary>
    public void Scale(float f)
    {
        for (int k = 0; k < Px.Length; k++) Px[k] *= f;
    }

    /// <summary>
    /// Straight-alpha RGBA8, row 0 at the top. For additive sprites the colour is the light to add:
    /// alpha is taken as its brightest channel so that colour × alpha gives back the light.
    /// </summary>
    public byte[] ToRgba(bool additive)
    {
        var bytes = new byte[Width * Height * 4];
        if (Px.Length >= ParallelPixels * 4) Parallel.For(0, Height, j => Convert(j * Width, (j + 1) * Width, bytes, additive));
        else Convert(0, Px.Length, bytes, additive);
        return bytes;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Convert(int from, int to, byte[] bytes, bool additive)
    {
        for (int k = from; k < to; k++)
        {
            Vector4 p = Px[k];
            float r = MathF.Max(p.X, 0f), g = MathF.Max(p.Y, 0f), b = MathF.Max(p.Z, 0f), a;
            if (additive)
            {
                r = MathF.Min(r, 1f); g = MathF.Min(g, 1f); b = MathF.Min(b, 1f);
                a = MathF.Max(r, MathF.Max(g, b));
            }
            else
            {
                a = MathF.Min(p.W, 1f);
            }
            if (a <= 0.5f / 255f) continue;
            int o = k * 4;
            bytes[o] = ToByte(r / a);
            bytes[o + 1] = ToByte(g / a);
            bytes[o + 2] = ToByte(b / a);
            bytes[o + 3] = ToByte(a);
        }
    }

    static byte ToByte(float v)
    {
        int n = (int)(v * 255f + 0.5f);
        return (byte)(n < 0 ? 0 : n > 255 ? 255 : n);
    }

    /// <summary>Lays frames side by side as one strip.</summary>
    public static byte[] Strip(Canvas[] frames, bool additive)
    {
        int w = frames[0].Width, h = frames[0].Height, n = frames.Length;
        var strip = new byte[w * n * h * 4];
        for (int f = 0; f < n; f++)
        {
            byte[] one = frames[f].ToRgba(additive);
            for (int y = 0; y < h; y++)
                Buffer.BlockCopy(one, y * w * 4, strip, (y * w * n + f * w) * 4, w * 4);
        }
        return strip;
    }
}
