using System.Diagnostics;
using Vexlark.Desktop;
using Vexlark.Engine;

namespace Vexlark.Bench;

/// <summary>
/// The window host's frame cost on the demo scene (300 sprites with bodies, a counter text, a UI
/// panel) against a bare window-library loop drawing the same 300 sprites; all uncapped (no
/// vertical sync, no target rate). Run it on a display or under xvfb-run. Every case runs in a
/// fresh process of its own (a window library opened twice in one process is not to be trusted);
/// rounds alternate so drift of the machine hits every case alike; the table shows the median round.
/// </summary>
public static class WindowBench
{
    public static int Run(int frames, int warmup, int rounds, string benchAssembly)
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine("window bench: no display; run it under xvfb-run -a -s \"-screen 0 1280x1024x24\".");
            return 2;
        }
        var bare = new List<double>();
        var off = new List<double>();
        var on = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            bare.Add(Child(benchAssembly, "bare", frames, warmup));
            off.Add(Child(benchAssembly, "off", frames, warmup));
            on.Add(Child(benchAssembly, "on", frames, warmup));
        }
        var fullBare = new List<double>();
        var fullOff = new List<double>();
        var fullOn = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            fullBare.Add(Child(benchAssembly, "full-bare", frames, warmup));
            fullOff.Add(Child(benchAssembly, "full-off", frames, warmup));
            fullOn.Add(Child(benchAssembly, "full-on", frames, warmup));
        }
        double b = Median(bare), h = Median(off), g = Median(on);
        double fb = Median(fullBare), fh = Median(fullOff), fg = Median(fullOn);
        Console.WriteLine($"window bench: {frames} frames after {warmup} warm-up, {rounds} rounds, 540 x 960, uncapped");
        Console.WriteLine();
        Console.WriteLine("| case                         | ms/frame |    fps | vs bare |");
        Console.WriteLine("| ---------------------------- | -------: | -----: | ------: |");
        Row("bare loop, 300 sprites", b, b);
        Row("host, Demo, glow off", h, b);
        Row("host, Demo, glow on", g, b);
        Row("bare loop, Level1 full load", fb, fb);
        Row("host, Level1 full, glow off", fh, fb);
        Row("host, Level1 full, glow on", fg, fb);
        Console.WriteLine();
        Console.WriteLine($"Demo: host / bare (glow off): {h / b:0.000} (target <= 1.15); fps with glow on: {1000 / g:0} (target >= 120)");
        Console.WriteLine($"Level1 full load: host / bare (glow off): {fh / fb:0.000} (target <= 1.15); fps with glow on: {1000 / fg:0} (target >= 120)");
        return 0;
    }

    /// <summary>One case in this process: prints milliseconds per frame.</summary>
    public static int Case(string which, int frames, int warmup)
    {
        double ms = which switch
        {
            "bare" => BareLoop.MillisecondsPerFrame(warmup, frames),
            "off" => Host(warmup, frames, glow: false),
            "on" => Host(warmup, frames, glow: true),
            "full-bare" => FullLoadWindow.Bare(warmup, frames),
            "full-off" => FullLoadWindow.Host(warmup, frames, glow: false),
            "full-on" => FullLoadWindow.Host(warmup, frames, glow: true),
            _ => throw new ArgumentException($"no window case '{which}'"),
        };
        Console.WriteLine(ms.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        return 0;
    }

    private static double Child(string benchAssembly, string which, int frames, int warmup)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(psi.FileName) == "dotnet") psi.ArgumentList.Add(benchAssembly);
        foreach (var a in new[] { "window-case", which, frames.ToString(), warmup.ToString() }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var last = output.Trim().Split('\n')[^1];
        if (p.ExitCode != 0 || !double.TryParse(last, System.Globalization.CultureInfo.InvariantCulture, out double ms))
            throw new InvalidOperationException($"window case '{which}' failed (exit {p.ExitCode}): {output}");
        return ms;
    }

    private static void Row(string name, double ms, double bare) =>
        Console.WriteLine($"| {name,-28} | {ms,8:0.000} | {1000 / ms,6:0} | {ms / bare,7:0.000} |");

    private static double Host(int warmup, int frames, bool glow)
    {
        var data = Directory.CreateTempSubdirectory("vexlark-bench");
        try
        {
            var o = Options.Parse(["--scene", "Demo", "--seed", "1", "--data-dir", data.FullName]);
            var log = new Log();
            using var host = DesktopHost.Open(o, log, data.FullName, null, new HostSettings { Uncapped = true, GlowAllowed = glow }, out string? error)
                ?? throw new InvalidOperationException(error);
            for (int f = 0; f < warmup; f++) host.Step();
            if (host.GlowDrawn != glow) throw new InvalidOperationException($"the glow was {(host.GlowDrawn ? "on" : "off")}, not {(glow ? "on" : "off")}");
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            for (int f = 0; f < frames; f++) host.Step();
            clock.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            // The demo's contact counter passes the cached numbers early and then makes a new
            // number text on most frames; that is the scene's, not the host's.
            Console.Error.WriteLine($"host, glow {(glow ? "on" : "off")}: {bytes / (double)frames:0.0} bytes allocated per frame on the game thread");
            return clock.Elapsed.TotalMilliseconds / frames;
        }
        finally
        {
            data.Delete(true);
        }
    }

    private static double Median(List<double> v)
    {
        v.Sort();
        return v[v.Count / 2];
    }
}
