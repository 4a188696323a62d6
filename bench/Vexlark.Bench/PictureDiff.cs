using Raylib_cs;

namespace Vexlark.Bench;

/// <summary>
/// How far two pictures of the same size differ, channel by channel (0-255): the largest difference,
/// the mean, and the share of pixels where any channel differs by more than a step a player could see.
/// Shows that a cheaper way of drawing (the glow, the text) leaves the picture as it was.
/// </summary>
public static unsafe class PictureDiff
{
    /// <summary>A channel difference up to this is below what the eye tells apart on a screen.</summary>
    private const int Visible = 8;

    public static int Run(string before, string after)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var a = Raylib.LoadImage(before);
        var b = Raylib.LoadImage(after);
        try
        {
            if (a.Width == 0 || b.Width == 0) { Console.Error.WriteLine($"picture-diff: cannot read {(a.Width == 0 ? before : after)}"); return 2; }
            if (a.Width != b.Width || a.Height != b.Height) { Console.Error.WriteLine($"picture-diff: {a.Width} x {a.Height} against {b.Width} x {b.Height}"); return 2; }
            var pa = Raylib.LoadImageColors(a);
            var pb = Raylib.LoadImageColors(b);
            int n = a.Width * a.Height, largest = 0, visible = 0;
            long sum = 0;
            for (int i = 0; i < n; i++)
            {
                int d = Math.Max(Math.Abs(pa[i].R - pb[i].R), Math.Max(Math.Abs(pa[i].G - pb[i].G), Math.Abs(pa[i].B - pb[i].B)));
                sum += Math.Abs(pa[i].R - pb[i].R) + Math.Abs(pa[i].G - pb[i].G) + Math.Abs(pa[i].B - pb[i].B);
                largest = Math.Max(largest, d);
                if (d > Visible) visible++;
            }
            Raylib.UnloadImageColors(pa);
            Raylib.UnloadImageColors(pb);
            Console.WriteLine($"{a.Width} x {a.Height}: largest channel difference {largest}, mean {sum / (3.0 * n):0.000}, " +
                $"pixels differing by more than {Visible}: {visible} ({100.0 * visible / n:0.000} %)");
            return 0;
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }
}
