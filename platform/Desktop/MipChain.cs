namespace NovaPatrol.Desktop;

/// <summary>
/// Mipmap levels made on the CPU, so a texture goes to the GPU once with all its levels: asking the
/// driver to build them is slow on software GL and would stall the first frames. Each level halves
/// the one above with a 2x2 box filter weighted by alpha, so soft edges keep their colour instead
/// of darkening towards the transparent black around them.
/// </summary>
static class MipChain
{
    /// <summary>Levels down to 1x1 for a picture of this size.</summary>
    public static int LevelCount(int width, int height)
    {
        int n = 1;
        for (int s = Math.Max(width, height); s > 1; s >>= 1) n++;
        return n;
    }

    /// <summary>All levels laid end to end, largest first, each level's size halved and rounded down (at least 1).</summary>
    public static byte[] Build(int width, int height, ReadOnlySpan<byte> rgba, out int levels)
    {
        var data = new byte[Size(width, height, out levels)];
        rgba[..(width * height * 4)].CopyTo(data);
        BuildInPlace(data, width, height);
        return data;
    }

    /// <summary>Bytes of all the levels of a picture of this size.</summary>
    public static long Size(int width, int height, out int levels)
    {
        levels = LevelCount(width, height);
        long total = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h * 4;
        return total;
    }

    /// <summary>Makes the levels below the first, which <paramref name="data"/> already holds.</summary>
    public static void BuildInPlace(Span<byte> data, int width, int height)
    {
        int levels = LevelCount(width, height);
        int src = 0, sw = width, sh = height;
        int dst = width * height * 4;
        for (int i = 1; i < levels; i++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            Halve(data.Slice(src, sw * sh * 4), sw, sh, data.Slice(dst, dw * dh * 4));
            src = dst;
            dst += dw * dh * 4;
            sw = dw;
            sh = dh;
        }
    }

    /// <summary>The next level of a picture of this size, into <paramref name="half"/> (its halved size, rounded down, at least 1).</summary>
    public static void Halve(ReadOnlySpan<byte> picture, int width, int height, Span<byte> half)
    {
        int hw = Math.Max(1, width / 2), hh = Math.Max(1, height / 2);
        for (int y = 0; y < hh; y++)
        {
            int y0 = Math.Min(y * 2, height - 1), y1 = Math.Min(y * 2 + 1, height - 1);
            for (int x = 0; x < hw; x++)
            {
                int x0 = Math.Min(x * 2, width - 1), x1 = Math.Min(x * 2 + 1, width - 1);
                Blend(picture, (y0 * width + x0) * 4, (y0 * width + x1) * 4, (y1 * width + x0) * 4, (y1 * width + x1) * 4, half, (y * hw + x) * 4);
            }
        }
    }

    /// <summary>One texel of the next level from the four at a, b, c and d.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static void Blend(ReadOnlySpan<byte> data, int a, int b, int c, int d, Span<byte> to, int o)
    {
        int wa = data[a + 3], wb = data[b + 3], wc = data[c + 3], wd = data[d + 3];
        int sum = wa + wb + wc + wd;
        if (sum == 0)
        {
            // Fully clear: keep the plain average colour, so additive glows fade evenly.
            for (int k = 0; k < 3; k++) to[o + k] = (byte)((data[a + k] + data[b + k] + data[c + k] + data[d + k] + 2) >> 2);
            to[o + 3] = 0;
            return;
        }
        for (int k = 0; k < 3; k++)
            to[o + k] = (byte)((data[a + k] * wa + data[b + k] * wb + data[c + k] * wc + data[d + k] * wd + sum / 2) / sum);
        to[o + 3] = (byte)((sum + 2) >> 2);
    }

    /// <summary>
    /// Multiplies each texel's colour by its alpha, every level, after the levels are made from the
    /// straight colours: the renderer draws every picture with the premultiplied blend.
    /// </summary>
    public static void Premultiply(Span<byte> data)
    {
        for (int o = 0; o + 3 < data.Length; o += 4)
        {
            int a = data[o + 3];
            if (a == 255) continue;
            data[o] = (byte)((data[o] * a + 127) / 255);
            data[o + 1] = (byte)((data[o + 1] * a + 127) / 255);
            data[o + 2] = (byte)((data[o + 2] * a + 127) / 255);
        }
    }
}
