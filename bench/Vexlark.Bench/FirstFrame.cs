using Raylib_cs;
using Vexlark.Desktop;
using Vexlark.Engine;

namespace Vexlark.Bench;

/// <summary>
/// Start-up to the first drawn frame, for timing whole processes: "game" opens the window host as a
/// plain launch does, shows its first frame (the title card, drawn before anything of the game is set
/// up) and quits; "menu" sets the game up beside the opening window, as a run that must show a given
/// frame does (art and sound generated or loaded from the data folder's cache, saves opened, first
/// scene built), and skips the card, so the first frame draws the whole menu scene; "to-menu" runs a plain launch until the card has faded and the menu shows alone;
/// "live-menu" runs one until the Play button takes presses (on a later launch's folder, which
/// "past-walk DIR" makes: a launch whose player presses through the new player's walk);
/// "bare" opens a window with the library alone, draws one frame and quits.
/// </summary>
public static class FirstFrame
{
    private static double Since() => (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>The player has been through the walk, as the saves say (the walk shows until then).</summary>
    private static bool WalkDone(DesktopHost host) =>
        host.RuntimeIfReady is { } rt && rt.Prefs.GetInt(Vexlark.Game.Run.SaveKeys.TutorialWalkDone, 0) == 1;

    /// <summary>
    /// A plain launch until the menu's buttons take presses; with VEXLARK_PHASES=1, when each step of
    /// the way was reached, in ms from the process start. A new player's folder never gets there by
    /// itself (the walk holds the buttons), nor does a launch that hangs: each ends with one line.
    /// </summary>
    private static int LiveMenu(DesktopHost host)
    {
        var phases = new List<(string, double)> { ("window open", Since()) };
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!host.MenuLive)
        {
            if (waited.Elapsed > DesktopHost.MenuWaitLimit)
            {
                Console.Error.WriteLine($"live-menu: the Play button took no presses within {DesktopHost.MenuWaitLimit.TotalSeconds:0} s.");
                return DesktopHost.MenuNeverLive;
            }
            host.Step();
            if (phases.Count == 1) phases.Add(("first frame (title card)", Since()));
            if (phases.Count == 2 && host.RuntimeIfReady != null) phases.Add(("game in", Since()));
            if (phases.Count == 3 && host.TitleCardGone) phases.Add(("title card faded", Since()));
            if (host.WalkOpen)
            {
                Console.Error.WriteLine("live-menu: this folder is a new player's (the menu shows the walk, whose pages keep the buttons off); make a later-launch folder first: first-frame past-walk DIR.");
                return DesktopHost.WalkHeldMenu;
            }
        }
        phases.Add(("buttons live", Since()));
        if (Environment.GetEnvironmentVariable("VEXLARK_PHASES") == "1")
        {
            foreach (var (what, ms) in phases) StartSteps.MarkAt(what, ms);
            StartSteps.Print(Console.Error);
            if (File.Exists("/proc/self/status"))
                Console.Error.WriteLine(string.Join(", ", File.ReadAllLines("/proc/self/status").Where(l => l.StartsWith("Rss") || l.StartsWith("VmHWM")).Select(l => string.Join(' ', l.Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries)))));
            if (Environment.GetEnvironmentVariable("VEXLARK_PHASES_MAPS") == "1" && File.Exists("/proc/self/smaps"))
            {
                var rss = new Dictionary<string, long>();
                string name = "";
                foreach (var line in File.ReadLines("/proc/self/smaps"))
                {
                    var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length >= 5 && parts[0].Contains('-') && !parts[0].EndsWith(':')) name = parts.Length >= 6 ? parts[5] : "[anon]";
                    else if (parts[0] == "Rss:") rss[name] = rss.GetValueOrDefault(name) + long.Parse(parts[1]);
                }
                foreach (var (n, kb) in rss.OrderByDescending(kv => kv.Value).Take(12)) Console.Error.WriteLine($"{kb,8} KB  {n}");
            }
            var gc = GC.GetGCMemoryInfo();
            Console.Error.WriteLine($"managed heap {gc.HeapSizeBytes / 1048576.0:0.0} MiB, committed {gc.TotalCommittedBytes / 1048576.0:0.0} MiB, {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} collections; process {Environment.WorkingSet / 1048576.0:0.0} MiB, peak {System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0:0.0} MiB");
        }
        return 0;
    }

    /// <summary>
    /// Makes DIR a later launch's folder: a launch in the window (the first one fills the cache) whose
    /// player presses NEXT through the walk as soon as each page takes presses, until the Play button
    /// does; closing the host then writes the saves as the game does on quitting.
    /// </summary>
    private static int PlayThroughWalk(DesktopHost host)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // The buttons may wake before the walk's first page shows: only the saved flag says it is over.
        while (!(WalkDone(host) && host.MenuLive))
        {
            if (waited.Elapsed > DesktopHost.MenuWaitLimit)
            {
                Console.Error.WriteLine($"past-walk: the walk and the menu were not through within {DesktopHost.MenuWaitLimit.TotalSeconds:0} s.");
                return DesktopHost.MenuNeverLive;
            }
            host.Step();
            if (host.WalkOpen && host.RuntimeIfReady is { } rt && rt.FindByName("TutorialNextButton") is { ActiveInHierarchy: true } next
                && next.GetComponent<Vexlark.Engine.Button>() is { Enabled: true })
                rt.Input.QueueElementPress(next);
        }
        return 0;
    }

    public static int Run(string which, string? keptDataDir = null)
    {
        if (which == "bare")
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitWindow(DesktopHost.StartWidth, DesktopHost.StartHeight, "bare");
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.DrawText("VEXLARK", 20, 20, 40, Raylib_cs.Color.White);
            Raylib.EndDrawing();
            Raylib.CloseWindow();
            return 0;
        }
        if (which == "past-walk" && keptDataDir == null)
        {
            Console.Error.WriteLine("past-walk: name the folder to make a later launch's: first-frame past-walk DIR.");
            return 2;
        }
        // A fresh data folder is a first launch; a folder given (and kept) is a later launch, which
        // finds the art and sound the first one kept in its cache.
        var data = keptDataDir != null ? Directory.CreateDirectory(keptDataDir) : Directory.CreateTempSubdirectory("vexlark-first");
        try
        {
            // Benches talk to no one: the internet time a plain launch asks is off.
            var o = Options.Parse(["--data-dir", data.FullName, "--time-service", "off"]);
            using var host = DesktopHost.Open(o, new Log(), data.FullName, null, new HostSettings { GameAtOnce = which == "menu" }, out string? error);
            if (host == null) { Console.Error.WriteLine(error); return 2; }
            switch (which)
            {
                case "menu":
                    host.Runtime.Screen.SplashShowing = false;
                    host.Step();
                    return host.Runtime.ActiveScene == Vexlark.Game.GameSetup.FirstScene && !host.TitleCardOnly ? 0 : 1;
                case "live-menu":
                    return LiveMenu(host);
                case "past-walk":
                    return PlayThroughWalk(host);
                case "to-menu":
                    do host.Step(); while (!host.TitleCardGone);
                    return host.Runtime.ActiveScene == Vexlark.Game.GameSetup.FirstScene ? 0 : 1;
                default:
                    host.Step();
                    if (StartSteps.On)
                    {
                        StartSteps.Mark("first frame shown");
                        StartSteps.Print(Console.Error);
                        AppDomain.CurrentDomain.ProcessExit += (_, _) => Console.Error.WriteLine($"{StartSteps.SinceStart,8:0.0} ms  process exit begins");
                    }
                    return host.TitleCardOnly ? 0 : 1;
            }
        }
        finally
        {
            if (keptDataDir == null) data.Delete(true);
        }
    }
}
