using System.Diagnostics;
using Vexlark.Desktop;
using Vexlark.Engine;

namespace Vexlark.Bench;

/// <summary>
/// Frame pacing in the window with vertical sync asked for, at a target rate: the menu of a plain
/// launch once its title card has gone (its glow on), or a run of "Level1" at full load (see
/// <see cref="FullLoad"/>; play keeps the glow off). A virtual screen has no vertical blank, so the
/// host's own pacing holds the rate. After a second to settle, the moment each frame is handed to the
/// screen is taken, and the intervals between them give the spread and the share of frames over
/// budget (an interval longer than one and a half periods: a frame missed).
/// </summary>
public static class FramePacing
{
    /// <summary>
    /// The case <paramref name="where"/> names: "run" for the full-load run, else the menu of that data
    /// folder; with none, a fresh folder's: a new player's menu, under the first card of the walk.
    /// </summary>
    public static int Run(int rate, int frames, string? where)
    {
        bool run = where == "run";
        string? keptDataDir = run ? null : where;
        var data = keptDataDir ?? Directory.CreateTempSubdirectory("vexlark-pacing").FullName;
        try
        {
            // The free-gems clock would ask the internet time: a bench talks to nothing beyond this machine.
            var args = new List<string> { "--data-dir", data, "--time-service", "off" };
            if (run)
            {
                args.AddRange(["--seed", "7"]);
                foreach (var p in FullLoad.Prefs) { args.Add("--pref"); args.Add(p); }
            }
            using var host = DesktopHost.Open(Options.Parse(args.ToArray()), new Log(), data, null, new HostSettings(), out string? error);
            if (host == null) { Console.Error.WriteLine(error); return 2; }
            Action step = host.Step;
            if (run)
            {
                var load = FullLoad.Start(host.Runtime, host.Step);
                step = () => { load.BeforeFrame(); host.Step(); };
            }
            else
            {
                var settle = Stopwatch.StartNew();
                do host.Step(); while (!host.TitleCardGone && settle.Elapsed.TotalSeconds < 30);
                if (!host.TitleCardGone) { Console.Error.WriteLine("pacing: the title card did not go within 30 s"); return 1; }
            }
            var screen = host.Runtime.Screen;
            screen.VSync = true;
            screen.TargetFrameRate = rate;
            for (int i = 0; i < rate; i++) step(); // a second to settle at the rate
            var intervals = new double[frames];
            double last = host.LastShownAt;
            for (int i = 0; i < frames; i++)
            {
                step();
                double shown = host.LastShownAt;
                intervals[i] = (shown - last) * 1000;
                last = shown;
            }
            double period = 1000.0 / rate;
            Array.Sort(intervals);
            double mean = intervals.Average();
            double sd = Math.Sqrt(intervals.Sum(x => (x - mean) * (x - mean)) / frames);
            int over = intervals.Count(x => x > 1.5 * period);
            double At(double q) => intervals[Math.Min(frames - 1, (int)(q * frames))];
            Console.WriteLine($"pacing of the {(run ? "full-load run, glow " + (host.GlowDrawn ? "on" : "off") : "menu, glow " + (host.GlowDrawn ? "on" : "off"))} " +
                $"at {rate} fps ({period:0.00} ms), {frames} frames: median {At(0.5):0.00} ms, p1 {At(0.01):0.00}, p99 {At(0.99):0.00}, " +
                $"max {intervals[^1]:0.00}, spread p99 - p1 {At(0.99) - At(0.01):0.00} ms, sd {sd:0.00} ms; over budget (> {1.5 * period:0.0} ms) {over} ({100.0 * over / frames:0.00} %)");
            return 0;
        }
        finally
        {
            if (keptDataDir == null) Directory.Delete(data, true);
        }
    }
}
