using System.Numerics;
using Vexlark.Desktop;

namespace Vexlark.Tests.Desktop;

public class LetterboxTests
{
    [Theory]
    // window w, h, aspect -> viewport x, y, w, h
    [InlineData(540, 960, 9f / 16f, 0, 0, 540, 960)]       // the start size fits exactly
    [InlineData(1280, 960, 9f / 16f, 370, 0, 540, 960)]    // wide window: bars left and right
    [InlineData(540, 1200, 9f / 16f, 0, 120, 540, 960)]    // tall window: bars above and below
    [InlineData(1920, 1080, 9f / 16f, 656, 0, 608, 1080)]  // fullscreen on a landscape monitor
    [InlineData(540, 960, 0.5f, 30, 0, 480, 960)]          // the 1:2 fit inside the start window
    [InlineData(541, 961, 9f / 16f, 0, 0, 541, 961)]       // odd sizes stay whole pixels
    [InlineData(700, 961, 9f / 16f, 79, 0, 541, 961)]      // ... and the bars even
    public void Fit_keeps_the_camera_aspect_centred(int ww, int wh, float aspect, float x, float y, float w, float h)
    {
        var box = Letterbox.Fit(ww, wh, aspect);
        Assert.Equal((x, y, w, h), (box.X, box.Y, box.Width, box.Height));
        Assert.True(box.X + box.Width <= ww && box.Y + box.Height <= wh);
    }

    [Theory]
    [InlineData(0, 960)]
    [InlineData(540, 0)]
    public void A_minimised_window_has_an_empty_viewport(int ww, int wh)
    {
        var box = Letterbox.Fit(ww, wh, 9f / 16f);
        Assert.Equal(0f, box.Width * box.Height);
        Assert.Equal(Vector2.Zero, box.WindowToCanvas(new Vector2(10, 10)));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_broken_aspect_falls_back_to_portrait(float aspect)
    {
        var box = Letterbox.Fit(1280, 960, aspect);
        Assert.Equal(540f, box.Width);
    }

    [Theory]
    // window point in a 1280 x 960 window with side bars -> canvas point
    [InlineData(640, 480, 0, 0)]        // centre
    [InlineData(370, 0, -540, 960)]     // top-left corner of the picture
    [InlineData(910, 960, 540, -960)]   // bottom-right corner
    [InlineData(100, 480, -1080, 0)]    // in the left bar: beyond the canvas edge, still mapped
    public void Window_pixels_map_to_canvas_units_through_the_bars(float wx, float wy, float cx, float cy)
    {
        var box = Letterbox.Fit(1280, 960, 9f / 16f);
        var c = box.WindowToCanvas(new Vector2(wx, wy));
        Assert.Equal(cx, c.X, 3);
        Assert.Equal(cy, c.Y, 3);
        var back = box.CanvasToViewport(c) + new Vector2(box.X, box.Y);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
    }

    [Fact]
    public void World_units_map_to_pixels_with_y_up_and_the_camera_at_the_centre()
    {
        // Camera size 5 on a 540 x 960 picture: 96 pixels per unit.
        var view = new WorldView(new Vector2(1, 0), 5f, 540, 960);
        Assert.Equal(96f, view.Scale);
        Assert.Equal(new Vector2(270, 480), view.ToPixels(new Vector2(1, 0)));
        Assert.Equal(new Vector2(270 - 96 * 3.5f, 0), view.ToPixels(new Vector2(-2.5f, 5)));
        Assert.Equal(new Vector2(270 + 96, 960), view.ToPixels(new Vector2(2, -5)));
    }
}
