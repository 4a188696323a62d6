using System.Runtime.InteropServices;

namespace Vexlark.Desktop;

/// <summary>
/// Whether a desktop session is there to open a window on. The window library talks X11 (Wayland
/// desktops provide it through XWayland), and it crashes rather than fails when the X server named
/// by DISPLAY cannot be reached, so the host asks the X library first.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage =
        "vexlark: no display to open the window on; start the game from a desktop session, or simulate it with --headless --frames N.";

    /// <summary>The cheap test: a desktop session names its display in the environment.</summary>
    public static bool DisplayNamed(Func<string, string?> env)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrWhiteSpace(env("DISPLAY")) || !string.IsNullOrWhiteSpace(env("WAYLAND_DISPLAY"));
    }

    public static bool HasDisplay()
    {
        if (!DisplayNamed(Environment.GetEnvironmentVariable)) return false;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return XServerAnswers();
    }

    private static unsafe bool XServerAnswers()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return false;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)) return false;
            nint display = ((delegate* unmanaged<nint, nint>)open)(0);
            if (display == 0) return false;
            ((delegate* unmanaged<nint, int>)close)(display);
            return true;
        }
        finally
        {
            // Unloaded again: the window library must make the first call into a fresh X library (it
            // asks it for thread safety first). Left loaded with a display opened and closed here,
            // the window's opening crashed now and then.
            NativeLibrary.Free(x11);
        }
    }
}
