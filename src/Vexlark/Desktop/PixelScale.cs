namespace Vexlark.Desktop;

/// <summary>
/// Doubles a one-bit glyph image with the Scale2x rule: corners follow matching neighbours, so
/// diagonals come out as smooth steps instead of blocks. Three rounds turn the small built-in font
/// into outlines that stay clean when drawn large.
/// </summary>
public static class PixelScale
{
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

    /// <summary>Coverage in 0..1 from a 3x3 box around each pixel: a soft edge one pixel wide.</summary>
    public static float[] Soften(bool[] src, int w, int h)
    {
        var dst = new float[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int n = 0, on = 0;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int xx = x + dx, yy = y + dy;
                        if (xx < 0 || yy < 0 || xx >= w || yy >= h) { n++; continue; }
                        n++;
                        if (src[yy * w + xx]) on++;
                    }
                dst[y * w + x] = on / (float)n;
            }
        return dst;
    }
}
