using System.Numerics;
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
        // Updates is 2 because the object still took its step in the frame that switched it off;
        // OnDisable came after.
        Assert.Equal((1, 2, 1), (c.Starts, c.Updates, c.Disables));

        // Activation alone does not run Start again, as the fixed pool's copy below shows with its
        // count of 1.
        go.RestartOnNextActivation();
        go.SetActive(true);
        rt.Frame(0.02f);
        Assert.Equal((2, 3), (c.Starts, c.Updates));
    }

    /// <summary>An inactive template with a counting component and a body.</summary>
    private static GameObject Template(Runtime rt)
    {
        var t = rt.CreateObject("Template", null, active: false);
        t.AddComponent<Counter>();
        t.AddComponent<Rigidbody2D>();
        // The scale that a restarted copy must come back to.
        t.Transform.LocalScale = new Vector2(2f, 2f);
        return t;
    }

    [Fact]
    public void A_fixed_pool_hands_out_its_first_free_copy_and_skips_when_spent()
    {
        var rt = new Runtime(PreferenceStore.InMemory(), 1);
        var holder = rt.CreateObject("Holder");
        var pool = ObjectPool.Fixed(rt, Template(rt), 2, holder);
        // Creating the pool makes no copies; Fill does.
        Assert.Empty(pool.Copies);
        pool.Fill();
        Assert.Equal(2, pool.Copies.Count);
        Assert.All(pool.Copies, c => Assert.Same(holder, c.Parent));
        Assert.All(pool.Copies, c => Assert.False(c.ActiveSelf));

        var a = pool.Spawn(new Vector2(1f, 2f), 30f);
        var b = pool.Spawn(Vector2.Zero, 0f);
        Assert.Same(pool.Copies[0], a);
        Assert.Same(pool.Copies[1], b);
        Assert.Equal(new Vector2(1f, 2f), a!.Transform.Position);
        Assert.Equal(30f, a.Transform.Rotation, 3);
        Assert.Null(pool.Spawn(Vector2.Zero, 0f)); // exhausted: nothing, and no new copy
        Assert.Equal(2, pool.Copies.Count);

        rt.Frame(0.02f);
        // Switching a copy off is all it takes to free it for the next Spawn.
        a.SetActive(false);
        Assert.Same(a, pool.Spawn(Vector2.One, 0f));
        rt.Frame(0.02f);
        Assert.Equal(1, a.GetComponent<Counter>()!.Starts); // a fixed pool's copy lives on: Start ran once
    }

    [Fact]
    public void A_stand_in_pool_grows_and_restarts_a_reused_copy_as_a_fresh_one()
    {
        var rt = new Runtime(PreferenceStore.InMemory(), 1);
        var pool = ObjectPool.StandIn(rt, Template(rt));
        var first = pool.Spawn(new Vector2(1f, 0f), 0f)!;
        var second = pool.Spawn(new Vector2(2f, 0f), 0f)!;
        Assert.NotSame(first, second); // never runs dry
        rt.Frame(0.02f);

        // Puts the copy out of line with its template, so that a reuse without a reset would show.
        first.Transform.LocalScale = new Vector2(5f, 5f);
        first.Transform.LocalRotation = 45f;
        first.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(3f, 3f);
        ObjectPool.Release(rt, first, pooled: true);
        Assert.True(first.ActiveSelf); // switched off at the end of the frame, as a destroyed one would go
        // The frame has to run before the next Spawn, since the released copy goes inactive only
        // at its end.
        rt.Frame(0.02f);
        Assert.False(first.ActiveSelf);

        var again = pool.Spawn(new Vector2(4f, 0f), 0f);
        Assert.Same(first, again);
        Assert.Equal(new Vector2(2f, 2f), again!.Transform.LocalScale);
        Assert.Equal(Vector2.Zero, again.GetComponent<Rigidbody2D>()!.Velocity);
        rt.Frame(0.02f);
        // One Start for each life of the copy, while the count of 2 below shows that reuse added
        // no third copy.
        Assert.Equal(2, again.GetComponent<Counter>()!.Starts);
        Assert.Equal(2, pool.Copies.Count);
    }
}
