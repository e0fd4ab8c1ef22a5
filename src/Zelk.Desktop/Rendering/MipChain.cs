namespace Zelk.Desktop.Rendering;

/// <summary>
/// A picture's smaller copies for trilinear sampling, made on the CPU and uploaded with it. The
/// driver's own mipmap generation renders each level through its blitter: on the software
/// rasteriser the first use compiles those shaders and every level waits for the one before,
/// which made the first menu frame wait a quarter of a second for two sprites. Each level
/// averages 2x2 texels of the one above, colours weighted by their alpha so transparent texels
/// don't darken a sprite's edges; sizes halve (rounding down, at least 1) down to 1x1, as the
/// driver's would.
/// </summary>
internal static class MipChain
{
    /// <summary>How many levels a picture of this size has, itself included.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        for (int size = Math.Max(width, height); size > 1; size /= 2)
        {
            levels++;
        }

        return levels;
    }

    /// <summary>Bytes of every level of an RGBA picture of this size, back to back.</summary>
    public static int TotalBytes(int width, int height)
    {
        int total = 0;
        for (int level = 0; level < LevelCount(width, height); level++)
        {
            total += Math.Max(1, width >> level) * Math.Max(1, height >> level) * 4;
        }

        return total;
    }

    /// <summary>
    /// Writes <paramref name="rgba"/> (level 0, <paramref name="width"/> x <paramref name="height"/>
    /// RGBA) and every smaller level after it into <paramref name="into"/>, which must hold
    /// <see cref="TotalBytes"/>; returns the number of levels.
    /// </summary>
    public static int Build(ReadOnlySpan<byte> rgba, int width, int height, Span<byte> into)
    {
        int levels = LevelCount(width, height);
        int bytes = width * height * 4;
        rgba[..bytes].CopyTo(into);
        int from = 0;
        int to = bytes;
        int w = width;
        int h = height;
        for (int level = 1; level < levels; level++)
        {
            int nw = Math.Max(1, w / 2);
            int nh = Math.Max(1, h / 2);
            Halve(into.Slice(from, w * h * 4), w, h, into.Slice(to, nw * nh * 4), nw, nh);
            from = to;
            to += nw * nh * 4;
            w = nw;
            h = nh;
        }

        return levels;
    }

    private static void Halve(ReadOnlySpan<byte> source, int w, int h, Span<byte> target, int nw, int nh)
    {
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(y * 2, h - 1);
            int y1 = Math.Min((y * 2) + 1, h - 1);
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(x * 2, w - 1);
                int x1 = Math.Min((x * 2) + 1, w - 1);
                int a = ((y0 * w) + x0) * 4;
                int b = ((y0 * w) + x1) * 4;
                int c = ((y1 * w) + x0) * 4;
                int d = ((y1 * w) + x1) * 4;
                int alpha = source[a + 3] + source[b + 3] + source[c + 3] + source[d + 3];
                int o = ((y * nw) + x) * 4;
                for (int channel = 0; channel < 3; channel++)
                {
                    target[o + channel] = alpha == 0
                        ? (byte)((source[a + channel] + source[b + channel] + source[c + channel] + source[d + channel] + 2) / 4)
                        : (byte)(((source[a + channel] * source[a + 3]) + (source[b + channel] * source[b + 3])
                            + (source[c + channel] * source[c + 3]) + (source[d + channel] * source[d + 3]) + (alpha / 2)) / alpha);
                }

                target[o + 3] = (byte)((alpha + 2) / 4);
            }
        }
    }
}
