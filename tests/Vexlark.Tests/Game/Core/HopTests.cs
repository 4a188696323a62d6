/*
 * Tests how taps become hops in the real scene, from the timing of two taps to the taps that bring
 * in the spawner. Taps are queued as input and take effect as frames are stepped. A tap sets
 * buttonPressed and picks jumpForce in its own frame, while the hop and its shot sound wait for
 * the next physics step. Several tests depend on that gap, so it matters how many frames run
 * between a tap and a check.
 */
using Vexlark.Engine;
using Vexlark.Game.Scenes;
using Xunit;
using Xunit.Abstractions;

namespace Vexlark.Tests.Game.Core;

public class HopTests(ITestOutputHelper output)
{
    /// <summary>Taps at the given frames (from now), then returns the highest point above the ground.</summary>
    private static float Apex(Level1Run run, params int[] tapFrames)
    {
        var p = run.Player;
        // The starting height counts as the ground, so the hero must be at rest when this is
        // called.
        float ground = p.Transform.LocalPosition.Y, top = ground;
        // The 150 frames after the last tap, 2.5 s, let the hero reach the top and come down again
        // before the next measurement takes its ground.
        int last = tapFrames.Max() + 150;
        for (int f = 0; f <= last; f++)
        {
            if (tapFrames.Contains(f)) run.Rt.Input.QueueKeyTap();
            run.Frames(1);
            top = MathF.Max(top, p.Transform.LocalPosition.Y);
        }
        return top - ground;
    }

    [Fact]
    public void A_quick_double_tap_climbs_clearly_higher_than_a_slow_tap()
    {
        var run = new Level1Run().StartRun();
        run.Frames(60);
        float slow = Apex(run, 0);
        float twoSlow = Apex(run, 0, 40);
        float quick = Apex(run, 0, 8);
        float quicker = Apex(run, 0, 5);
        output.WriteLine($"slow tap {slow:0.00}, quick double tap (8 frames) {quick:0.00}, (5 frames) {quicker:0.00}, two slow taps 40 frames apart {twoSlow:0.00}");
        // The slow hop is held to a range first, as the next check multiplies it: a hop near zero
        // would make any double tap look high.
        Assert.InRange(slow, 0.3f, 1.2f);
        Assert.True(quick > slow * 2.5f, $"double tap {quick} vs slow {slow}");
        Assert.True(quick > twoSlow + 0.5f, $"double tap {quick} vs two slow taps {twoSlow}");
        Assert.True(run.Player.Transform.LocalPosition.Y <= Level1Tuning.RoofY);
    }

    [Theory]
    [InlineData(30, false)]   // 0.6 s of physics-step time since the last tap: short
    [InlineData(10, true)]    // 0.2 s: long
    [InlineData(11, true)]    // 0.22 s, exactly the window: long
    [InlineData(12, false)]
    public void The_second_tap_picks_the_hop_by_its_distance_from_the_first(int framesBetween, bool longHop)
    {
        var run = new Level1Run().StartRun();
        run.Frames(60);
        var p = run.Player;
        run.Tap();
        // Tap steps one frame itself, so one fewer is run here. By the figures in the rows a frame
        // counts 0.02 towards the gap: 11 frames make 0.22 and still fit, 12 make 0.24 and do not.
        run.Frames(framesBetween - 1);
        run.Tap();
        Assert.Equal(longHop ? p.h : p.l, p.jumpForce);
    }

    [Fact]
    public void A_tap_before_the_run_is_ignored_and_the_window_keeps_growing()
    {
        // StartRun is left out on purpose, so the scene is still at the menu and input is not yet
        // allowed.
        var run = new Level1Run();
        run.Frames(30);
        var p = run.Player;
        float cooler = p.buttonCooler;
        float y = p.Transform.LocalPosition.Y;
        run.Tap();
        run.Frames(20);
        Assert.False(p.buttonPressed);
        Assert.Equal(0, p.tapcount);
        Assert.True(p.buttonCooler > cooler);
        Assert.Equal(y, p.Transform.LocalPosition.Y, 3);
        Assert.Equal(0, run.Gm.audio!.GetComponent<AudioSource>()!.OneShotCount);
    }

    [Fact]
    public void Two_taps_before_one_physics_step_give_one_hop_and_one_volley()
    {
        var run = new Level1Run().StartRun();
        run.Frames(60);
        var source = run.Gm.audio!.GetComponent<AudioSource>()!;
        int shots = source.OneShotCount;
        // Frames of no time run no physics step: both taps land before the next one.
        run.Rt.Input.QueueKeyTap();
        run.Rt.Frame(0f);
        run.Player.buttonCooler = 1f; // the second tap comes "late": it alone picks a short hop
        run.Rt.Input.QueueKeyTap();
        run.Rt.Frame(0f);
        // The flag is still up, which proves that no physics step has taken either tap yet.
        Assert.True(run.Player.buttonPressed);
        Assert.Equal(run.Player.l, run.Player.jumpForce);
        run.Until(() => !run.Player.buttonPressed, "the next physics step to take the hop");
        // One more sound for two taps: the second tap changed the waiting hop and did not add
        // another.
        Assert.Equal(shots + 1, source.OneShotCount);
    }

    [Theory]
    [InlineData(14, false)]
    [InlineData(15, true)]
    public void The_spawner_waits_for_three_taps_only_for_a_new_player(int best, bool spawnerAtOnce)
    {
        var run = new Level1Run(s => s.SetInt("HighScore", best));
        // A bare, inactive object takes the spawner's place before the run starts, so its active
        // state alone tells when the game switches it on.
        var spawner = run.Rt.CreateObject("SpawnerStandIn", null, active: false);
        run.Gm.spawner = spawner;
        run.StartRun();
        var hint = run.Named("TapHint");
        Assert.Equal(spawnerAtOnce, spawner.ActiveSelf);
        Assert.Equal(!spawnerAtOnce, hint.ActiveSelf);
        // At 50 frames a second every frame has its physics step, so each tap counts one frame.
        void TapAt50()
        {
            run.Rt.Input.QueueKeyTap();
            run.Frames(30, 0.02f);
        }
        TapAt50();
        TapAt50();
        // A player with a best of 15 starts the run with tapcount at 6, so two taps make 8 there
        // and 2 for a new player.
        Assert.Equal(2, run.Player.tapcount - (spawnerAtOnce ? 6 : 0));
        Assert.Equal(spawnerAtOnce, spawner.ActiveSelf);
        TapAt50();
        Assert.True(spawner.ActiveSelf);
        Assert.False(hint.ActiveSelf);
    }
}
