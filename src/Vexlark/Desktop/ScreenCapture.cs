using Raylib_cs;
using Texture = Vexlark.Engine.Texture;

namespace Vexlark.Desktop;

/// <summary>
/// Reads the drawn picture (the letterboxed viewport, without the bars) into a texture. The window's
/// back buffer holds the whole frame from the end of drawing until the frame is shown, which is
/// where end-of-frame sequences run and where the screenshot is taken.
/// </summary>
internal sealed unsafe class ScreenCapture(Func<Letterbox> box) : Engine.IScreenReader
{
    public Texture Capture()
    {
        // Drawing is batched: what is still waiting in the batch must reach the picture first.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0) return new Texture("screen", 1, 1);
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            var b = box();
            int x0 = Math.Clamp((int)b.X, 0, image.Width - 1), y0 = Math.Clamp((int)b.Y, 0, image.Height - 1);
            int w = Math.Clamp((int)b.Width, 1, image.Width - x0), h = Math.Clamp((int)b.Height, 1, image.Height - y0);
            if (b.Width <= 0 || b.Height <= 0) { x0 = y0 = 0; w = image.Width; h = image.Height; }
            var tex = new Texture("screen", w, h);
            uint* src = (uint*)image.Data;
            for (int y = 0; y < h; y++)
                new ReadOnlySpan<uint>(src + (long)(y0 + y) * image.Width + x0, w).CopyTo(tex.Pixels.AsSpan(y * w, w));
            return tex;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
