using Raylib_cs;
using Vexlark.Engine;

namespace Vexlark.Desktop;

/// <summary>A monitor's place and size on the desktop, in screen pixels.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height);

/// <summary>Where the window was and how big, and whether it was fullscreen. No position: let the desktop place it.</summary>
public readonly record struct WindowPlacement(int? X, int? Y, int Width, int Height, bool Fullscreen);

/// <summary>
/// The window comes back where the player left it: size, position and fullscreen are kept with the
/// saves, and checked against the screens there are now, so a window is never put where no screen
/// shows it (a monitor unplugged since, a resolution made smaller, a value edited by hand).
/// </summary>
public static class WindowGeometry
{
    /// <summary>
    /// The window's place lives in its own small file beside the saves, not among the game's saved values:
    /// it is the desktop's business, so deleting the progress, a first run's set-up and a replay's report
    /// neither touch it nor see it.
    /// </summary>
    public const string FileName = "window.txt";

    /// <summary>How much of the window must lie on one screen to count as on it: enough to grab and move.</summary>
    public const int MinVisible = 64;

    /// <summary>One line of five numbers; anything larger is not the game's.</summary>
    public const long MaxFileBytes = 4 * SafeFile.KiB;

    /// <summary>The saved placement, or null when there is none or it cannot be read (then the default is used; a file refused says so in one line).</summary>
    public static WindowPlacement? Load(string dataDir, Log? log = null)
    {
        string text;
        try { text = SafeFile.ReadAllText(Path.Combine(dataDir, FileName), MaxFileBytes, "the window's place"); }
        catch (SafeFile.RefusedException e)
        {
            log?.Write(e.Message);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        return Parse(text);
    }

    /// <summary>"X Y WIDTH HEIGHT FULLSCREEN", X and Y "-" when the desktop placed the window.</summary>
    public static WindowPlacement? Parse(string text)
    {
        var f = text.Trim().Split(' ');
        if (f.Length != 5) return null;
        static int? Int(string s) => int.TryParse(s, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int v) ? v : null;
        int? x = f[0] == "-" ? null : Int(f[0]), y = f[1] == "-" ? null : Int(f[1]);
        if ((x == null) != (f[0] == "-") || (y == null) != (f[1] == "-") || (x == null) != (y == null) || Int(f[2]) is not int w || Int(f[3]) is not int h
            || f[4] is not ("0" or "1")) return null;
        return new WindowPlacement(x, y, w, h, f[4] == "1");
    }

    public static string Format(WindowPlacement p) =>
        FormattableString.Invariant($"{(p.X is int x ? x : "-")} {(p.Y is int y ? y : "-")} {p.Width} {p.Height} {(p.Fullscreen ? 1 : 0)}");

    /// <summary>Written whole to a side file and renamed over the old one, so a crash leaves one or the other.</summary>
    public static void Save(string dataDir, WindowPlacement p)
    {
        SafeFile.WriteWholeText(Path.Combine(dataDir, FileName), Format(p) + "\n");
    }

    /// <summary>
    /// The saved placement made safe for these screens: the size within the largest screen and at least
    /// the minimum, the window on the screen it overlaps most (its top edge on it, so the title bar can be
    /// grabbed), or centred on the first screen when it overlaps none enough.
    /// </summary>
    public static WindowPlacement Sanitise(WindowPlacement saved, IReadOnlyList<ScreenArea> screens, int minWidth, int minHeight)
    {
        int maxW = 16384, maxH = 16384;
        if (screens.Count > 0)
        {
            maxW = screens.Max(s => s.Width);
            maxH = screens.Max(s => s.Height);
        }
        int w = Math.Clamp(saved.Width, minWidth, Math.Max(minWidth, maxW));
        int h = Math.Clamp(saved.Height, minHeight, Math.Max(minHeight, maxH));
        if (screens.Count == 0 || saved.X is not int x || saved.Y is not int y)
            return saved with { X = null, Y = null, Width = w, Height = h };

        ScreenArea? best = null;
        long bestArea = 0;
        foreach (var s in screens)
        {
            long ow = Overlap(x, w, s.X, s.Width), oh = Overlap(y, h, s.Y, s.Height);
            if (ow < Math.Min(MinVisible, w) || oh < Math.Min(MinVisible, h) || ow * oh <= bestArea) continue;
            best = s;
            bestArea = ow * oh;
        }
        if (best is not ScreenArea on)
        {
            // Nowhere to be seen: centre it on the first screen, shrunk to fit if need be.
            var first = screens[0];
            w = Math.Max(minWidth, Math.Min(w, first.Width));
            h = Math.Max(minHeight, Math.Min(h, first.Height));
            return saved with { X = first.X + (first.Width - w) / 2, Y = first.Y + (first.Height - h) / 2, Width = w, Height = h };
        }
        y = Math.Clamp(y, on.Y, Math.Max(on.Y, on.Y + on.Height - MinVisible));
        return saved with { X = x, Y = y, Width = w, Height = h };
    }

    private static long Overlap(long a, long aLen, long b, long bLen) => Math.Max(0, Math.Min(a + aLen, b + bLen) - Math.Max(a, b));
}

/// <summary>Puts the window back where it was at start, and keeps its place in the saves while it moves.</summary>
internal sealed class WindowKeeper(string dataDir, Func<ScreenInfo> screenOf, Log log)
{
    /// <summary>A move or resize is saved once the window has held still this many frames.</summary>
    private const int SettleFrames = 30;

    private WindowPlacement _saved, _seen;
    private int _still;
    private bool _saveFailed;

    public void Restore(int minWidth, int minHeight)
    {
        var loaded = WindowGeometry.Load(dataDir, log);
        if (loaded is WindowPlacement saved)
        {
            var p = WindowGeometry.Sanitise(saved, Screens(), minWidth, minHeight);
            Raylib.SetWindowSize(p.Width, p.Height);
            if (p.X is int x && p.Y is int y) Raylib.SetWindowPosition(x, y);
            screenOf().Fullscreen = p.Fullscreen;
        }
        _saved = _seen = Current(loaded);
    }

    /// <summary>Once a frame: notes the window's place, and saves it when it has settled somewhere new.</summary>
    public void Track()
    {
        var now = Current(_seen);
        if (now != _seen) { _seen = now; _still = 0; return; }
        if (now != _saved && ++_still >= SettleFrames) Save();
    }

    public void Save()
    {
        var now = Current(_seen);
        if (now == _saved) return;
        _saved = _seen = now;
        try { WindowGeometry.Save(dataDir, now); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_saveFailed) log.Write($"The window's place could not be saved: {e.Message}");
            _saveFailed = true;
        }
    }

    /// <summary>The window as it is; in fullscreen the windowed place and size are kept from before.</summary>
    private WindowPlacement Current(WindowPlacement? windowed)
    {
        var screen = screenOf();
        if (screen.Fullscreen && windowed is WindowPlacement w) return w with { Fullscreen = true };
        var pos = Raylib.GetWindowPosition();
        return new WindowPlacement((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), screen.Fullscreen);
    }

    private static List<ScreenArea> Screens()
    {
        var list = new List<ScreenArea>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            list.Add(new ScreenArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }
}
