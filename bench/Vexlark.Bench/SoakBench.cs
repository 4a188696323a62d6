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
            total.ScreenCalls += r.ScreenCalls;
            total.BadRuns += r.BadRuns;
            total.MaxPoolActive = Math.Max(total.MaxPoolActive, r.MaxPoolActive);
            total.MaxPoolSize = Math.Max(total.MaxPoolSize, r.MaxPoolSize);
            worstGrowth = Math.Max(worstGrowth, r.HeapGrowth);
        }
        Console.WriteLine();
        Console.WriteLine($"soak: {total.SimulatedSeconds:0} s simulated over {seeds} seeds in {total.WallSeconds:0.0} s ({total.Speed:0} simulated s per real s)");
        Console.WriteLine($"  {total.Runs} runs to the game-over panel, {total.SceneLoads} scene loads, {total.Exceptions} exceptions (target 0)");
        Console.WriteLine($"  largest pool {total.MaxPoolActive} active, {total.MaxPoolSize} made (target <= 10)");
        Console.WriteLine($"  game-over reached {total.GameOverStates} times for {total.ScreensShown} panels opened by {total.ScreenCalls} calls; {total.BadRuns} runs not reaching it exactly once");
        Console.WriteLine($"  worst heap after a reload: {worstGrowth * 100:+0.0;-0.0} % of the first (target within 10 %)");
        Console.WriteLine(clean ? "  clean" : "  NOT CLEAN");
        return clean ? 0 : 1;
    }
}
