using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vexlark.Desktop;
using Vexlark.Engine;

namespace Vexlark.Bench;

/// <summary>
/// Where a window frame of the menu goes: the host runs uncapped and, after each part of the frame
/// (the game's update and the clear, the scene, the glow's bright pass, its glowing materials, its
/// blur, its composite, the canvases' text and images), the driver is made to finish the work handed
/// to it, so each part's time is its own drawing and not the next part's. The rest of the frame
/// (showing it, reading input) is what is left of the whole step. Finishing after every part costs a
/// little of its own: the parts add up to more than a frame of plain play, so as many plain frames
/// (the driver left to itself) are timed first, with the processor time they took: every thread of
/// the process (a software driver draws on threads of its own) and the game's thread alone. On a busy
/// machine the processor time moves far less than the wall time, so it shows what a change saved.
/// </summary>
public static partial class FrameParts
{
    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds, Nanoseconds; }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private const int ThisThreadsClock = 3;

    /// <summary>Processor time of the calling thread alone, in milliseconds.</summary>
    private static double ThreadProcessorMs()
    {
        ClockGetTime(ThisThreadsClock, out var t);
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }

    public static int Run(int frames, string dataDir, bool glow)
    {
        // The free-gems clock would ask the internet time: a bench talks to nothing beyond this machine.
        var o = Options.Parse(["--data-dir", dataDir, "--time-service", "off"]);
        using var host = DesktopHost.Open(o, new Log(), dataDir, null, new HostSettings { Uncapped = true, GlowAllowed = glow }, out string? error);
        if (host == null) { Console.Error.WriteLine(error); return 2; }
        var settle = Stopwatch.StartNew();
        do host.Step(); while (!host.TitleCardGone && settle.Elapsed.TotalSeconds < 30);
        if (!host.TitleCardGone) { Console.Error.WriteLine("frame parts: the title card did not go within 30 s"); return 1; }
        for (int i = 0; i < 120; i++) host.Step();
        if (host.GlowDrawn != glow) { Console.Error.WriteLine($"frame parts: the glow was {(host.GlowDrawn ? "on" : "off")}, not {(glow ? "on" : "off")}"); return 1; }

        var plain = new double[frames];
        var watch = Stopwatch.StartNew();
        var processBefore = Process.GetCurrentProcess().TotalProcessorTime;
        double threadBefore = ThreadProcessorMs();
        for (int i = 0; i < frames; i++)
        {
            double start = watch.Elapsed.TotalMilliseconds;
            host.Step();
            plain[i] = watch.Elapsed.TotalMilliseconds - start;
        }
        double threadMs = (ThreadProcessorMs() - threadBefore) / frames;
        double processMs = (Process.GetCurrentProcess().TotalProcessorTime - processBefore).TotalMilliseconds / frames;

        var steps = Enum.GetValues<ScenePainter.Step>();
        var times = new double[steps.Length + 1][];
        for (int i = 0; i < times.Length; i++) times[i] = new double[frames];
        var clock = Stopwatch.StartNew();
        double mark = 0;
        int frame = 0;
        host.Painter!.StepDone = step =>
        {
            Rlgl.DrawRenderBatchActive();
            glFinish();
            double now = clock.Elapsed.TotalMilliseconds;
            times[(int)step][frame] = now - mark;
            mark = now;
        };
        var whole = new double[frames];
        for (frame = 0; frame < frames; frame++)
        {
            double start = mark = clock.Elapsed.TotalMilliseconds;
            host.Step();
            double end = clock.Elapsed.TotalMilliseconds;
            times[steps.Length][frame] = end - mark;
            whole[frame] = end - start;
        }
        host.Painter.StepDone = null;
        Console.WriteLine($"frame parts of the menu, glow {(glow ? "on" : "off")}, {frames} frames, {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}, the driver finished after each part:");
        Console.WriteLine();
        Console.WriteLine("| part                     | median ms | mean ms |");
        Console.WriteLine("| ------------------------ | --------: | ------: |");
        for (int i = 0; i < times.Length; i++)
        {
            string name = i < steps.Length ? steps[i].ToString() : "show and input";
            Console.WriteLine($"| {name,-24} | {Median(times[i]),9:0.00} | {times[i].Average(),7:0.00} |");
        }
        Console.WriteLine($"| {"whole frame",-24} | {Median(whole),9:0.00} | {whole.Average(),7:0.00} |");
        Console.WriteLine();
        Console.WriteLine($"plain frames, the driver left to itself: median {Median(plain):0.00} ms, mean {plain.Average():0.00} ms; " +
            $"processor time a frame {processMs:0.00} ms on every thread, {threadMs:0.00} ms on the game's own");
        return 0;
    }

    private static double Median(double[] v)
    {
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s[s.Length / 2];
    }
}
