using System.Numerics;
using Raylib_cs;
using Vexlark.Desktop;

namespace Vexlark.Tests.Desktop;

/// <summary>
/// A region is read nearest only where that gives the very colours smoothing gives: one texel a
/// pixel, every pixel's centre on a texel's centre. Anything else (scaled, off by part of a pixel)
/// must stay smoothed or the picture changes.
/// </summary>
public class TexelForPixelTests
{
    [Theory]
    // source x, y, w, h | destination x, y, w, h | origin x, y -> read nearest
    [InlineData(2, 2, 540, 960, 270, 480, 540, 960, 270, 480, true)]             // the menu's sky
    [InlineData(2, 2, -540, 960, 270, 480, 540, 960, 270, 480, true)]            // mirrored, still texel for pixel
    [InlineData(2, 2, 540, 960, 270, 480, 539.9999f, 960, 270, 480, true)]       // a rounding error of the scale
    [InlineData(582, 2, 576, 260, 822.8f, 777.6f, 552.96f, 249.6f, 276.48f, 124.8f, false)] // a city layer, scaled
    [InlineData(2, 2, 540, 960, 270.5f, 480, 540, 960, 270, 480, false)]         // half a pixel off
    [InlineData(2, 2, 540, 960, 270, 480.25f, 540, 960, 270, 480, false)]        // a quarter pixel off, down
    [InlineData(2.5f, 2, 540, 960, 270, 480, 540, 960, 270, 480, false)]         // the source between texels
    public void Nearest_only_where_it_reads_what_smoothing_reads(float sx, float sy, float sw, float sh,
        float dx, float dy, float dw, float dh, float ox, float oy, bool nearest)
    {
        var src = new Rectangle(sx, sy, sw, sh);
        var dest = new Rectangle(dx, dy, dw, dh);
        Assert.Equal(nearest, ScenePainter.TexelForPixel(src, dest, new Vector2(ox, oy)));
    }
}
