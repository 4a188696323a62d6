using Vexlark.Engine;

namespace Vexlark.Tests.Engine;

public class ReuseTests
{
    private sealed class Counter : Component
    {
        public int Starts, Updates, Disables;
        public override void Start() => Starts++;
        public override void Update() => Updates++;
        public override void OnDisable() => Disables++;
    }

    [Fact]
    public void A_restarted_object_runs_Start_again_before_its_next_step_and_a_switch_off_waits_for_the_frame_end()
    {
        var rt = new Runtime(PreferenceStore.InMemory(), 1);
        var go = rt.CreateObject("Reused");
        var c = go.AddComponent<Counter>();
        rt.Frame(0.02f);
        Assert.Equal((1, 1), (c.Starts, c.Updates));

        rt.SwitchOffAtEndOfFrame(go);
        Assert.True(go.ActiveSelf); // still in play until the frame ends
        rt.Frame(0.02f);
        Assert.False(go.ActiveSelf);
        Assert.Equal((1, 2, 1), (c.Starts, c.Updates, c.Disables));

        go.RestartOnNextActivation();
        go.SetActive(true);
        rt.Frame(0.02f);
        Assert.Equal((2, 3), (c.Starts, c.Updates));
    }
}
