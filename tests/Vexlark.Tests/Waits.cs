using Vexlark.Engine;

namespace Vexlark.Tests;

/// <summary>The one way tests wait for the game: frame by frame until a condition holds, failing with what was awaited.</summary>
internal static class Waits
{
    /// <summary>
    /// Steps <paramref name="rt"/> by <paramref name="dt"/> until <paramref name="done"/> holds (checked
    /// before each frame) and returns the frames it took; fails after <paramref name="maxSeconds"/> of
    /// game frames, naming <paramref name="what"/>.
    /// </summary>
    public static int Until(this Runtime rt, Func<bool> done, string what, float maxSeconds = 10f, float dt = 1f / 60f)
    {
        int limit = (int)MathF.Ceiling(maxSeconds / dt);
        for (int frames = 0; ; frames++)
        {
            if (done()) return frames;
            if (frames >= limit) throw new Xunit.Sdk.XunitException($"waited {maxSeconds} s of frames for {what}");
            rt.Frame(dt);
        }
    }

    /// <summary>
    /// For work on other threads or in other processes (a store's writer, a child program): polls
    /// <paramref name="done"/> until it holds; the cap is far beyond any loaded machine and only ends a test that broke.
    /// </summary>
    public static void UntilTrue(Func<bool> done, string what, double maxSeconds = 60)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > maxSeconds) throw new Xunit.Sdk.XunitException($"waited {maxSeconds} s for {what}");
            Thread.Sleep(5);
        }
    }
}
