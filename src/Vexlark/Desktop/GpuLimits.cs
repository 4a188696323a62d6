using System.Runtime.InteropServices;

namespace Vexlark.Desktop;

/// <summary>
/// The largest picture the graphics driver can draw, asked of it once its context is current. A
/// window made larger than this (a window manager obeying a script, `xdotool windowsize 32767 32767`)
/// takes the driver past its buffers and the process dies, so the host keeps the window within it.
/// </summary>
internal static unsafe class GpuLimits
{
    private const int GL_MAX_TEXTURE_SIZE = 0x0D33, GL_MAX_VIEWPORT_DIMS = 0x0D3A;
    /// <summary>Used when the driver cannot be asked: what every desktop driver of the last decade draws.</summary>
    public const int Assumed = 8192;
    private static readonly string[] GlLibraries = { "libGL.so.1", "libOpenGL.so.0", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" };

    /// <summary>The longest side, in pixels, of a window or offscreen picture the driver takes.</summary>
    public static int LargestSide()
    {
        int* viewport = stackalloc int[2];
        foreach (string name in GlLibraries)
        {
            if (!NativeLibrary.TryLoad(name, out var gl)) continue;
            if (!NativeLibrary.TryGetExport(gl, "glGetIntegerv", out var get)) continue;
            var getIntegerv = (delegate* unmanaged<int, int*, void>)get;
            int texture = 0;
            viewport[0] = viewport[1] = 0;
            getIntegerv(GL_MAX_TEXTURE_SIZE, &texture);
            getIntegerv(GL_MAX_VIEWPORT_DIMS, viewport);
            int side = Math.Min(texture, Math.Min(viewport[0], viewport[1]));
            if (side > 0) return side;
        }
        return Assumed;
    }
}
