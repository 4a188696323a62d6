using System.Runtime.InteropServices;
using StbImageWriteSharp;

namespace Vexlark.Engine;

/// <summary>A rectangle of whole pixels on the screen, counted from its lower-left corner (y up).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>An RGB image of 8 bits a channel (3 bytes a pixel, no alpha, no mipmaps), row 0 at the top.</summary>
public sealed class RgbImage
{
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    public RgbImage(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "An image needs a positive size.");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 3];
    }
}

/// <summary>
/// Writes images to files: PNG for a name ending in ".png", JPG for any other ending. The file is
/// written beside its final place and renamed over it, so a crash never leaves half a picture.
/// </summary>
public static class ImageFile
{
    public const int JpgQuality = 90;

    public static bool IsPng(string fileName) => fileName.EndsWith(".png", StringComparison.OrdinalIgnoreCase);

    public static byte[] Encode(RgbImage image, string fileName) =>
        Encode(image.Pixels, image.Width, image.Height, ColorComponents.RedGreenBlue, fileName);

    /// <summary>A texture keeps its alpha in a PNG; a JPG has none.</summary>
    public static byte[] Encode(Texture texture, string fileName) =>
        Encode(MemoryMarshal.AsBytes(texture.Pixels.AsSpan()).ToArray(), texture.Width, texture.Height, ColorComponents.RedGreenBlueAlpha, fileName);

    public static void Save(RgbImage image, string path) => SafeFile.WriteWhole(path, Encode(image, path));
    public static void Save(Texture texture, string path) => SafeFile.WriteWhole(path, Encode(texture, path));

    private static byte[] Encode(byte[] pixels, int width, int height, ColorComponents components, string fileName)
    {
        using var bytes = new MemoryStream();
        var writer = new ImageWriter();
        if (IsPng(fileName)) writer.WritePng(pixels, width, height, components, bytes);
        else writer.WriteJpg(pixels, width, height, components, bytes, JpgQuality);
        return bytes.ToArray();
    }
}
