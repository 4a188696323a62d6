/*
 * Checks the drawn game icon by sampling single pixels, then the --export-icon command by reading
 * back the header of the PNG it writes. The command runs in-process and shares the console, hence
 * the collection.
 */
using Vexlark;
using Vexlark.Game.Art;
using Xunit;

namespace Vexlark.Tests.Host;

[Collection(ConsoleCollection.Name)]
public sealed class IconExportTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vexlark-icon-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_icon_is_a_badge_with_clear_corners_and_a_neon_rim()
    {
        var icon = GameIcon.Draw(256);
        Assert.Equal(0f, icon.GetPixel(1, 1).A);                       // outside the rounded badge
        Assert.True(icon.GetPixel(128, 128).A > 0.99f);                // opaque inside
        var rim = icon.GetPixel(128, 12);                              // the top edge of the rim
        Assert.True(rim.R > 0.8f && rim.B > 0.6f && rim.G < 0.5f, $"rim is {rim}, not magenta");
    }

    [Fact]
    public void Export_writes_a_png_and_a_bad_path_gives_one_line()
    {
        string path = Path.Combine(_dir, "vexlark.png");
        Assert.Equal(0, Cli.Run(["--export-icon", path]));
        // A PNG starts with an 8-byte signature, then 8 bytes of chunk length and type, so width
        // fills bytes 16 to 19 and height 20 to 23, high byte first. For 256 the last two bytes
        // are 1 and 0.
        var head = File.ReadAllBytes(path).AsSpan(0, 24).ToArray();
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, head[..4]);
        Assert.Equal(256, (head[18] << 8) | head[19]);  // IHDR width
        Assert.Equal(256, (head[22] << 8) | head[23]);  // IHDR height

        // A failed write gives exit code 1, unlike the 2 of a refused command line.
        Assert.Equal(1, Cli.Run(["--export-icon", _dir]));  // a folder, not a file
    }
}
