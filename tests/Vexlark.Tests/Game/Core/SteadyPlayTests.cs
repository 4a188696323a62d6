using Xunit;

namespace Vexlark.Tests.Game.Core;

public class SteadyPlayTests
{
    [Fact]
    public void Steady_play_with_taps_and_shots_allocates_nothing_per_frame()
    {
        var run = new Level1Run(s => { s.SetInt("HighScore", 30); s.SetInt("firstInstall", 1); }).StartRun();
        // Warm up: every pooled shot flies once, the score shows a few numbers and starts cycling colours.
        for (int f = 0; f < 240; f++)
        {
            if (f % 6 == 0) run.Rt.Input.QueueKeyTap();
            if (f % 20 == 0) run.Gm.addScore();
            run.Frames(1);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 600; f++)
        {
            if (f % 6 == 0) run.Rt.Input.QueueKeyTap();
            if (f % 40 == 0) run.Gm.addScore();
            run.Frames(1);
        }
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600;
        Assert.True(perFrame == 0, $"{perFrame} bytes per frame");
    }
}
