using Vexlark.Headless;

namespace Vexlark.Bench;

/// <summary>A long soak: simulated seconds of restless play spread over seeds 1, 2, ...; each seed's figures are printed.</summary>
public static class SoakBench
{
    public static int Run(double simulatedSeconds, int seeds)
    {
        double per = simulatedSeconds / seeds;
        var total = new SoakDriver.Result();
        bool clean = true;
        double worstGrowth = 0;
        for (int s = 1; s <= seeds; s++)
        {
            var r = SoakDriver.Run((ulong)s, per);
            Console.WriteLine(r);
            foreach (var p in r.Problems) Console.WriteLine("  " + p);
            clean &= r.Clean;
            total.SimulatedSeconds += r.SimulatedSeconds;
            total.WallSeconds += r.WallSeconds;
            total.Runs += r.Runs;
            total.SceneLoads += r.SceneLoads;
            total.Exceptions += r.Exceptions;
            total.GameOverStates += r.GameOverStates;
            total.ScreensShown += r.ScreensShown;
            total.BadRuns += r.BadRuns;
            total.MaxPoolActive = Math.Max(total.MaxPoolActive, r.MaxPoolActive);
            total.MaxPoolSize = Math.Max(total.MaxPoolSize, r.MaxPoolSize);
            worstGrowth = Math.Max(worstGrowth, r.HeapGrowth);
        }
        Console.WriteLine();
        Console.WriteLine($"soak: {total.SimulatedSeconds:0} s simulated over {seeds} seeds in {total.WallSeconds:0.0} s ({total.Speed:0} simulated s per real s)");
        Console.WriteLine($"  {total.Runs} runs to the game-over panel, {total.SceneLoads} scene loads, {total.Exceptions} exceptions (target 0)");
        Console.WriteLine($"  largest pool {total.MaxPoolActive} active, {total.MaxPoolSize} made (target <= 10)");
        Console.WriteLine($"  game-over reached {total.GameOverStates} times for {total.ScreensShown} panels opened; {total.BadRuns} runs not reaching it exactly once");
        Console.WriteLine($"  worst heap after a reload: {worstGrowth * 100:+0.0;-0.0} % of the first (target within 10 %)");
        Console.WriteLine(clean ? "  clean" : "  NOT CLEAN");
        return clean ? 0 : 1;
    }

    /// <summary>
    /// Headless simulation speed over whole runs (menu, play, keep-going offer, game over, restart),
    /// without the soak's checks. The runtime compiles hot code again, optimised, only after it has run
    /// a while, so the first simulated minutes run at a fraction of the steady speed: warm-up seeds are
    /// played (the first six give the cold figure, as a fresh process runs) until that is over, then the
    /// timed seeds.
    /// </summary>
    public static int Speed(double simulatedSeconds, int seeds)
    {
        const int WarmUpSeeds = 6, FurtherWarmUpSeeds = 12;
        double coldSim = 0, coldWall = 0;
        var collector = CollectorView.Now();
        int coldLoads = 0;
        for (int s = 1; s <= WarmUpSeeds; s++)
        {
            var r = SoakDriver.Run(1000 + (ulong)s, simulatedSeconds / seeds, soakChecks: false);
            coldSim += r.SimulatedSeconds;
            coldWall += r.WallSeconds;
            coldLoads += r.SceneLoads;
            Console.WriteLine($"warm-up seed {1000 + s}: {r.SimulatedSeconds:0} s simulated in {r.WallSeconds:0.000} s");
        }
        Console.WriteLine($"cold (the warm-up, from process start): {coldSim / coldWall:0} simulated s per real s");
        collector = collector.Print("  the warm-up's", coldWall, coldLoads);
        // The code that builds a scene runs once a load, so it is compiled optimised only after some
        // sixty loads (the cold seeds make about thirty): until then the timed seeds would still pay for
        // unoptimised scene loads and for the compiler beside them. Seeds ahead of the timed ones, not
        // counted in the cold figure, run past that; a build compiled ahead of time needs none of them.
        double furtherWall = 0;
        for (int s = WarmUpSeeds + 1; s <= WarmUpSeeds + FurtherWarmUpSeeds; s++)
            furtherWall += SoakDriver.Run(1000 + (ulong)s, simulatedSeconds / seeds, soakChecks: false).WallSeconds;
        Console.WriteLine($"  {FurtherWarmUpSeeds} further warm-up seeds until the scene loads run compiled optimised: {furtherWall:0.00} s");
        collector = CollectorView.Now();
        int loads = 0;
        double sim = 0, wall = 0;
        int runs = 0;
        double cpuBefore = ReplayBench.ThreadCpuMs();
        for (int s = 1; s <= seeds; s++)
        {
            var r = SoakDriver.Run((ulong)s, simulatedSeconds / seeds, soakChecks: false);
            sim += r.SimulatedSeconds;
            wall += r.WallSeconds;
            runs += r.Runs;
            loads += r.SceneLoads;
            Console.WriteLine($"seed {s}: {r.SimulatedSeconds:0} s simulated in {r.WallSeconds:0.000} s, {r.Runs} runs, {r.Exceptions} exceptions");
        }
        double cpu = (ReplayBench.ThreadCpuMs() - cpuBefore) / 1000;
        Console.WriteLine($"speed: {sim:0} s simulated ({runs} whole runs) in {wall:0.00} s: {sim / wall:0} simulated s per real s (target >= 5000)");
        // On a shared machine the game thread waits its turn for a processor: its own processor time
        // moves less from run to run than the wall clock does.
        Console.WriteLine($"  per second of the game thread's processor time: {sim / cpu:0} simulated s ({cpu:0.00} s)");
        collector.Print("  the timed seeds'", wall, loads);
        return 0;
    }

    /// <summary>The collector's counts at one moment: what a stretch of play allocated and how long the collector stopped it.</summary>
    private readonly record struct CollectorView(long Allocated, int Gen0, int Gen1, int Gen2, TimeSpan Paused)
    {
        public static CollectorView Now() => new(GC.GetTotalAllocatedBytes(precise: false), GC.CollectionCount(0), GC.CollectionCount(1),
            GC.CollectionCount(2), GC.GetTotalPauseDuration());

        /// <summary>Prints what happened since this view over <paramref name="wall"/> seconds and <paramref name="sceneLoads"/> loads; returns the view of now.</summary>
        public CollectorView Print(string what, double wall, int sceneLoads)
        {
            var now = Now();
            double paused = (now.Paused - Paused).TotalSeconds;
            double mb = (now.Allocated - Allocated) / 1048576.0;
            Console.WriteLine($"{what} collector: {mb:0} MB allocated ({mb * 1024 / Math.Max(1, sceneLoads):0} KB a scene load, {sceneLoads} loads), "
                + $"collections gen0 {now.Gen0 - Gen0} / gen1 {now.Gen1 - Gen1} / gen2 {now.Gen2 - Gen2}, paused {paused * 1000:0} ms ({paused / wall * 100:0.0} % of the time)");
            return now;
        }
    }
}
