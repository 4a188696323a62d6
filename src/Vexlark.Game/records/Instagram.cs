using System.Numerics;
using Vexlark.Engine;

namespace Vexlark.Game.Records;

/// <summary>
/// The share button's sticker: the score image is brought into the camera's view for one frame, the
/// lowest third of that view is copied from the screen into <see cref="photo"/>, and the score image
/// goes back out of view. The sticker is then kept as "sticker.png" in the data folder, and the panel
/// says whether that worked.
/// </summary>
public sealed class Instagram : Component
{
    public const string SharingStickerName = "sticker.png";
    public const string SavedText = "Saved " + SharingStickerName;
    public const string FailedText = "Failed to share ";
    public static readonly Vector2 InView = new(0f, -960f);
    public static readonly Vector2 OutOfView = new(-2000f, -960f);

    /// <summary>The object whose camera's view is copied.</summary>
    public GameObject? screenshotScoreCamera;
    /// <summary>The score image that the sticker shows.</summary>
    public GameObject? scoreImage;
    /// <summary>Where the panel says how the share went (may be absent).</summary>
    public UIText? shareStatus;

    /// <summary>The last sticker captured: RGB, 8 bits a channel.</summary>
    public RgbImage? photo;

    public string StickerPath => Path.Combine(Runtime.DataPath, SharingStickerName);

    /// <summary>The share button. Each press makes its own sticker; the last one finished stays.</summary>
    public void ShareTo() => StartCoroutine(CreateSticker());

    public IEnumerator<Wait> CreateSticker()
    {
        if (scoreImage != null)
        {
            scoreImage.GetComponent<StickerCard>()?.Fill();
            scoreImage.Transform.LocalPosition = InView;
        }
        // The frame with the score image in view has been drawn by now.
        yield return Wait.EndOfFrame;
        var camera = screenshotScoreCamera?.GetComponent<Camera>() ?? Runtime.MainCamera;
        var screen = Runtime.ScreenReader;
        var rect = camera != null ? screen.CameraPixelRect(camera) : new PixelRect(0, 0, Runtime.Screen.Width, Runtime.Screen.Height);
        // A minimised window has no pixels at all; the sticker still gets a size of its own.
        var image = new RgbImage(Math.Max(1, rect.Width), Math.Max(1, rect.Height / 3));
        LogLine($"Sticker camera pixel rect: ({rect.X}, {rect.Y}, {rect.Width}, {rect.Height})");
        if (!screen.ReadPixels(rect, image)) LogLine($"No screen pixels on this host: the {image.Width} x {image.Height} sticker is blank.");
        if (scoreImage != null) scoreImage.Transform.LocalPosition = OutOfView;
        photo = image;
        // Encoding takes tens of milliseconds: it runs beside the game, which goes on drawing.
        var saved = SaveSticker(image);
        yield return Wait.Until(() => saved.IsCompleted);
        string status = saved.Result;
        if (status != SavedText) LogLine(status);
        if (shareStatus != null) shareStatus.Text = status;
    }

    private Task<string>? _lastSave;

    /// <summary>
    /// Writes a sticker to "sticker.png" in the data folder (PNG for that ending, JPG for another) through a
    /// temporary file and a rename, after any save still under way, so the last sticker made is the one kept.
    /// The result is the panel's text: "Saved sticker.png", or "Failed to share " and the error.
    /// </summary>
    public Task<string> SaveSticker(RgbImage image)
    {
        string path = StickerPath;
        var before = _lastSave ?? Task.FromResult("");
        return _lastSave = before.ContinueWith(_ =>
        {
            try
            {
                ImageFile.Save(image, path);
                return SavedText;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                return FailedText + e.Message;
            }
        }, TaskScheduler.Default);
    }
}
