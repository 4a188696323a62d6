using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vexlark.Desktop;

/// <summary>
/// One-channel textures drawn as white with that channel as their alpha: the font's coverage goes to
/// the driver at one byte a pixel, where grey and alpha took two. The window library loads a
/// one-channel texture as grey and opaque; the graphics library is asked here to read it the other
/// way. Where it cannot be asked (its library or the call missing, or the answer not taken), callers
/// upload grey and alpha as before.
/// </summary>
internal static unsafe class AlphaTexture
{
    private const int Texture2D = 0x0DE1, SwizzleRgba = 0x8E46, One = 1, Red = 0x1903;

    private static readonly delegate* unmanaged<int, int, int*, void> SetParameters = Find("glTexParameteriv");
    private static readonly delegate* unmanaged<int, int, int*, void> GetParameters = Find("glGetTexParameteriv");

    private static delegate* unmanaged<int, int, int*, void> Find(string name)
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        return NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var f)
            ? (delegate* unmanaged<int, int, int*, void>)f
            : null;
    }

    /// <summary>
    /// Uploads <paramref name="coverage"/> (<paramref name="mipmaps"/> levels, each after the one before)
    /// as a white texture with that coverage as alpha; false, with nothing left in the driver, where the
    /// graphics library does not read one channel as alpha.
    /// </summary>
    public static bool TryLoad(byte[] coverage, int width, int height, int mipmaps, out Texture2D texture)
    {
        texture = default;
        if (SetParameters == null || GetParameters == null) return false;
        fixed (byte* p = coverage)
            texture = Raylib.LoadTextureFromImage(new Image { Data = p, Width = width, Height = height, Mipmaps = mipmaps, Format = PixelFormat.UncompressedGrayscale });
        if (texture.Id == 0) return false;
        int* swizzle = stackalloc int[] { One, One, One, Red };
        int* read = stackalloc int[4];
        Rlgl.EnableTexture(texture.Id);
        SetParameters(Texture2D, SwizzleRgba, swizzle);
        GetParameters(Texture2D, SwizzleRgba, read);
        Rlgl.DisableTexture();
        if (new ReadOnlySpan<int>(read, 4).SequenceEqual(new ReadOnlySpan<int>(swizzle, 4))) return true;
        Raylib.UnloadTexture(texture);
        texture = default;
        return false;
    }
}
