using Raylib_cs;
using Vexlark.Engine;
using Camera = Vexlark.Engine.Camera;
using Texture = Vexlark.Engine.Texture;

namespace Vexlark.Desktop;

/// <summary>
/// Reads the drawn picture from the window's back buffer, which holds the whole frame from the end of
/// drawing until the frame is shown: where end-of-frame sequences run and where the screenshot is taken.
/// </summary>
internal sealed unsafe class ScreenCapture(Func<Letterbox> box) : IScreenReader
{
    /// <summary>The letterboxed viewport, without the bars.</summary>
    public Texture Capture()
    {
        var b = box();
        var rect = new PixelRect((int)b.X, Raylib.GetScreenHeight() - (int)(b.Y + b.Height), (int)b.Width, (int)b.Height);
        Texture? tex = null;
        ReadScreen(rect, Math.Max(1, rect.Width), Math.Max(1, rect.Height), (w, h) => tex = new Texture("screen", w, h),
            (src, row, col, count) => new ReadOnlySpan<uint>(src, count).CopyTo(tex!.Pixels.AsSpan(row * tex.Width + col, count)));
        return tex ?? new Texture("screen", 1, 1);
    }

    /// <summary>The camera's share of the letterboxed viewport, from the window's lower-left corner.</summary>
    public PixelRect CameraPixelRect(Camera camera)
    {
        var b = box();
        var inBox = NullScreenReader.ScreenShare(camera.PixelRect, (int)b.Width, (int)b.Height);
        int bottom = Raylib.GetScreenHeight() - (int)(b.Y + b.Height);
        return inBox with { X = inBox.X + (int)b.X, Y = inBox.Y + bottom };
    }

    public bool ReadPixels(PixelRect source, RgbImage into)
    {
        bool read = false;
        ReadScreen(source, into.Width, into.Height, (_, _) => read = true, (src, row, col, count) =>
        {
            var rgb = into.Pixels.AsSpan((row * into.Width + col) * 3, count * 3);
            for (int x = 0; x < count; x++)
            {
                uint p = src[x];
                rgb[x * 3] = (byte)p;
                rgb[x * 3 + 1] = (byte)(p >> 8);
                rgb[x * 3 + 2] = (byte)(p >> 16);
            }
        });
        return read;
    }

    /// <summary>
    /// Reads the screen and hands over, row by row, the part of <paramref name="source"/> that fits an image of
    /// <paramref name="width"/> x <paramref name="height"/> placed on the source's lower-left corner.
    /// </summary>
    private static void ReadScreen(PixelRect source, int width, int height, Action<int, int> begin, RowCopy copy)
    {
        // Drawing is batched: what is still waiting in the batch must reach the picture first.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0) return;
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            begin(width, height);
            int x0 = Math.Max(source.X, 0), x1 = Math.Min(source.X + Math.Min(source.Width, width), image.Width);
            int rows = Math.Min(source.Height, height);
            uint* pixels = (uint*)image.Data;
            for (int up = 0; up < rows; up++)
            {
                // Counted from the bottom on both sides; the screen image itself is stored top row first.
                int screenRow = image.Height - 1 - (source.Y + up);
                if (screenRow < 0 || screenRow >= image.Height || x1 <= x0) continue;
                copy(pixels + (long)screenRow * image.Width + x0, height - 1 - up, x0 - source.X, x1 - x0);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private delegate void RowCopy(uint* source, int imageRow, int imageColumn, int count);
}
