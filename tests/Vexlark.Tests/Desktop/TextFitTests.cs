using Vexlark.Desktop;

namespace Vexlark.Tests.Desktop;

/// <summary>A label's text is drawn inside its box: a line too wide for it comes out smaller, never larger.</summary>
public class TextFitTests
{
    [Theory]
    [InlineData(64f, 500f, 250f, 32f)]   // twice as wide as its box: half the size
    [InlineData(64f, 200f, 250f, 64f)]   // fits: as it is, not enlarged to fill the box
    [InlineData(64f, 250f, 250f, 64f)]   // exactly the box's width
    [InlineData(64f, 500f, 0f, 64f)]     // a box without width draws the text as it is
    [InlineData(64f, 0f, 250f, 64f)]     // empty text
    public void A_line_too_wide_for_its_box_is_drawn_smaller(float size, float textWidth, float boxWidth, float expected) =>
        Assert.Equal(expected, GlyphFont.FitToWidth(size, textWidth, boxWidth), 3);
}
