using Vexlark.Engine;

namespace Vexlark.Tests.Engine;

public class AnimationTests
{
    private sealed class ExitHook : StateBehaviour
    {
        public int Exits;
        public override void OnStateExit(Animator animator) => Exits++;
    }

    [Fact]
    public void Transitions_follow_bool_parameters_and_exit_times_and_call_exit_hooks()
    {
        var rt = TestWorld.Make();
        var ctrl = new AnimatorController("button");
        ctrl.AddState("Idle", new AnimationClip("idle", 1f) { Loop = true });
        var pressed = ctrl.AddState("Pressed", new AnimationClip("press", 0.2f));
        var hook = new ExitHook();
        pressed.Behaviours.Add(hook);
        ctrl.AddTransition("Idle", "Pressed", null, ("Click", true));
        ctrl.AddTransition("Pressed", "Idle", exitTime: 1f);
        Animator anim = null!;
        rt.Build(() => { anim = rt.CreateObject("b").AddComponent<Animator>(); anim.Controller = ctrl; });
        rt.Frames(3);
        Assert.True(anim.IsInState("Idle"));
        anim.SetBool("Click", true);
        rt.Frames(1);
        Assert.True(anim.IsInState("Pressed"));
        anim.SetBool("Click", false);
        rt.Frames(5);
        Assert.True(anim.IsInState("Pressed"));
        Assert.Equal(0, hook.Exits);
        rt.Frames(6);
        Assert.True(anim.IsInState("Idle"));
        Assert.Equal(1, hook.Exits);
    }

    [Fact]
    public void A_clip_player_plays_named_clips_for_their_length_divided_by_speed()
    {
        var rt = TestWorld.Make();
        var seen = new List<float>();
        ClipPlayer player = null!;
        rt.Build(() =>
        {
            player = rt.CreateObject("b").AddComponent<ClipPlayer>();
            player.AddClip(new AnimationClip("SkinButton_Pressed", 0.5f) { Curve = (_, t) => seen.Add(t) });
        });
        player["SkinButton_Pressed"]!.Speed = 2f;
        Assert.True(player.Play("SkinButton_Pressed"));
        Assert.False(player.Play("Missing"));
        rt.Frames(12);
        Assert.True(player.IsPlaying);
        rt.Frames(1);
        Assert.False(player.IsPlaying);
        Assert.Equal(1f, seen[^1]);
        Assert.Equal(14, seen.Count); // the first pose, then 13 frames of 0.02 s cover 0.25 s
    }
}
