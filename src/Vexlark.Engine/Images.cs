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
    public static byte[] Encode(Texture texture, string fileName)
    {
        if (!IsPng(fileName)) return Encode(MemoryMarshal.AsBytes(texture.Pixels.AsSpan()).ToArray(), texture.Width, texture.Height, ColorComponents.RedGreenBlueAlpha, fileName);
        using var bytes = new MemoryStream();
        Png.Write(bytes, MemoryMarshal.AsBytes(texture.Pixels.AsSpan()), texture.Width, texture.Height, 4);
        return bytes.ToArray();
    }

    // A PNG goes to the file as it is packed, from the pixels where they are: a screenshot's peak
    // memory is the picture alone, not it and its copies, filtered, packed and whole file.
    public static void Save(RgbImage image, string path)
    {
        if (IsPng(path)) SafeFile.WriteWhole(path, f => Png.Write(f, image.Pixels, image.Width, image.Height, 3));
        else SafeFile.WriteWhole(path, Encode(image, path));
    }

    public static void Save(Texture texture, string path)
    {
        if (IsPng(path)) SafeFile.WriteWhole(path, f => Png.Write(f, MemoryMarshal.AsBytes(texture.Pixels.AsSpan()), texture.Width, texture.Height, 4));
        else SafeFile.WriteWhole(path, Encode(texture, path));
    }

    private static byte[] Encode(byte[] pixels, int width, int height, ColorComponents components, string fileName)
    {
        using var bytes = new MemoryStream();
        if (IsPng(fileName)) Png.Write(bytes, pixels, width, height, components == ColorComponents.RedGreenBlueAlpha ? 4 : 3);
        else new ImageWriter().WriteJpg(pixels, width, height, components, bytes, JpgQuality);
        return bytes.ToArray();
    }
}

/// <summary>
/// A plain PNG writer: every row filtered by its left neighbour and packed by the runtime's zlib.
/// A screenshot comes out in a few milliseconds (the general encoder tried every filter on every
/// row and took a quarter of a second of a one-frame screenshot run). Rows are filtered one at a
/// time into the packer, so nothing but a row and the packed picture is held beside the picture.
/// </summary>
internal static class Png
{
    public static void Write(Stream to, ReadOnlySpan<byte> pixels, int width, int height, int channels)
    {
        int stride = width * channels;
        to.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;                              // bits a channel
        header[9] = (byte)(channels == 4 ? 6 : 2);  // RGBA or RGB
        Chunk(to, "IHDR", header);
        // Packed whole into one image-data chunk (a picture's few hundred kilobytes), so a file is the
        // same bytes however it is written.
        using var packed = new MemoryStream();
        using (var z = new System.IO.Compression.ZLibStream(packed, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[stride + 1];
            row[0] = 1; // "Sub": each byte less the same channel of the pixel to its left
            for (int y = 0; y < height; y++)
            {
                var line = pixels.Slice(y * stride, stride);
                for (int i = 0; i < stride; i++)
                    row[1 + i] = (byte)(line[i] - (i >= channels ? line[i - channels] : 0));
                z.Write(row);
            }
        }
        Chunk(to, "IDAT", packed.GetBuffer().AsSpan(0, (int)packed.Length));
        Chunk(to, "IEND", []);
    }

    private static void Chunk(Stream to, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        to.Write(word);
        Span<byte> name = stackalloc byte[4];
        for (int i = 0; i < 4; i++) name[i] = (byte)type[i];
        to.Write(name);
        to.Write(data);
        uint crc = Crc.Update(Crc.Update(0xFFFFFFFFu, name), data) ^ 0xFFFFFFFFu;
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        to.Write(word);
    }

    private static class Crc
    {
        private static readonly uint[] Table = Make();

        private static uint[] Make()
        {
            var t = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                uint c = n;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                t[n] = c;
            }
            return t;
        }

        public static uint Update(uint crc, ReadOnlySpan<byte> data)
        {
            foreach (byte b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return crc;
        }
    }
}
