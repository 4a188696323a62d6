using System.Numerics;
using Vexlark.Engine;
using Vexlark.Tests.Game.Core;
using Xunit;

namespace Vexlark.Tests.Engine;

public sealed class FocusTests
{
    /// <summary>Two buttons on a row (the right one a little lower, still one row), one below, one hidden, one disabled.</summary>
    private static Runtime Grid()
    {
        var rt = TestWorld.Make();
        rt.Build(() =>
        {
            var canvas = rt.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            void Add(string name, float x, float y, bool active = true, bool interactable = true)
            {
                var go = rt.CreateObject(name, canvas, active);
                go.Transform.LocalPosition = new Vector2(x, y);
                go.Transform.Size = new Vector2(300, 120);
                go.AddComponent<UIImage>();
                go.AddComponent<Button>().Interactable = interactable;
            }
            Add("LowButton", 0, -400);
            Add("RightButton", 250, 180);
            Add("LeftButton", -250, 200);
            Add("HiddenButton", 0, 0, active: false);
            Add("OffButton", 0, -700, interactable: false);
        });
        rt.Frames(1);
        return rt;
    }

    private static List<string> Walk(FocusNavigator f, int step, int moves)
    {
        var seen = new List<string>();
        for (int i = 0; i < moves; i++) { f.Move(step); seen.Add(f.Focused!.Name); }
        return seen;
    }

    [Fact]
    public void Focus_moves_in_reading_order_over_the_buttons_shown_and_wraps()
    {
        var f = new FocusNavigator(Grid());
        Assert.Equal(["LeftButton", "RightButton", "LowButton", "LeftButton"], Walk(f, +1, 4));
        Assert.Equal(["LowButton", "RightButton"], Walk(f, -1, 2));
    }

    public static TheoryData<string, float, float, string> Directions => new()
    {
        // from, direction, where the focus lands
        { "LeftButton", 1, 0, "RightButton" },   // along the row, though the right one sits a little lower
        { "RightButton", -1, 0, "LeftButton" },
        { "RightButton", 0, -1, "LowButton" },   // down from the row's end: the button below, not along the row
        { "LowButton", 0, 1, "RightButton" },    // up: the nearer of the two above (the right one sits lower)
        { "LowButton", 0, -1, "LowButton" },     // nothing below that takes presses: the focus stays
        { "LeftButton", -1, 0, "LeftButton" },   // nothing to the left: no wrapping
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void An_arrow_moves_the_focus_to_the_nearest_button_that_way(string from, float dx, float dy, string to)
    {
        var f = new FocusNavigator(Grid());
        while (f.Focused?.Name != from) f.Move(+1);
        f.MoveToward(new Vector2(dx, dy));
        Assert.Equal(to, f.Focused?.Name);
    }

    [Theory]
    [InlineData(0, -1, "LeftButton")]
    [InlineData(1, 0, "LeftButton")]
    [InlineData(0, 1, "LowButton")]
    [InlineData(-1, 0, "LowButton")]
    public void The_first_arrow_focuses_the_first_button_or_the_last(float dx, float dy, string first)
    {
        var f = new FocusNavigator(Grid());
        f.MoveToward(new Vector2(dx, dy));
        Assert.Equal(first, f.Focused?.Name);
    }

    [Fact]
    public void Pressing_the_focus_clicks_it_and_a_closed_screen_hands_the_focus_on()
    {
        var rt = Grid();
        var f = new FocusNavigator(rt);
        Assert.False(f.Press());  // nothing focused yet
        int clicks = 0;
        rt.FindByName("LeftButton")!.GetComponent<Button>()!.OnClick.Add(() => clicks++);
        f.Move(+1);
        Assert.True(f.Press());
        rt.Frames(2);
        Assert.Equal(1, clicks);

        rt.FindByName("LeftButton")!.SetActive(false);
        Assert.Equal("RightButton", f.Focused?.Name);  // steering by keys: the next one takes it
        f.Clear();
        rt.FindByName("RightButton")!.SetActive(false);
        Assert.Null(f.Focused);                       // the pointer took over: no focus
    }

    public static TheoryData<string, string[]> Screens => new()
    {
        { "menu", [] },
        { "settings", ["SettingsButton"] },
        { "pause panel", ["PlayButton", "PauseButton"] },
    };

    /// <summary>On the real scene's screens: every button is visited once, top to bottom, left to right.</summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void On_each_screen_the_focus_visits_every_button_once_in_layout_order(string screen, string[] presses)
    {
        var run = new Level1Run(p => p.SetInt("tutorial_mainmenu_1", 1));
        void WaitFor(string button)
        {
            for (int i = 0; i < 600 && !Report.ActiveButtons(run.Rt).Contains(button); i++) run.Frames(1);
        }
        WaitFor("PlayButton");
        foreach (var p in presses)
        {
            WaitFor(p);
            run.Press(p);
        }
        run.Frames(30);  // the screen's own entrance
        var shown = Report.ActiveButtons(run.Rt);
        Assert.NotEmpty(shown);

        var f = new FocusNavigator(run.Rt);
        var walk = Walk(f, +1, shown.Count);
        Assert.Equal(shown.Order(), walk.Order());  // each once
        var at = walk.Select(n => run.Named(n).Transform.Position).ToList();
        for (int i = 1; i < at.Count; i++)
        {
            bool sameRow = MathF.Abs(at[i].Y - at[i - 1].Y) <= FocusNavigator.RowTolerance;
            Assert.True(sameRow ? at[i].X > at[i - 1].X : at[i].Y < at[i - 1].Y,
                $"{screen}: {walk[i]} at {at[i]} comes after {walk[i - 1]} at {at[i - 1]}");
        }
    }
}
