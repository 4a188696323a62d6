/*
 * Pins down how a saved window place is repaired against the screens now present, and how it is
 * written as text. The layout table pairs each saved place with the one expected back, under a
 * minimum size of 180 by 320. The text cases parse a line and, where that succeeds, format it
 * again and expect the same characters.
 */
using Vexlark.Desktop;
using Xunit;

namespace Vexlark.Tests.Desktop;

public sealed class WindowGeometryTests
{
    /// <summary>
    /// Side by side: Right begins at x 1920, where Left ends, and is the taller of the two.
    /// </summary>
    private static readonly ScreenArea Left = new(0, 0, 1920, 1080), Right = new(1920, 0, 2560, 1440);

    /// <summary>
    /// Each row is a label, the screens, the saved place and the expected one. Centring halves the
    /// spare room: 700 by 1000 on Left gives (1920 - 700) / 2 = 610 and (1080 - 1000) / 2 = 40. The
    /// sliver case shows only 20 pixels, from 1900 to 1920, so it is centred too.
    /// </summary>
    public static TheoryData<string, ScreenArea[], WindowPlacement, WindowPlacement> Layouts => new()
    {
        { "kept as it was on one screen", [Left], new(100, 50, 540, 960, false), new(100, 50, 540, 960, false) },
        { "kept on the second screen", [Left, Right], new(2500, 200, 700, 1200, false), new(2500, 200, 700, 1200, false) },
        { "the second screen unplugged: centred on the first", [Left], new(2500, 200, 700, 1000, false), new(610, 40, 700, 1000, false) },
        { "taller than any screen: shrunk, centred", [Left], new(3000, 3000, 540, 1900, false), new(690, 0, 540, 1080, false) },
        { "a sliver on screen counts as off it", [Left], new(1900, 100, 540, 960, false), new(690, 60, 540, 960, false) },
        { "the title bar above the screen top is brought down", [Left], new(100, -300, 540, 960, false), new(100, 0, 540, 960, false) },
        { "straddling two screens stays where it is", [Left, Right], new(1700, 100, 540, 960, false), new(1700, 100, 540, 960, false) },
        { "too small is grown to the minimum", [Left], new(10, 10, 20, 20, false), new(10, 10, 180, 320, false) },
        { "no place saved: the desktop places it", [Left], new(null, null, 540, 960, true), new(null, null, 540, 960, true) },
        { "no screens known: size kept, place left to the desktop", [], new(5000, 5000, 540, 960, false), new(null, null, 540, 960, false) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_saved_window_is_never_placed_off_every_screen(string _, ScreenArea[] screens, WindowPlacement saved, WindowPlacement expected) =>
        Assert.Equal(expected, WindowGeometry.Sanitise(saved, screens, 180, 320));

    /// <summary>
    /// A readable line has five fields: x, y, width, height and a flag of 0 or 1. The position is
    /// two whole numbers or two dashes, not one of each, and a number too large for an int is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("100 -20 540 960 0", true)]
    [InlineData("- - 540 960 1", true)]
    [InlineData("", false)]
    [InlineData("100 20 540 960", false)]
    [InlineData("100 20 540 960 2", false)]
    [InlineData("100 - 540 960 0", false)]
    [InlineData("1e3 20 540 960 0", false)]
    [InlineData("100 20 wide 960 0", false)]
    [InlineData("99999999999 20 540 960 0", false)]
    public void The_saved_place_round_trips_and_anything_else_means_none(string text, bool readable)
    {
        var p = WindowGeometry.Parse(text);
        Assert.Equal(readable, p != null);
        if (p is WindowPlacement placed) Assert.Equal(text, WindowGeometry.Format(placed));
    }
}
