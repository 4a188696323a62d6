using System.Diagnostics;
using Vexlark.Desktop;
using Vexlark.Engine;

namespace Vexlark.Bench;

/// <summary>
/// Frame pacing in the window with vertical sync asked for: the menu of a plain launch, once its title
/// card has gone, run for a number of frames at a target rate (a virtual screen has no vertical blank,
/// so the host's own pacing holds the rate), every frame-to-frame interval timed. Prints the spread
/// and the share of frames over budget (an interval longer than one and a half periods: a frame missed).
/// </summary>
public static class FramePacing
{
    public static int Run(int rate, int frames, string? keptDataDir)
    {
        var data = keptDataDir ?? Directory.CreateTempSubdirectory("vexlark-pacing").FullName;
        try
        {
            var o = Options.Parse(["--data-dir", data]);
            using var host = DesktopHost.Open(o, new Log(), data, null, new HostSettings(), out string? error);
            if (host == null) { Console.Error.WriteLine(error); return 2; }
            do host.Step(); while (!host.TitleCardGone);
            var screen = host.Runtime.Screen;
            screen.VSync = true;
            screen.TargetFrameRate = rate;
            for (int i = 0; i < rate; i++) host.Step(); // a second to settle at the rate
            var intervals = new double[frames];
            var clock = Stopwatch.StartNew();
            double last = 0;
            for (int i = 0; i < frames; i++)
            {
                host.Step();
                double now = clock.Elapsed.TotalMilliseconds;
                intervals[i] = now - last;
                last = now;
            }
            double period = 1000.0 / rate;
            Array.Sort(intervals);
            double mean = intervals.Average();
            double sd = Math.Sqrt(intervals.Sum(x => (x - mean) * (x - mean)) / frames);
            int over = intervals.Count(x => x > 1.5 * period);
            double At(double q) => intervals[Math.Min(frames - 1, (int)(q * frames))];
            Console.WriteLine($"pacing at {rate} fps ({period:0.00} ms), {frames} frames: median {At(0.5):0.00} ms, p1 {At(0.01):0.00}, p99 {At(0.99):0.00}, " +
                $"max {intervals[^1]:0.00}, spread p99 - p1 {At(0.99) - At(0.01):0.00} ms, sd {sd:0.00} ms; over budget (> {1.5 * period:0.0} ms) {over} ({100.0 * over / frames:0.00} %)");
            return 0;
        }
        finally
        {
            if (keptDataDir == null) Directory.Delete(data, true);
        }
    }
}
