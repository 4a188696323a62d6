/*
 * Exercises the two ways the engine plays animation: an Animator moving between a controller's
 * states, and a ClipPlayer playing clips by name. Each test builds a small world, starts or
 * changes something, then steps a counted number of frames, 0.02 s each unless a length is given.
 * The expected results follow from those counts, so changing a clip length, a speed or the default
 * step means working them out again. Curve callbacks and an exit hook record what the engine did
 * along the way.
 */
using Vexlark.Engine;

namespace Vexlark.Tests.Engine;

public class AnimationTests
{
    /// <summary>
    /// Counts exits, so a test can tell one call from none or from repeated ones.
    /// </summary>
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
        // With no exit time, this is taken as soon as Click is true. The way back has no condition
        // and waits for the press clip to play through once.
        ctrl.AddTransition("Idle", "Pressed", null, ("Click", true));
        ctrl.AddTransition("Pressed", "Idle", exitTime: 1f);
        Animator anim = null!;
        rt.Build(() => { anim = rt.CreateObject("b").AddComponent<Animator>(); anim.Controller = ctrl; });
        rt.Frames(3);
        Assert.True(anim.IsInState("Idle"));
        anim.SetBool("Click", true);
        rt.Frames(1);
        Assert.True(anim.IsInState("Pressed"));
        // Cleared while Pressed still plays; left true, it would send the animator straight back
        // from Idle to Pressed.
        anim.SetBool("Click", false);
        // Five frames are 0.1 s, half of the 0.2 s press clip, so its exit time is not reached.
        // The six after that take it past 0.2 s.
        rt.Frames(5);
        Assert.True(anim.IsInState("Pressed"));
        Assert.Equal(0, hook.Exits);
        rt.Frames(6);
        Assert.True(anim.IsInState("Idle"));
        Assert.Equal(1, hook.Exits);
    }

    public enum Change { ParameterSet, TransitionAdded, TargetStateAdded }

    /// <summary>An animator left in one state for a while takes a transition the frame after what it reads changes.</summary>
    [Theory]
    [InlineData(Change.ParameterSet)]
    [InlineData(Change.TransitionAdded)]
    [InlineData(Change.TargetStateAdded)]
    public void A_settled_animator_takes_a_transition_once_what_it_reads_changes(Change change)
    {
        var rt = TestWorld.Make();
        var ctrl = new AnimatorController("walker");
        ctrl.AddState("Idle", new AnimationClip("idle", 1f) { Loop = true });
        ctrl.AddState("Run", new AnimationClip("run", 1f) { Loop = true });
        ctrl.AddTransition("Idle", "Run", null, ("Go", true));
        // A transition whose target is not there yet: it holds and is never taken until the state is added.
        ctrl.AddTransition("Idle", "Later", null, ("Go", false));
        Animator anim = null!;
        rt.Build(() => { anim = rt.CreateObject("w").AddComponent<Animator>(); anim.Controller = ctrl; });
        // Setting a parameter to the value it has is no change.
        anim.SetBool("Go", false);
        rt.Frames(5);
        anim.SetBool("Go", false);
        rt.Frames(5);
        Assert.True(anim.IsInState("Idle"));
        string expected;
        // Each case makes one change and leaves the rest alone. Setting Go to true enables Run and
        // stops the Later condition holding. The other two keep Go false, which already meets the
        // condition, so only the added transition or state can cause the move. In the second case
        // the held-up Later transition, which was added earlier, must not block the new one.
        switch (change)
        {
            case Change.ParameterSet: anim.SetBool("Go", true); expected = "Run"; break;
            case Change.TransitionAdded: ctrl.AddTransition("Idle", "Run", null, ("Go", false)); expected = "Run"; break;
            default: ctrl.AddState("Later", new AnimationClip("later", 1f)); expected = "Later"; break;
        }
        // A single frame, so an animator that noticed the change any later would fail.
        rt.Frames(1);
        Assert.True(anim.IsInState(expected));
    }

    /// <summary>A clip's frames go to the object's sprite renderer, else its image, including one added after the clip began.</summary>
    [Fact]
    public void A_clip_shows_its_frames_on_a_renderer_added_while_it_plays()
    {
        var rt = TestWorld.Make();
        // Four one-pixel sprites side by side; over a 1 s clip each is due for 0.25 s.
        var texture = new Texture("frames", 4, 1);
        var frames = Enumerable.Range(0, 4).Select(i => new Sprite(texture, new Rect(i, 0, 1, 1), name: "f" + i)).ToArray();
        var clip = new AnimationClip("spin", 1f) { Loop = true, Frames = frames };
        ClipPlayer player = null!;
        UIImage image = null!;
        rt.Build(() =>
        {
            var go = rt.CreateObject("spinner");
            image = go.AddComponent<UIImage>();
            player = go.AddComponent<ClipPlayer>();
            player.AddClip(clip);
        });
        player.Play("spin");
        // A quarter of the clip a frame: one frame of it each.
        rt.Frames(1, 0.25f);
        Assert.Same(frames[1], image.Sprite);
        var renderer = player.GameObject.AddComponent<SpriteRenderer>();
        rt.Frames(1, 0.25f);
        Assert.Same(frames[2], renderer.Sprite);
        // Once there is a renderer the image is no longer written to, so it keeps the frame it
        // last had.
        Assert.Same(frames[1], image.Sprite);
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
            // The curve does nothing but record the clip position it is given, from 0 at the start
            // to 1 at the end.
            player.AddClip(new AnimationClip("SkinButton_Pressed", 0.5f) { Curve = (_, t) => seen.Add(t) });
        });
        player["SkinButton_Pressed"]!.Speed = 2f;
        Assert.True(player.Play("SkinButton_Pressed"));
        // An unknown name is refused without stopping the clip already playing, as the frames
        // below show.
        Assert.False(player.Play("Missing"));
        // At speed 2 the 0.5 s clip lasts 0.25 s. Twelve frames reach 0.24 s, still playing; the
        // thirteenth reaches 0.26 s and ends it, with the last pose held at 1 instead of 1.04.
        rt.Frames(12);
        Assert.True(player.IsPlaying);
        rt.Frames(1);
        Assert.False(player.IsPlaying);
        Assert.Equal(1f, seen[^1]);
        Assert.Equal(14, seen.Count); // the first pose, then 13 frames of 0.02 s cover 0.25 s
    }

    public enum PlayStart { AfterBuild, OnHiddenObjectThenShown, CopiedWhilePlaying, AgainAfterItsEnd, FromAnotherComponentsStep }

    /// <summary>An idle player leaves the late walk; each way of starting a clip must bring it back.</summary>
    [Theory]
    [InlineData(PlayStart.AfterBuild)]
    [InlineData(PlayStart.OnHiddenObjectThenShown)]
    [InlineData(PlayStart.CopiedWhilePlaying)]
    [InlineData(PlayStart.AgainAfterItsEnd)]
    [InlineData(PlayStart.FromAnotherComponentsStep)]
    public void A_clip_player_advances_however_its_clip_was_started(PlayStart how)
    {
        var rt = TestWorld.Make();
        var poses = new List<float>();
        ClipPlayer player = null!;
        Recorder starter = null!;
        rt.Build(() =>
        {
            // Only the hidden case starts inactive, so that Play is called before the object has
            // ever been shown.
            var go = rt.CreateObject("b", active: how != PlayStart.OnHiddenObjectThenShown);
            player = go.AddComponent<ClipPlayer>();
            player.AddClip(new AnimationClip("pop", 0.1f) { Curve = (_, t) => poses.Add(t) });
            starter = rt.CreateObject("starter").AddComponent<Recorder>();
        });
        switch (how)
        {
            case PlayStart.AfterBuild:
                player.Play("pop");
                break;
            case PlayStart.OnHiddenObjectThenShown:
                player.Play("pop");
                rt.Frames(2);
                // Play gives the first pose at once, even when hidden, but the two frames add
                // none. The clip therefore still stands at its start when the object is shown.
                Assert.Single(poses);
                player.GameObject.SetActive(true);
                break;
            case PlayStart.CopiedWhilePlaying:
                player.Play("pop");
                // From here the variable means the copy, so the final check is on the copy's clock
                // and not the original's.
                player = rt.Instantiate(player.GameObject).GetComponent<ClipPlayer>()!;
                break;
            case PlayStart.AgainAfterItsEnd:
                player.Play("pop");
                // Ten frames are 0.2 s, twice the clip's length, so the player has finished and
                // gone idle before it is started again.
                rt.Frames(10);
                Assert.False(player.IsPlaying);
                player.Play("pop");
                break;
            case PlayStart.FromAnotherComponentsStep:
                // Plays on the starter's first update only; a repeat on the second frame would
                // start the clip over. Reaching 0.4 means the player also advances in the very
                // frame it was started.
                starter.OnUpdateHook = s => { if (s.Journal.Count(l => l == "r:Update") == 1) player.Play("pop"); };
                break;
        }
        rt.Frames(2);
        // Two frames of 0.02 s into a 0.1 s clip.
        Assert.Equal(0.4f, player.Time01, 4);
    }
}
