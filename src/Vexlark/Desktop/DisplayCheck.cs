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
        using var held = Hold();
        return held != null;
    }

    /// <summary>
    /// A connection to the X server, to be held until the window library has made its own; null when
    /// no server answers. An X server whose last client leaves resets itself (a virtual screen, a
    /// kiosk's bare server), and a connection made while it resets is cut off: the window library's,
    /// made just after a check that had already let go, was, now and then on a busy machine, and the
    /// library then crashed opening the window. Held across the opening, the server never sees its
    /// last client go.
    /// </summary>
    public static DisplayHold? Hold()
    {
        if (!DisplayNamed(Environment.GetEnvironmentVariable)) return null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return DisplayHold.None;
        return DisplayHold.Open();
    }
}

/// <summary>An open X connection of the display check's own; disposing it closes it.</summary>
public sealed unsafe class DisplayHold : IDisposable
{
    internal static readonly DisplayHold None = new(0, 0, 0);

    private const int ConnectionReset = 104, TryAgain = 11;
    /// <summary>How long a server in the middle of a reset (the last program on it just quit) is given to answer again.</summary>
    private const int ResetRetries = 20, ResetRetryMs = 50;

    private readonly nint _x11, _close;
    private nint _display;

    private DisplayHold(nint x11, nint display, nint close) { _x11 = x11; _display = display; _close = close; }

    internal static DisplayHold? Open()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(x11);
            return null;
        }
        // Thread safety is asked for before the first display, as the window library does after us.
        if (NativeLibrary.TryGetExport(x11, "XInitThreads", out var initThreads)) ((delegate* unmanaged<int>)initThreads)();
        for (int attempt = 0; ; attempt++)
        {
            nint display = ((delegate* unmanaged<nint, nint>)open)(0);
            if (display != 0) return new DisplayHold(x11, display, close);
            int why = Marshal.GetLastSystemError();
            if (attempt >= ResetRetries || why is not (ConnectionReset or TryAgain))
            {
                NativeLibrary.Free(x11);
                return null;
            }
            Thread.Sleep(ResetRetryMs);
        }
    }

    public void Dispose()
    {
        if (_display == 0) return;
        ((delegate* unmanaged<nint, int>)_close)(_display);
        _display = 0;
        // The window library keeps its own handle on the X library; ours only is let go.
        NativeLibrary.Free(_x11);
    }
}
