/*
 * Checks that flags choose the material shown by sprites and texts. Both tests give their targets
 * the Plain material, set the flags, run one frame and compare materials by name, so "plain" means
 * that nothing was swapped. MatPickScreen is driven by four flags of its own, whereas MatPick is
 * given no flag and has to follow tapmat on the scene's GameManager.
 */
using Vexlark.Engine;
using Vexlark.Game.Run;
using Vexlark.Game.World;

namespace Vexlark.Tests.Game.World;

public class MaterialPickerTests
{
    private static readonly Material Blue = new("blue"), Red = new("red"), Yellow = new("yellow"), Purple = new("purple"), Plain = new("plain");

    [Theory]
    [InlineData(false, false, false, false, "plain")]
    [InlineData(true, false, false, false, "blue")]
    [InlineData(true, true, false, false, "red")]
    [InlineData(false, true, false, true, "purple")]
    [InlineData(true, true, true, false, "yellow")]
    [InlineData(true, true, true, true, "purple")]
    public void The_last_requested_tint_in_the_order_blue_red_yellow_purple_wins(bool blue, bool red, bool yellow, bool purple, string shown)
    {
        var rt = new Runtime(PreferenceStore.InMemory(), 1);
        SpriteRenderer sprite = null!;
        MatPickScreen pick = null!;
        rt.Build(() =>
        {
            var go = rt.CreateObject("ScreenGlow");
            sprite = go.AddComponent<SpriteRenderer>();
            sprite.Material = Plain;
            pick = go.AddComponent<MatPickScreen>();
            (pick.blue, pick.red, pick.yellow, pick.purple) = (Blue, Red, Yellow, Purple);
        });
        (pick.bluep, pick.redp, pick.yellowp, pick.purpp) = (blue, red, yellow, purple);
        // The flags are set before this single frame, and a later colour overrides an earlier one:
        // blue with red gives red, and all four give purple.
        rt.Frame(0.02f);
        Assert.Equal(shown, sprite.Material.Name);
    }

    [Theory]
    [InlineData(true, "red")]
    [InlineData(false, "plain")]
    public void The_hint_turns_red_only_when_the_run_hub_asks(bool tapmat, string shown)
    {
        var rt = new Runtime(PreferenceStore.InMemory(), 1);
        // Written before the scene is built, so the value is already there when GameManager is
        // created.
        rt.Prefs.SetInt("firstTime", 1);
        SpriteRenderer hand = null!;
        UIText t = null!, a = null!;
        rt.Build(() =>
        {
            rt.CreateObject("GameManager").AddComponent<GameManager>().tapmat = tapmat;
            var hint = rt.CreateObject("Hint");
            hand = rt.CreateObject("Hand", hint).AddComponent<SpriteRenderer>();
            hand.Material = Plain;
            t = rt.CreateObject("T", hint).AddComponent<UIText>();
            a = rt.CreateObject("A", hint).AddComponent<UIText>();
            t.Material = a.Material = Plain;
            // The hand is handed over as a GameObject and the texts as components, so MatPick has
            // to look up the hand's renderer itself.
            var pick = hint.AddComponent<MatPick>();
            (pick.red, pick.hand, pick.t, pick.a) = (Red, hand.GameObject, t, a);
        });
        rt.Frame(0.02f);
        Assert.Equal(shown, hand.Material.Name);
        Assert.Equal(shown, t.Material.Name);
        Assert.Equal(shown, a.Material.Name);
    }
}
