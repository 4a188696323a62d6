using System.Runtime.InteropServices;

namespace Vexlark.Desktop;

/// <summary>
/// Every press and release of the left mouse button as an event, read from the X server's input
/// extension on a connection of our own. The window library only compares the button's state from
/// one poll to the next, so a click whose press and release arrive together (a quick tap, a touch
/// screen, a scripted click) would vanish; counting events keeps it. Where the extension is missing,
/// <see cref="TryOpen"/> returns null and the host falls back to the state comparison.
/// </summary>
internal sealed unsafe class RawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XI_RawButtonPress = 15, XI_RawButtonRelease = 16;
    private const int LeftButton = 1;

    private readonly nint _x11, _xi, _display;
    private readonly int _opcode;
    private readonly delegate* unmanaged<nint, int> _pending;
    private readonly delegate* unmanaged<nint, byte*, int> _nextEvent;
    private readonly delegate* unmanaged<nint, byte*, int> _getEventData;
    private readonly delegate* unmanaged<nint, byte*, void> _freeEventData;
    private readonly delegate* unmanaged<nint, int> _close;
    private readonly byte[] _event = new byte[192];

    private RawButtons(nint x11, nint xi, nint display, int opcode)
    {
        _x11 = x11; _xi = xi; _display = display; _opcode = opcode;
        _pending = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XPending");
        _nextEvent = (delegate* unmanaged<nint, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _getEventData = (delegate* unmanaged<nint, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        _freeEventData = (delegate* unmanaged<nint, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        _close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    public static RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!NativeLibrary.TryLoad("libXi.so.6", out var xi)) { NativeLibrary.Free(x11); return null; }
        nint display = 0;
        try
        {
            var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var query = (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            var root = (delegate* unmanaged<nint, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
            var version = (delegate* unmanaged<nint, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
            var select = (delegate* unmanaged<nint, nuint, byte*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");
            var flush = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XFlush");

            display = open(0);
            if (display == 0) throw new InvalidOperationException();
            int opcode, firstEvent, firstError;
            byte* name = stackalloc byte[] { (byte)'X', (byte)'I', (byte)'n', (byte)'p', (byte)'u', (byte)'t', (byte)'E', (byte)'x', (byte)'t', (byte)'e', (byte)'n', (byte)'s', (byte)'i', (byte)'o', (byte)'n', 0 };
            if (query(display, name, &opcode, &firstEvent, &firstError) == 0) throw new InvalidOperationException();
            int major = 2, minor = 1;
            if (version(display, &major, &minor) != 0 || (major == 2 && minor < 1)) throw new InvalidOperationException();

            // XIEventMask { int deviceid; int mask_len; unsigned char *mask; }
            byte* mask = stackalloc byte[4];
            for (int i = 0; i < 4; i++) mask[i] = 0;
            mask[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            mask[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            byte* eventMask = stackalloc byte[16];
            *(int*)eventMask = XIAllMasterDevices;
            *(int*)(eventMask + 4) = 4;
            *(byte**)(eventMask + 8) = mask;
            if (select(display, root(display), eventMask, 1) != 0) throw new InvalidOperationException();
            flush(display);
            return new RawButtons(x11, xi, display, opcode);
        }
        catch (Exception e) when (e is InvalidOperationException or EntryPointNotFoundException)
        {
            if (display != 0) ((delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay"))(display);
            NativeLibrary.Free(xi);
            NativeLibrary.Free(x11);
            return null;
        }
    }

    /// <summary>Reads every waiting event and counts left-button presses and releases.</summary>
    public void Drain(out int presses, out int releases)
    {
        presses = releases = 0;
        fixed (byte* ev = _event)
        {
            while (_pending(_display) > 0)
            {
                _nextEvent(_display, ev);
                // XGenericEventCookie: type @0, extension @32, evtype @36, data @48.
                if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != _opcode) continue;
                if (_getEventData(_display, ev) == 0) continue;
                int type = *(int*)(ev + 36);
                byte* data = *(byte**)(ev + 48);
                // XIRawEvent: detail (the button) @56.
                if (data != null && *(int*)(data + 56) == LeftButton)
                {
                    if (type == XI_RawButtonPress) presses++;
                    else if (type == XI_RawButtonRelease) releases++;
                }
                _freeEventData(_display, ev);
            }
        }
    }

    public void Dispose()
    {
        _close(_display);
        NativeLibrary.Free(_xi);
        NativeLibrary.Free(_x11);
    }
}
