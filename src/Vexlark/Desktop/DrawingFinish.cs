using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vexlark.Desktop;

/// <summary>
/// Has the graphics driver finish the frame drawn so far, so that the wait for the frame's slot
/// comes after the drawing and the frame is shown the moment the slot comes (a software driver draws
/// only when told to finish or show, so without this the drawing's own time would fall after the wait).
/// Where the system's OpenGL library or its finish call cannot be found, it hands the batch over and
/// returns: the frame is still drawn when shown.
/// </summary>
internal static unsafe class DrawingFinish
{
    private static readonly delegate* unmanaged<void> GlFinish = Find();

    private static delegate* unmanaged<void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFinish", out var f))
                return (delegate* unmanaged<void>)f;
        return null;
    }

    public static void Now()
    {
        Rlgl.DrawRenderBatchActive();
        if (GlFinish != null) GlFinish();
    }
}
