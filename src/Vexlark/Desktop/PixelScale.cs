using System.Runtime.CompilerServices;

namespace Vexlark.Desktop;

/// <summary>
/// Doubles a one-bit glyph image with the Scale2x rule: corners follow matching neighbours, so
/// diagonals come out as smooth steps instead of blocks. Three rounds turn the small built-in font
/// into outlines that stay clean when drawn large.
/// </summary>
/// <remarks>
/// Both run once, on the start-up path before the first frame, over a million pixels: they are compiled
/// fully optimised at once rather than first in the quick unoptimised form.
/// </remarks>
public static class PixelScale
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool[] Scale2x(bool[] src, int w, int h)
    {
        var dst = new bool[w * 2 * h * 2];
        int dw = w * 2;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool e = src[y * w + x];
                bool b = y > 0 && src[(y - 1) * w + x];
                bool d = x > 0 && src[y * w + x - 1];
                bool f = x < w - 1 && src[y * w + x + 1];
                bool hh = y < h - 1 && src[(y + 1) * w + x];
                bool e0 = e, e1 = e, e2 = e, e3 = e;
                if (b != hh && d != f)
                {
                    e0 = d == b ? d : e;
                    e1 = b == f ? f : e;
                    e2 = d == hh ? d : e;
                    e3 = hh == f ? f : e;
                }
                int o = y * 2 * dw + x * 2;
                dst[o] = e0; dst[o + 1] = e1; dst[o + dw] = e2; dst[o + dw + 1] = e3;
            }
        return dst;
    }

    /// <summary>
    /// Coverage as alpha (0..255) from a 3x3 box around each pixel, the box's cells beyond the edge
    /// counting as empty: a soft edge one pixel wide.
    /// </summary>
    public static byte[] Soften(bool[] src, int w, int h)
    {
        var dst = new byte[w * h];
        Soften(src, w, h, dst);
        return dst;
    }

    /// <summary>The same into <paramref name="dst"/> (its first w x h bytes), so a caller can soften straight into a bigger buffer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Soften(bool[] src, int w, int h, Span<byte> dst)
    {
        Span<byte> alphaOf = stackalloc byte[10];
        for (int on = 0; on <= 9; on++) alphaOf[on] = (byte)(on / 9f * 255f + 0.5f);
        // Each row's sums of three across, then three of those down: two additions a pixel, not nine.
        // Only three rows of sums are kept at once (the row above, this one and the one below).
        var across = new byte[3 * w];
        for (int y = -1; y < h; y++)
        {
            if (y + 1 < h) SumAcross(src, w, y + 1, across.AsSpan((y + 2) % 3 * w, w));
            if (y < 0) continue;
            // Row r's sums sit in slot (r + 1) % 3.
            var above = across.AsSpan(y % 3 * w, w);
            var here = across.AsSpan((y + 1) % 3 * w, w);
            var below = across.AsSpan((y + 2) % 3 * w, w);
            var row = dst.Slice(y * w, w);
            for (int x = 0; x < w; x++)
            {
                int on = here[x];
                if (y > 0) on += above[x];
                if (y < h - 1) on += below[x];
                row[x] = alphaOf[on];
            }
        }
    }

    private static void SumAcross(bool[] src, int w, int y, Span<byte> sums)
    {
        int row = y * w;
        for (int x = 0; x < w; x++)
        {
            int sum = src[row + x] ? 1 : 0;
            if (x > 0 && src[row + x - 1]) sum++;
            if (x < w - 1 && src[row + x + 1]) sum++;
            sums[x] = (byte)sum;
        }
    }
}
