/*
 * Checks how the runtime's frames turn elapsed time into physics steps and coroutine resumes. Each
 * test makes a new runtime, adds one Steps component inside Build, then advances frames by hand
 * and looks at what the component recorded. Steps counts its physics steps in Fixed and adds a Log
 * entry after each wait in Timed, so the log shows exactly how far the sequence has come.
 */
using Vexlark.Engine;

namespace Vexlark.Tests.Engine;

public class TimeAndSequenceTests
{
    private sealed class Steps : Component
    {
        public int Fixed;
        public List<string> Log = new();
        public bool Flag;
        public override void FixedUpdate() => Fixed++;

        /// <summary>
        /// Goes through a game-time wait, a condition and an end-of-frame wait in turn. While Flag
        /// is false the log cannot get past "after 0.1".
        /// </summary>
        public IEnumerator<Wait> Timed()
        {
            Log.Add("start");
            yield return Wait.ForSeconds(0.1f);
            Log.Add("after 0.1");
            yield return Wait.Until(() => Flag);
            Log.Add("flag");
            yield return Wait.EndOfFrame;
            Log.Add("end of frame");
        }
    }

    [Theory]
    [InlineData(1f / 60, 60, 50)]    // 60 fps: 50 physics steps a second
    [InlineData(0.05f, 20, 50)]      // slow frames catch up with several steps
    [InlineData(1f / 144, 144, 50)]
    public void Physics_steps_follow_scaled_time_at_fifty_a_second(float delta, int frames, int expectedSteps)
    {
        var rt = TestWorld.Make();
        Steps s = null!;
        rt.Build(() => s = rt.CreateObject("s").AddComponent<Steps>());
        rt.Frames(frames, delta);
        // One second of frames should give 50 steps, but the summed float deltas can end just
        // short of it, so 49 passes too.
        Assert.InRange(s.Fixed, expectedSteps - 1, expectedSteps);
    }

    [Fact]
    public void Steps_per_frame_are_capped_after_a_long_stall()
    {
        var rt = TestWorld.Make();
        Steps s = null!;
        rt.Build(() => s = rt.CreateObject("s").AddComponent<Steps>());
        rt.Frame(5f);
        Assert.Equal(rt.Time.MaxStepsPerFrame, s.Fixed);
        // Five seconds would be 250 steps at fifty a second. This short frame adds only one, so
        // steps above the cap are dropped, not carried over.
        rt.Frame(0.02f);
        Assert.Equal(rt.Time.MaxStepsPerFrame + 1, s.Fixed);
    }

    [Fact]
    public void Time_scale_zero_stops_physics_frame_delta_and_game_time_waits_but_not_real_time()
    {
        var rt = TestWorld.Make();
        Steps s = null!;
        rt.Build(() => s = rt.CreateObject("s").AddComponent<Steps>());
        rt.Frames(1);
        s.StartCoroutine(s.Timed());
        rt.Time.TimeScale = 0;
        int fixedBefore = s.Fixed;
        rt.Frames(100);
        Assert.Equal(fixedBefore, s.Fixed);
        Assert.Equal(0f, rt.Time.DeltaTime);
        Assert.Equal(new[] { "start" }, s.Log);
        Assert.True(rt.Time.RealTime > 2f);
        rt.Time.TimeScale = 1;
        rt.Frames(6);
        Assert.Equal(new[] { "start", "after 0.1" }, s.Log);
    }

    [Fact]
    public void A_sequence_runs_its_first_step_inside_the_start_call_and_resumes_on_each_kind_of_wait()
    {
        var rt = TestWorld.Make();
        Steps s = null!;
        rt.Build(() => s = rt.CreateObject("s").AddComponent<Steps>());
        s.StartCoroutine("Timed");
        Assert.Equal(new[] { "start" }, s.Log);
        rt.Frames(4);
        Assert.Equal(new[] { "start" }, s.Log);
        rt.Frames(2);
        Assert.Equal(new[] { "start", "after 0.1" }, s.Log);
        s.Flag = true;
        bool sawEndOfFrameLater = false;
        // Sampled while drawing, the log must hold three entries ending in "flag"; the fourth may
        // only come once drawing is over.
        rt.Frame(0.02f, draw: () => sawEndOfFrameLater = s.Log.Count == 3 && s.Log[^1] == "flag");
        Assert.True(sawEndOfFrameLater, "the end-of-frame wait resumes after drawing");
        Assert.Equal("end of frame", s.Log[^1]);
        Assert.False(s.IsRunning("Timed"));
    }

    [Fact]
    public void A_sequence_stopped_by_name_never_resumes()
    {
        var rt = TestWorld.Make();
        Steps s = null!;
        rt.Build(() => s = rt.CreateObject("s").AddComponent<Steps>());
        s.StartCoroutine("Timed");
        Assert.True(s.IsRunning("Timed"));
        s.StopCoroutine("Timed");
        rt.Frames(20);
        Assert.Equal(new[] { "start" }, s.Log);
    }
}
