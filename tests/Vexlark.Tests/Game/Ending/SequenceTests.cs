/*
 * Checks the timed holds that follow a hit or the end of a run: the overlay shown, what is frozen,
 * and what is released afterwards. Each test sets up a HeldRun, starts the sequence by a touch or
 * by calling the controller, and steps time past the hold. One test covers the pose post, which
 * HoldIt may move depending on where the light poles stand.
 */
using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Player;

namespace Vexlark.Tests.Game.Ending;

public class SequenceTests
{
    /// <summary>
    /// The hearts are those held before the touch, so RedScreen2 belongs to the hit that leaves
    /// two.
    /// </summary>
    [Theory]
    [InlineData(3, "RedScreen2")]
    [InlineData(2, "RedScreen1")]
    public void A_hit_shows_its_overlay_holds_for_half_a_second_then_releases(int hearts, string overlay)
    {
        var w = HeldRun.Make();
        w.Gm.P1Life = hearts;
        w.Pc.allowInput = true;
        w.Touch("Enemy");
        Assert.True(w.Rt.FindByName(overlay)!.ActiveSelf);
        Assert.False(w.Pc.allowInput);
        Assert.False(w.Maker.Enabled);
        Assert.True(w.EnemyBody.FreezeY);
        // The two waits bracket the half second: still held at 0.44 s, released by 0.54 s.
        w.Seconds(0.44f);
        Assert.False(w.Pc.allowInput);
        w.Seconds(0.1f);
        Assert.False(w.Rt.FindByName(overlay)!.ActiveSelf);
        Assert.True(w.Pc.allowInput);
        Assert.True(w.Maker.Enabled);
        Assert.False(w.EnemyBody.FreezeY);
        // The release frees the enemy's movement but must leave its rotation locked.
        Assert.True(w.EnemyBody.FreezeRotation);
        Assert.Equal(1, w.Gm.shield_moving);
        Assert.True(w.Pc.GetComponent<BoxCollider2D>()!.Enabled);
    }

    /// <summary>
    /// Only -0.9 lies inside the range; the other rows lie to its left, to its right and far off on
    /// the positive side.
    /// </summary>
    [Theory]
    [InlineData(-0.9f, true)]
    [InlineData(-1.3f, false)]
    [InlineData(-0.5f, false)]
    [InlineData(1.2f, false)]
    public void The_pose_post_moves_only_for_a_pole_between_minus_1_3_and_minus_0_5(float poleX, bool moves)
    {
        var w = HeldRun.Make();
        GameObject pole = null!;
        w.Rt.Build(() =>
        {
            pole = w.Rt.CreateObject("Pole");
            pole.Transform.LocalPosition = new Vector2(poleX, 0f);
            pole.AddComponent<SpriteRenderer>();
            pole.AddComponent<MovePosePostPosition>();
        });
        w.Frames(1);
        w.Pc.lightPoles.Clear(); // the street's own poles stand elsewhere; this one alone decides
        w.Pc.lightPoles.Add(pole);
        var before = w.PosePost.Transform.LocalPosition;
        w.Pc.HoldIt(2);
        Assert.Equal(moves ? PlayerController.PosePostMovedTo : before, w.PosePost.Transform.LocalPosition);
        pole.GetComponent<MovePosePostPosition>()!.MoveOrder();
        Assert.Equal(13, pole.GetComponent<SpriteRenderer>()!.SortingOrder);
    }

    [Fact]
    public void HoldIt_with_an_unknown_ending_does_nothing()
    {
        var w = HeldRun.Make();
        w.Pc.allowInput = true;
        w.Pc.HoldIt(3);
        // Longer than the 2.5 s hold of the plain end, so an effect that came late would still be
        // caught.
        w.Seconds(3f);
        Assert.True(w.Pc.allowInput);
        Assert.False(w.RedScreen.ActiveSelf || w.YellowScreen.ActiveSelf || w.BlueScreen.ActiveSelf);
        Assert.False(w.Panel.ActiveSelf);
    }

    [Fact]
    public void The_plain_end_holds_the_enemies_for_two_and_a_half_seconds()
    {
        var w = HeldRun.Make();
        w.EnemyBody.GameObject.Transform.LocalPosition = new Vector2(1, 0);
        w.Pc.endgame = true;
        w.Pc.EndGameActions();
        Assert.True(w.EnemyBody.FreezeX);
        Assert.True(w.RedScreen.ActiveSelf);
        Assert.False(w.Body.FreezeY);
        w.Seconds(2.6f);
        Assert.False(w.EnemyBody.FreezeX);
        Assert.False(w.RedScreen.ActiveSelf);
    }
}
