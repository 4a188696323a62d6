using System.Diagnostics;
using Vexlark.Engine;
using Vexlark.Game.Scenes;

namespace Vexlark.Bench;

/// <summary>
/// A fixed workload: the demo scene's 300 moving bodies with trigger colliders, bouncing in the field and
/// touching each other, stepped for a number of frames after a warm-up. Prints nanoseconds and bytes
/// allocated per frame of game logic (no drawing).
/// </summary>
public static class EngineBench
{
    public static Runtime MakeScene(ulong seed = 7)
    {
        var rt = new Runtime(PreferenceStore.InMemory(), seed);
        DemoScene.Register(rt);
        rt.LoadSceneNow(DemoScene.Name);
        return rt;
    }

    public static int Run(int frames = 10_000, int warmup = 2_000)
    {
        var rt = MakeScene();
        const float delta = 1f / 60f;
        // Warm up by frames and by wall time: the JIT moves hot code to its optimised tier only after
        // a quiet spell, so a short warm-up would time half-optimised code.
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < warmup || warm.Elapsed.TotalSeconds < 2.0; i++) rt.Frame(delta);
        int contactsBefore = rt.Physics.ContactsBegun;
        GC.Collect();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) rt.Frame(delta);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        double nsPerFrame = sw.Elapsed.TotalNanoseconds / frames;
        Console.WriteLine($"engine: {DemoScene.BodyCount} bodies with triggers, {frames} frames at 60 fps after a warm-up of at least {warmup} frames and 2 s");
        Console.WriteLine($"  {nsPerFrame / 1000.0:F1} us per frame ({nsPerFrame:F0} ns)");
        Console.WriteLine($"  {bytes / (double)frames:F2} bytes allocated per frame ({bytes} in all)");
        Console.WriteLine($"  {(rt.Physics.ContactsBegun - contactsBefore) / (double)frames:F2} contact events per frame");
        return 0;
    }
}
