/*
 * Drives the UI and pointer input without a screen: tests queue presses, releases or taps in
 * canvas coordinates, run a frame, then read the click count and the input and UI state. Queued
 * input takes effect only when a frame runs, so each check follows a Frame or Frames call. The
 * remaining tests cover the canvas-to-world mapping and which of two overlapping elements is hit.
 */
using System.Numerics;
using Vexlark.Engine;

namespace Vexlark.Tests.Engine;

public class UiAndInputTests
{
    /// <summary>
    /// The canvas origin is its centre, so the button covers x -200 to 200 and y -260 to -140. The
    /// cover is created last, which puts it above the button once a test activates it.
    /// </summary>
    private static (Runtime, Button, GameObject) MenuWithButton()
    {
        var rt = TestWorld.Make();
        Button b = null!;
        GameObject cover = null!;
        rt.Build(() =>
        {
            var canvas = rt.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var go = rt.CreateObject("PlayButton", canvas);
            go.Transform.LocalPosition = new Vector2(0, -200);
            go.Transform.Size = new Vector2(400, 120);
            go.AddComponent<UIImage>();
            b = go.AddComponent<Button>();
            var label = rt.CreateObject("Label", go);
            label.Transform.Size = new Vector2(400, 120);
            label.AddComponent<UIText>().Text = "PLAY";
            cover = rt.CreateObject("Cover", canvas, active: false);
            cover.Transform.Size = new Vector2(1080, 1920);
            cover.AddComponent<UIImage>();
        });
        return (rt, b, cover);
    }

    [Theory]
    [InlineData(0, -200, true)]    // on the button (through its label)
    [InlineData(190, -150, true)]  // near its corner
    [InlineData(0, 200, false)]    // elsewhere
    public void A_tap_clicks_the_button_under_it(float x, float y, bool clicked)
    {
        var (rt, b, _) = MenuWithButton();
        int clicks = 0;
        b.OnClick.Add(() => clicks++);
        rt.Input.QueueTap(new Vector2(x, y));
        rt.Frames(1);
        Assert.Equal(clicked ? 1 : 0, clicks);
        // A tap on bare canvas must leave this false: the canvas object itself has no image and
        // does not count as UI.
        Assert.Equal(clicked, rt.Input.PointerOverUI);
    }

    [Fact]
    public void A_press_released_elsewhere_a_covered_button_and_a_non_interactable_one_do_not_click()
    {
        var (rt, b, cover) = MenuWithButton();
        int clicks = 0;
        b.OnClick.Add(() => clicks++);
        rt.Input.QueuePress(new Vector2(0, -200));
        rt.Frames(1);
        Assert.Same(b.GameObject, rt.UI.Pressed);
        rt.Input.QueueRelease(new Vector2(0, 500));
        rt.Frames(1);
        Assert.Null(rt.UI.Pressed);

        // Interactable is turned off for this one tap and restored after it, so that in the last
        // case only the cover can stop the click. The count is checked once, at the end, for all
        // three cases.
        b.Interactable = false;
        rt.Input.QueueTap(new Vector2(0, -200));
        rt.Frames(1);
        b.Interactable = true;

        cover.SetActive(true);
        rt.Input.QueueTap(new Vector2(0, -200));
        rt.Frames(1);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void The_tap_key_is_a_play_field_tap_that_skips_the_ui_and_a_scripted_press_goes_down_then_up_a_frame_later()
    {
        var (rt, b, _) = MenuWithButton();
        int clicks = 0;
        b.OnClick.Add(() => clicks++);
        rt.Input.QueueKeyTap();
        rt.Frame(0.02f);
        Assert.Equal(0, clicks);
        Assert.Equal(1, rt.Input.TapsTotal);
        // The press takes two frames: the first leaves the button in Pressed with no click, the
        // second releases it and clicks.
        rt.Input.QueueElementPress(b.GameObject);
        rt.Frame(0.02f);
        Assert.Same(b.GameObject, rt.UI.Pressed);
        Assert.Equal(0, clicks);
        rt.Frame(0.02f);
        Assert.Equal(1, clicks);
        Assert.Null(rt.UI.Pressed);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_is_seen_as_down_and_up()
    {
        var rt = TestWorld.Make();
        bool down = false, up = false;
        // The flags are latched with |= because the probe reports on every update, and a later
        // report of false must not wipe out an earlier true.
        rt.Build(() => rt.CreateObject("probe").AddComponent<Probe>().Seen = (d, u) => { down |= d; up |= u; });
        rt.Frames(1);
        rt.Input.QueueTap(new Vector2(100, 100));
        rt.Frames(1);
        Assert.True(down && up);
        Assert.False(rt.Input.PointerHeld);
    }

    private sealed class Probe : Component
    {
        public Action<bool, bool>? Seen;
        public override void Update() => Seen?.Invoke(Input.PointerDown, Input.PointerUp);
    }

    [Fact]
    public void Canvas_points_map_to_world_units_of_the_camera()
    {
        var rt = TestWorld.Make();
        rt.Build(() => rt.CreateObject("cam").AddComponent<Camera>());
        // The top edge of the 1920-high canvas is y 960 and lands on world y 5, so one world unit
        // is 192 canvas units. The next check goes there and back from a corner.
        Assert.Equal(new Vector2(0, 5), rt.CanvasToWorld(new Vector2(0, 960)));
        Assert.Equal(new Vector2(540, -960), rt.WorldToCanvas(rt.CanvasToWorld(new Vector2(540, -960))));
    }
}

public class SiblingOrderTests
{
    [Fact]
    public void The_last_sibling_wins_the_hit_test_where_elements_overlap()
    {
        var rt = TestWorld.Make();
        GameObject under = null!, over = null!;
        rt.Build(() =>
        {
            var canvas = rt.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            under = rt.CreateObject("UnderButton", canvas);
            under.Transform.Size = new System.Numerics.Vector2(200, 200);
            under.AddComponent<UIImage>();
            under.AddComponent<Button>();
            over = rt.CreateObject("OverButton", canvas);
            over.Transform.Size = new System.Numerics.Vector2(200, 200);
            over.AddComponent<UIImage>();
            over.AddComponent<Button>();
        });
        Assert.Same(over, rt.UI.HitTest(System.Numerics.Vector2.Zero));
        // Moving the element to the end of its parent's child list is enough to flip the hit test;
        // neither position nor size changes.
        under.SetAsLastSibling();
        Assert.Same(under, rt.UI.HitTest(System.Numerics.Vector2.Zero));
        Assert.Same(under, under.Parent!.Children[^1]);
    }
}
