/*
 * Takes the score sticker from a press to a saved image file, and checks the image writer by
 * decoding what it wrote. `Scene` builds a small runtime whose data path is a temporary directory,
 * a test calls `ShareTo`, and `UntilSaved` steps frames until the capture sequence has ended; the
 * photo, file, status label and log are only read after that. Tests that care about the pixels or
 * the moment of the read put a `PaintingScreen` in place of the runtime's own screen reader. The
 * last two tests need no scene and call `ImageFile.Save` directly.
 */
using System.Numerics;
using StbImageSharp;
using Vexlark.Engine;
using Vexlark.Game.Records;

namespace Vexlark.Tests.Game.Records;

public sealed class StickerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case starts with its
    /// own empty directory. The checks that exactly one file is left depend on that.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("vexlark-sticker-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A screen that paints every read in its own grey and notes where the score image was at that moment.</summary>
    private sealed class PaintingScreen(PixelRect camera) : IScreenReader
    {
        public readonly List<Vector2> ScoreImageAtRead = new();
        /// <summary>
        /// Has to be set before the first read, and can only be set after `Scene` returns, because
        /// the scene is given the screen while it is being built.
        /// </summary>
        public GameObject? ScoreImage;
        public Texture Capture() => new("screen", 1, 1);
        public PixelRect CameraPixelRect(Camera c) => camera;
        public bool ReadPixels(PixelRect source, RgbImage into)
        {
            ScoreImageAtRead.Add(ScoreImage!.Transform.LocalPosition);
            // The read was counted just above, so the first one paints 40 and the second 80. One
            // byte of a picture therefore tells which read it came from; a seventh read would go
            // past 255.
            Array.Fill(into.Pixels, (byte)(40 * ScoreImageAtRead.Count));
            return true;
        }
    }

    private (Runtime Rt, Instagram Share, GameObject ScoreImage, UIText Status) Scene(string? dataPath = null, IScreenReader? screen = null)
    {
        var rt = new Runtime(PreferenceStore.InMemory(), 1, dataPath: dataPath ?? _dir);
        if (screen != null) rt.ScreenReader = screen;
        Instagram share = null!;
        GameObject scoreImage = null!;
        UIText status = null!;
        // The locals are filled in inside the callback, so the return below relies on `Build`
        // having run it before it comes back.
        rt.Build(() =>
        {
            var cam = rt.CreateObject("Main Camera");
            cam.AddComponent<Camera>();
            var canvas = rt.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            scoreImage = rt.CreateObject("ScoreImage", canvas);
            // Starts where the capture is expected to leave the image, so a test that wants
            // another starting place has to move it itself.
            scoreImage.Transform.LocalPosition = Instagram.OutOfView;
            status = rt.CreateObject("ShareStatus", canvas).AddComponent<UIText>();
            share = canvas.AddComponent<Instagram>();
            share.screenshotScoreCamera = cam;
            share.scoreImage = scoreImage;
            share.shareStatus = status;
        });
        return (rt, share, scoreImage, status);
    }

    /// <summary>Frames until every capture has been saved; saving runs beside the game, so this waits in real time.</summary>
    internal static void UntilSaved(Runtime rt, Instagram share)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The condition is checked after the body, so at least one frame passes however quickly
        // the sequence ends.
        do
        {
            // The limit is in real seconds, not frames: a save that hangs fails here with a
            // message instead of looping for good.
            Assert.True(clock.Elapsed.TotalSeconds < 20, "the sticker was never saved");
            rt.Frame(0.02f);
            Thread.Sleep(1);
        } while (share.IsRunning(nameof(Instagram.CreateSticker)));
    }

    /// <summary>
    /// A third of 1920 is 640 and of 960 is 320. The 1921 case gives 640.33, which must still come
    /// out as 640 rows.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 640)]
    [InlineData(1080, 1921, 640)]
    [InlineData(540, 960, 320)]
    public void The_headless_sticker_is_the_lowest_third_of_the_view_in_size_and_says_it_has_no_pixels(int w, int h, int stickerHeight)
    {
        // No screen is passed, so the runtime keeps its own reader, which has no pixels to give.
        // The sticker must still be made in the right size and saved.
        var (rt, share, _, status) = Scene();
        rt.Screen.Width = w;
        rt.Screen.Height = h;
        share.ShareTo();
        UntilSaved(rt, share);
        Assert.Equal((w, stickerHeight), (share.photo!.Width, share.photo.Height));
        Assert.Single(rt.Log.Lines, l => l.StartsWith("No screen pixels"));
        Assert.Contains($"Sticker camera pixel rect: (0, 0, {w}, {h})", rt.Log.Lines);
        var file = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(_dir, Instagram.SharingStickerName)));
        Assert.Equal((w, stickerHeight), (file.Width, file.Height));
        Assert.Equal(Instagram.SavedText, status.Text);
    }

    /// <summary>
    /// The three starts differ so that the result cannot depend on where the image stood when the
    /// button was pressed.
    /// </summary>
    [Theory]
    [InlineData(-2000f, -960f)]
    [InlineData(0f, -960f)]
    [InlineData(310f, 42f)]
    public void The_score_image_is_in_view_for_the_read_and_out_of_view_after_it(float x, float y)
    {
        var screen = new PaintingScreen(new PixelRect(0, 0, 90, 160));
        var (rt, share, scoreImage, _) = Scene(screen: screen);
        screen.ScoreImage = scoreImage;
        scoreImage.Transform.LocalPosition = new Vector2(x, y);
        share.ShareTo();
        UntilSaved(rt, share);
        // Comparing the whole list checks two things: there was one read, and the image stood at
        // `InView` when it happened.
        Assert.Equal([Instagram.InView], screen.ScoreImageAtRead);
        Assert.Equal(Instagram.OutOfView, scoreImage.Transform.LocalPosition);
    }

    [Fact]
    public void Two_presses_in_one_frame_make_two_stickers_and_the_last_one_stays()
    {
        var screen = new PaintingScreen(new PixelRect(0, 0, 90, 160));
        var (rt, share, scoreImage, status) = Scene(screen: screen);
        screen.ScoreImage = scoreImage;
        // No frame runs between the presses, so the second arrives before the first capture has
        // had a frame to go on.
        share.ShareTo();
        share.ShareTo();
        UntilSaved(rt, share);
        Assert.Equal(2, screen.ScoreImageAtRead.Count);
        // 80 is the grey of the second read (40 * 2), so both the photo in memory and the file
        // below must hold the later picture.
        Assert.All(share.photo!.Pixels, b => Assert.Equal(80, b));
        var file = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(_dir, Instagram.SharingStickerName)), ColorComponents.RedGreenBlue);
        // The view is 160 high and a third of that is 53.33, so the sticker has 53 rows.
        Assert.Equal((90, 53), (file.Width, file.Height));
        Assert.All(file.Data, b => Assert.Equal(80, b));
        Assert.Equal(Instagram.SavedText, status.Text);
        // Both stickers go to the same name, and no half-written or temporary file may stay beside
        // it.
        Assert.Equal([Instagram.SharingStickerName], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_sticker_that_cannot_be_written_says_so_on_the_panel_and_in_one_log_line()
    {
        // An ordinary file stands where the data folder should be, so nothing can be created
        // beneath it and the save has to fail.
        string blocked = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocked, "");
        var (rt, share, scoreImage, status) = Scene(dataPath: blocked);
        share.ShareTo();
        UntilSaved(rt, share);
        Assert.StartsWith(Instagram.FailedText, status.Text);
        // The label must carry more than the fixed text, so some detail of the failure has to
        // follow it.
        Assert.True(status.Text.Length > Instagram.FailedText.Length);
        Assert.Single(rt.Log.Lines, l => l.StartsWith(Instagram.FailedText));
        Assert.Equal(Instagram.OutOfView, scoreImage.Transform.LocalPosition);
    }

    [Theory]
    [InlineData("sticker.png", true)]
    [InlineData("shot.PNG", true)]
    [InlineData("sticker.jpg", false)]
    [InlineData("sticker", false)]
    public void Images_are_written_as_PNG_by_a_png_ending_and_as_JPG_otherwise(string name, bool png)
    {
        // Each pixel is a 32-bit number with red in its lowest byte. On a little-endian machine
        // 0x8000FF00 lies in memory as 00 FF 00 80, which is red 0, green 255, blue 0, alpha 128,
        // the order the decoder returns.
        var texture = new Texture("t", 3, 2, [0xFF0000FF, 0x8000FF00, 0xFFFF0000, 0xFFFFFFFF, 0x00000000, 0xFF123456]);
        string path = Path.Combine(_dir, name);
        ImageFile.Save(texture, path);
        var bytes = File.ReadAllBytes(path);
        // The content is judged by its leading signature bytes, not by the name, so a JPG saved
        // under a png ending would be caught.
        Assert.Equal(png, bytes.AsSpan(0, 4).SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }));
        Assert.Equal(!png, bytes.AsSpan(0, 3).SequenceEqual(new byte[] { 0xFF, 0xD8, 0xFF }));
        var decoded = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((3, 2), (decoded.Width, decoded.Height));
        // Only PNG is compared byte for byte, since JPG is lossy and has no alpha.
        if (png) Assert.Equal(System.Runtime.InteropServices.MemoryMarshal.AsBytes(texture.Pixels.AsSpan()).ToArray(), decoded.Data);
        Assert.Single(Directory.GetFiles(_dir));
    }

    /// <summary>A screenshot (three bytes a pixel, every value of a byte somewhere) comes back from its PNG byte for byte.</summary>
    [Fact]
    public void An_RGB_picture_comes_back_from_its_PNG_byte_for_byte()
    {
        var image = new RgbImage(37, 11);
        // The fixed seed gives the same 37 * 11 * 3 = 1221 bytes on each run. A row is 111 bytes,
        // not a multiple of four, so a writer that padded rows would be found out.
        new Random(5).NextBytes(image.Pixels);
        string path = Path.Combine(_dir, "shot.png");
        ImageFile.Save(image, path);
        var decoded = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        Assert.Equal((37, 11), (decoded.Width, decoded.Height));
        Assert.Equal(image.Pixels, decoded.Data);
    }
}
