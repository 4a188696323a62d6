using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Frontend;

namespace Vexlark.Tests.Engine;

public class HitTestAndDragTests
{
    /// <summary>A 100 x 100 disc (opaque inside radius 50, clear outside) as a round button's image.</summary>
    private static Sprite Disc()
    {
        var tex = new Texture("disc", 100, 100);
        for (int y = 0; y < 100; y++)
            for (int x = 0; x < 100; x++)
            {
                float dx = x + 0.5f - 50, dy = y + 0.5f - 50;
                tex.Pixels[y * 100 + x] = dx * dx + dy * dy <= 50 * 50 ? 0xFFFFFFFFu : 0x00FFFFFFu;
            }
        return new Sprite(tex);
    }

    /// <summary>A round button (200 x 200 on the canvas) over a full-screen backdrop that also takes presses.</summary>
    private static (Runtime rt, GameObject round, GameObject backdrop) RoundButtonOverBackdrop(float threshold)
    {
        var rt = TestWorld.Make();
        GameObject round = null!, backdrop = null!;
        rt.Build(() =>
        {
            var canvas = rt.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            backdrop = rt.CreateObject("Backdrop", canvas);
            backdrop.Transform.Size = new Vector2(1080, 1920);
            backdrop.AddComponent<UIImage>();
            backdrop.AddComponent<Button>();
            round = rt.CreateObject("RoundButton", canvas);
            round.Transform.Size = new Vector2(200, 200);
            round.AddComponent<UIImage>().Sprite = Disc();
            round.AddComponent<Button>();
            round.AddComponent<AlphaButton>().AlphaThreshold = threshold;
        });
        rt.Frames(1);
        return (rt, round, backdrop);
    }

    [Theory]
    [InlineData(0f, 0f, 0.5f, "RoundButton")]     // the middle of the disc
    [InlineData(90f, 90f, 0.5f, "Backdrop")]      // the corner: clear pixels let the press through
    [InlineData(-95f, -95f, 0.5f, "Backdrop")]    // the opposite corner (canvas y up, texture rows down)
    [InlineData(90f, 90f, 0f, "RoundButton")]     // no threshold: the whole rectangle takes presses
    [InlineData(300f, 0f, 0.5f, "Backdrop")]      // outside the rectangle altogether
    public void A_round_button_takes_presses_only_where_its_image_is_opaque(float x, float y, float threshold, string hit)
    {
        var (rt, _, _) = RoundButtonOverBackdrop(threshold);
        Assert.Equal(hit, rt.UI.HitTest(new Vector2(x, y))?.Name);
    }

    [Theory]
    [InlineData(1920, 10, 8f, true)]    // within the threshold: still a click
    [InlineData(1920, 10, 30f, false)]  // dragged past it: no click
    [InlineData(1920, 30, 25f, true)]   // a raised threshold keeps the same travel a click
    [InlineData(3840, 10, 8f, false)]   // twice the pixels per canvas unit: 8 units are 16 pixels
    public void A_press_dragged_past_the_threshold_in_screen_pixels_does_not_click(int screenHeight, int threshold, float travel, bool clicked)
    {
        var rt = TestWorld.Make();
        Button b = null!;
        rt.Build(() =>
        {
            var canvas = rt.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var go = rt.CreateObject("WideButton", canvas);
            go.Transform.Size = new Vector2(600, 200);
            go.AddComponent<UIImage>();
            b = go.AddComponent<Button>();
        });
        rt.Screen.Height = screenHeight;
        rt.UI.PixelDragThreshold = threshold;
        int clicks = 0;
        b.OnClick.Add(() => clicks++);
        rt.Input.QueuePress(Vector2.Zero);
        rt.Frames(1);
        rt.Input.QueueRelease(new Vector2(travel, 0));
        rt.Frames(1);
        Assert.Equal(clicked ? 1 : 0, clicks);
    }

    [Theory]
    [InlineData(480f, 30)]
    [InlineData(120f, 10)]
    [InlineData(0f, 10)]
    public void DragSet_scales_the_threshold_by_the_reported_density_and_never_lowers_it(float dpi, int expected)
    {
        var rt = TestWorld.Make();
        rt.Screen.Dpi = dpi;
        UIText shown = null!;
        rt.Build(() =>
        {
            var go = rt.CreateObject("DragSet");
            shown = rt.CreateObject("Threshold", go).AddComponent<UIText>();
            go.AddComponent<DragSet>().e = shown;
        });
        rt.Frames(1);
        Assert.Equal(expected, rt.UI.PixelDragThreshold);
        Assert.Equal(expected.ToString(), shown.Text);
    }
}
