using Vexlark.Engine;
using Vexlark.Tests.Game.Core;
using Xunit;
using T = Vexlark.Game.Scenes.Level1Tuning;

namespace Vexlark.Tests.Game.Economy;

/// <summary>Every button that spends gems looks live when the gems cover its price and dead when not, and follows the balance.</summary>
public class BuyLookTests
{
    public static TheoryData<string, string, string?, string, string, int> Offers() => new()
    {
        // offer, window button, thumbnail, live button, dead button, price
        { "bonus heart", "ItemsWindowButton", null, "BuyHeartButton", "BuyHeartButton", T.BonusHeartCost },
        { "world 1", "WorldsWindowButton", null, "WorldUnlockButton1", "WorldLockedButton1", T.Worlds[1].Cost },
        { "skin 1", "SkinsWindowButton", "SkinThumbButton1", "SkinUnlockButton", "SkinLockedButton", T.Skins[1].Cost },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void A_buy_button_is_live_while_the_gems_cover_its_price_and_dead_while_not(string offer, string window, string? thumb, string live, string dead, int price)
    {
        foreach (bool enough in new[] { true, false })
        {
            var run = new Level1Run(s => { s.SetInt("Currency", enough ? price : price - 1); s.SetInt("HighScore", 1_000_000); });
            run.Until(() => run.Named("SkinsButton").GetComponent<Button>()!.Enabled, "the menu's buttons to wake");
            run.Press("SkinsButton");
            run.Until(() => run.Named(window).ActiveInHierarchy, "the skins screen");
            run.Press(window);
            if (thumb != null) run.Press(thumb);
            var look = run.Scene.Economy.Look;

            bool Live()
            {
                var shown = run.Named(live).ActiveInHierarchy ? run.Named(live) : run.Named(dead);
                Assert.True(shown.ActiveInHierarchy, $"{offer}: neither {live} nor {dead} shows");
                return look.IsLive(shown.GetComponent<UIImage>()!);
            }
            Assert.True(Live() == enough, $"{offer} with {(enough ? "enough" : "too few")} gems looks {(enough ? "dead" : "live")}");

            // Gems earned or spent elsewhere while the window is open: the look follows.
            run.Prefs.SetInt("Currency", enough ? price - 1 : price);
            run.Until(() => Live() != enough, $"{offer}'s look to follow the balance");
        }
    }
}
