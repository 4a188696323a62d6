using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Vexlark.Bench;

/// <summary>
/// A virtual X screen (Xvfb) of our own, and the few things another program does to a window on it:
/// find it by title, send it the close request a window manager's close button sends
/// (WM_DELETE_WINDOW), destroy it, resize it. Null from <see cref="TryStart"/> where Xvfb is missing.
/// </summary>
public sealed unsafe class VirtualScreen : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const int ClientMessage = 33;

    [DllImport(X11)] private static extern nint XOpenDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint d);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(nint d);
    [DllImport(X11)] private static extern int XQueryTree(nint d, nuint w, out nuint root, out nuint parent, out nint children, out uint count);
    [DllImport(X11)] private static extern int XFetchName(nint d, nuint w, out nint name);
    [DllImport(X11)] private static extern int XFree(nint p);
    [DllImport(X11)] private static extern nuint XInternAtom(nint d, string name, bool onlyIfExists);
    [DllImport(X11)] private static extern int XSendEvent(nint d, nuint w, bool propagate, long mask, byte* ev);
    [DllImport(X11)] private static extern int XDestroyWindow(nint d, nuint w);
    [DllImport(X11)] private static extern int XResizeWindow(nint d, nuint w, uint width, uint height);
    [DllImport(X11)] private static extern int XSync(nint d, bool discard);
    [DllImport(X11)] private static extern nint XSetErrorHandler(delegate* unmanaged<nint, byte*, int> handler);

    // A window that went away between finding and poking it is the game's business, not a reason to end this process.
    [UnmanagedCallersOnly]
    private static int IgnoreError(nint display, byte* error) => 0;

    private readonly Process? _server;
    private readonly nint _display;
    public string Name { get; }

    private VirtualScreen(Process? server, string name, nint display)
    {
        _server = server; Name = name; _display = display;
    }

    public static VirtualScreen? TryStart(string screen = "1280x1024x24")
    {
        if (StartServer(screen, "") is not var (server, name)) return null;
        XSetErrorHandler(&IgnoreError);
        nint display = XOpenDisplay(name);
        if (display == 0) { server.Kill(); return null; }
        return new VirtualScreen(server, name, display);
    }

    /// <summary>
    /// A screen with no connection of ours that ends when its last client leaves, at the moment an X
    /// server left without clients resets itself: a program that lets the server go empty while it
    /// opens its window finds it gone. Only its name and whether it still runs are of use.
    /// </summary>
    public static VirtualScreen? TryStartEndingWithLastClient(string screen = "1280x1024x24") =>
        StartServer(screen, " -terminate") is var (server, name) ? new VirtualScreen(server, name, 0) : null;

    public bool ServerRunning => _server is { HasExited: false };

    private static (Process Server, string Name)? StartServer(string screen, string extra)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var psi = new ProcessStartInfo("Xvfb", $"-displayfd 1 -screen 0 {screen} -nolisten tcp{extra}") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        Process server;
        try { server = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception) { return null; }
        _ = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || line.Result is not { } number)
        {
            server.Kill();
            return null;
        }
        return (server, ":" + number.Trim());
    }

    /// <summary>A screen someone else started (the DISPLAY a process was given); null when it does not answer.</summary>
    public static VirtualScreen? Attach(string name)
    {
        nint display = XOpenDisplay(name);
        return display == 0 ? null : new VirtualScreen(null, name, display);
    }

    /// <summary>The top-level window with this title, waiting for it to appear; 0 when it does not.</summary>
    public nuint FindWindow(string title, TimeSpan wait)
    {
        var clock = Stopwatch.StartNew();
        do
        {
            XQueryTree(_display, XDefaultRootWindow(_display), out _, out _, out var children, out uint count);
            try
            {
                for (int i = 0; i < count; i++)
                {
                    nuint w = ((nuint*)children)[i];
                    if (XFetchName(_display, w, out var name) == 0 || name == 0) continue;
                    string? text = Marshal.PtrToStringUTF8(name);
                    XFree(name);
                    if (text == title) return w;
                }
            }
            finally { if (children != 0) XFree(children); }
            Thread.Sleep(20);
        } while (clock.Elapsed < wait);
        return 0;
    }

    /// <summary>What a window manager's close button and Alt+F4 send: a WM_PROTOCOLS client message naming WM_DELETE_WINDOW.</summary>
    public void SendCloseRequest(nuint window)
    {
        if (window == 0) return;
        // XClientMessageEvent: type @0, window @32, message_type @40, format @48, data.l[5] @56.
        byte* ev = stackalloc byte[192];
        new Span<byte>(ev, 192).Clear();
        *(int*)ev = ClientMessage;
        *(nuint*)(ev + 32) = window;
        *(nuint*)(ev + 40) = XInternAtom(_display, "WM_PROTOCOLS", false);
        *(int*)(ev + 48) = 32;
        *(nuint*)(ev + 56) = XInternAtom(_display, "WM_DELETE_WINDOW", false);
        XSendEvent(_display, window, false, 0, ev);
        XSync(_display, false);
    }

    /// <summary>Destroys the window from outside, as `xdotool windowclose` does.</summary>
    public void Destroy(nuint window)
    {
        if (window == 0) return;
        XDestroyWindow(_display, window);
        XSync(_display, false);
    }

    public void Resize(nuint window, int width, int height)
    {
        if (window == 0) return;
        XResizeWindow(_display, window, (uint)width, (uint)height);
        XSync(_display, false);
    }

    public void Dispose()
    {
        if (_display != 0) XCloseDisplay(_display);
        if (_server == null) return;
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
    }
}
