using System.Runtime.InteropServices;

namespace Vexlark.Desktop;

/// <summary>
/// Errors the X server reports about our requests. The X library's own handler prints five lines and
/// ends the process, which is what happens when another program destroys our window (`xdotool
/// windowclose`, a crashed window manager): the next drawing call names a window that is gone. Here
/// a vanished window becomes a clean quit with the saves intact, and any other error one log line.
/// </summary>
internal static unsafe class XErrors
{
    private const byte BadWindow = 3, BadDrawable = 9;
    private static volatile bool _windowGone;
    private static volatile int _otherError;

    /// <summary>A request named our window after it was destroyed: it is gone.</summary>
    public static bool WindowGone => _windowGone;

    /// <summary>The code of the first error that was not about a vanished window, 0 if none.</summary>
    public static int OtherError => _otherError;

    private static nint _set;

    /// <summary>
    /// Puts our handler in place of the X library's. Called before the window opens, after, and at
    /// every poll: the window library swaps in handlers of its own around some of its calls, and a
    /// window destroyed while the X library's own handler stood would end the process.
    /// </summary>
    public static void Install()
    {
        if (_set == 0)
        {
            if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
            if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return;
            if (!NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out _set)) return;
        }
        ((delegate* unmanaged<delegate* unmanaged<nint, byte*, int>, nint>)_set)(&OnError);
    }

    // XErrorEvent: int type; Display *display; XID resourceid; unsigned long serial; unsigned char error_code @32.
    [UnmanagedCallersOnly]
    private static int OnError(nint display, byte* error)
    {
        byte code = error[32];
        if (code is BadWindow or BadDrawable) _windowGone = true;
        else if (_otherError == 0) _otherError = code;
        return 0;
    }
}
