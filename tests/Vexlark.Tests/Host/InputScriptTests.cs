using Vexlark;
using Vexlark.Tests.Game;
using Vexlark.Tests.Game.Core;

namespace Vexlark.Tests.Host;

/// <summary>Scripted input reaching the real "Level1" as the headless host delivers it.</summary>
public class InputScriptTests
{
    [Fact]
    public void A_tap_at_x_and_y_lands_where_its_canvas_point_is()
    {
        var run = new Level1Run(ReturningPlayer.SetUp).StartRun();
        // The pause button stands at the top right of the play screen, at (450, 740) on the canvas;
        // the same numbers the other way round are off the canvas.
        long frame = run.Rt.Time.FrameCount + 1;
        var script = InputScript.Parse($"{frame} tap 450 740");
        for (int i = 0; i < 3; i++)
        {
            script.Apply(run.Rt);
            run.Rt.Frame(Level1Run.Fps60);
        }
        Assert.Equal("paused", run.Gm.RunState());
    }
}
