using System.Diagnostics;
using Vexlark.Engine;

namespace Vexlark.Bench;

/// <summary>
/// Game logic of the real "Level1" at full load (see <see cref="FullLoad"/>) through the headless
/// host's session (real save file in a temporary folder, no drawing): nanoseconds per frame (median
/// and spread over single frames) and bytes allocated per frame on the game thread.
/// </summary>
public static class LevelBench
{
    /// <summary>The case without the boss and the boss case, alternating in one process, <paramref name="rounds"/> times.</summary>
    public static int SideBySide(int frames, int warmupFrames, int rounds)
    {
        for (int r = 0; r < rounds; r++)
        {
            if (Run(frames, warmupFrames) != 0 || Run(frames, warmupFrames, boss: true) != 0) return 1;
        }
        return 0;
    }

    public static int Run(int frames = 20_000, int warmupFrames = 3_000, double warmupSeconds = 3.0, bool boss = false)
    {
        var data = Directory.CreateTempSubdirectory("vexlark-bench");
        try
        {
            var args = new List<string> { "--headless", "--frames", "0", "--seed", "7", "--data-dir", data.FullName };
            foreach (var p in FullLoad.Prefs) { args.Add("--pref"); args.Add(p); }
            var o = Options.Parse(args.ToArray());
            using var session = new Session(o, new Log(), data.FullName);
            const float delta = 1f / 60f;
            var load = FullLoad.Start(session.Runtime, () => session.Frame(delta));
            if (boss) load.StartBoss(() => session.Frame(delta));

            // Warm up by frames and by wall time: tiered compilation promotes hot code only after a
            // quiet spell, so a short warm-up would time half-optimised code.
            var warm = Stopwatch.StartNew();
            string? lastState = null;
            for (int i = 0; i < warmupFrames || warm.Elapsed.TotalSeconds < warmupSeconds; i++)
            {
                load.BeforeFrame();
                session.Frame(delta);
                var st = Vexlark.Game.GameSetup.Snapshot(session.Runtime);
                if (st.State != lastState && Environment.GetEnvironmentVariable("VEXLARK_BENCH_TRACE") != null)
                    Console.Error.WriteLine($"frame {i}: {st}");
                lastState = st.State;
            }
            GC.Collect();
            GC.WaitForPendingFinalizers();
            load.ResetCounts();
            var ticks = new long[frames];
            long bytes = 0;
            int gen0 = GC.CollectionCount(0);
            int exceptions = session.Runtime.ExceptionCount;
            for (int i = 0; i < frames; i++)
            {
                load.BeforeFrame();
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                session.Frame(delta);
                ticks[i] = Stopwatch.GetTimestamp() - t0;
                bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                load.Count();
            }
            Array.Sort(ticks);
            double Ns(long t) => t * 1e9 / Stopwatch.Frequency;
            double mean = 0;
            foreach (var t in ticks) mean += Ns(t);
            mean /= frames;
            Console.WriteLine($"level{(boss ? " boss" : "")}: \"Level1\" at full load{(boss ? " with the boss fighting" : "")}, {frames} frames at 60 fps after {warm.Elapsed.TotalSeconds:0.0} s of warm-up");
            Console.WriteLine($"  {load.Describe()}; fewest buildings {load.MinCity}");
            Console.WriteLine($"  median {Ns(ticks[frames / 2]) / 1000:0.0} us per frame (target <= 25), mean {mean / 1000:0.0}, 90th {Ns(ticks[frames * 9 / 10]) / 1000:0.0}, 99th {Ns(ticks[frames * 99 / 100]) / 1000:0.0}");
            Console.WriteLine($"  {bytes / (double)frames:0.00} bytes allocated per frame (target 0; {bytes} in all), {GC.CollectionCount(0) - gen0} gen-0 collections");
            Console.WriteLine($"  {session.Runtime.ExceptionCount - exceptions} exceptions; state {Vexlark.Game.GameSetup.Snapshot(session.Runtime).State}");
            return 0;
        }
        finally
        {
            try { data.Delete(true); } catch (IOException) { }
        }
    }
}
