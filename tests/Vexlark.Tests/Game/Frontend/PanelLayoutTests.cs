using System.Numerics;
using Vexlark.Engine;
using Vexlark.Tests.Game.Core;

namespace Vexlark.Tests.Game.Frontend;

/// <summary>What a player sees on the panels: every button stands inside its panel's frame, clear of the frame's lines.</summary>
public class PanelLayoutTests
{
    /// <summary>The panel art's inner line lies 11 of its 192 pixels in from each edge.</summary>
    private const float FrameInset = 11f / 192f;

    public static TheoryData<string, string> Panels() => new()
    {
        { "GameOverPanel", "GameOverBack" },
        { "SkinsScreen", "SkinsBack" },
        { "TrophyScreen", "TrophyBack" },
        { "LoginScreen", "LoginBack" },
        { "GemsScreen", "GemsBack" },
        { "ShopScreen", "ShopBack" },
        { "EquipScreen", "EquipBack" },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Every_button_of_a_panel_stands_inside_its_frame(string panel, string back)
    {
        var run = new Level1Run();
        var frame = run.Named(back).GetComponent<UIImage>()!.CanvasRect;
        var inside = Rect.FromCenter(frame.Center, new Vector2(frame.Width * (1f - 2f * FrameInset), frame.Height * (1f - 2f * FrameInset)));
        var buttons = new List<Button>();
        run.Named(panel).GetComponentsInChildren(buttons);
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            var r = b.GameObject.GetComponent<UIImage>()!.CanvasRect;
            Assert.True(r.X >= inside.X && r.XMax <= inside.XMax && r.Y >= inside.Y && r.YMax <= inside.YMax,
                $"{b.GameObject.Name} ({r.X:0}..{r.XMax:0}, {r.Y:0}..{r.YMax:0}) crosses the frame of {panel} ({inside.X:0}..{inside.XMax:0}, {inside.Y:0}..{inside.YMax:0})");
        }
    }
}
