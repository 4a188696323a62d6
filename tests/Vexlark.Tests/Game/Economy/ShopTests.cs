using Vexlark.Engine;
using Vexlark.Game.Run;
using Vexlark.Tests.Game.Core;
using Xunit;
using T = Vexlark.Game.Scenes.Level1Tuning;

namespace Vexlark.Tests.Game.Economy;

/// <summary>The shop on the real scene: each row buys through the one purchase of the window that sells the item.</summary>
public class ShopTests
{
    private static Level1Run OpenShop(int gems)
    {
        var run = new Level1Run(s => s.SetInt(SaveKeys.Currency, gems));
        run.Until(() => run.Named("ShopButton").GetComponent<Button>()!.Enabled, "the menu's buttons to wake");
        run.Press("ShopButton");
        run.Until(() => run.Start.ScreenShowing() == "shop" && run.Named("ShopBuyButtonHeart").ActiveInHierarchy, "the shop");
        return run;
    }

    public static TheoryData<string, string, int, int> Rows() => new()
    {
        // row, the key of what it gives, price, gems at the start (one short, or just enough)
        { "Heart", SaveKeys.BonusHeart, T.BonusHeartCost, T.BonusHeartCost - 1 },
        { "Heart", SaveKeys.BonusHeart, T.BonusHeartCost, T.BonusHeartCost },
        { "Building", SaveKeys.BonusBuilding, T.BonusBuildingCost, T.BonusBuildingCost },
        { "World1", SaveKeys.World(1), T.Worlds[1].Cost, T.Worlds[1].Cost - 1 },
        { "World1", SaveKeys.World(1), T.Worlds[1].Cost, T.Worlds[1].Cost },
        { "World3", SaveKeys.World(3), T.Worlds[3].Cost, T.Worlds[3].Cost },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_shop_row_pays_its_price_once_and_gives_the_item_or_with_too_few_gems_buys_nothing(string row, string item, int price, int gems)
    {
        var run = OpenShop(gems);
        bool enough = gems >= price;
        var button = run.Named("ShopBuyButton" + row);
        Assert.Equal(enough, run.Scene.Economy.Look.IsLive(button.GetComponent<UIImage>()!));
        int purchases = Wallet.Of(run.Rt).Purchases;

        run.Press(button.Name);
        Assert.Equal(enough ? gems - price : gems, run.Prefs.GetInt(SaveKeys.Currency));
        Assert.Equal(enough ? 1 : 0, run.Prefs.GetInt(item));
        Assert.Equal(purchases + (enough ? 1 : 0), Wallet.Of(run.Rt).Purchases);   // one store transaction
        // The shop's gem bar and the window that sells the item say the same.
        run.Until(() => run.Scene.Screens.ShopGems.Count.Text == run.Prefs.GetInt(SaveKeys.Currency).ToString(), "the shop's gem bar to follow");

        // Nothing left for another: a second press pays nothing more, and a world once owned is offered no more.
        run.Until(() => !run.Scene.Economy.Look.IsLive(button.GetComponent<UIImage>()!) || !button.ActiveInHierarchy, "the row to go dead or owned");
        if (enough && row.StartsWith("World")) Assert.True(run.Named("ShopRowOwned" + row).ActiveInHierarchy);
        else run.Press(button.Name);
        Assert.Equal(enough ? gems - price : gems, run.Prefs.GetInt(SaveKeys.Currency));
        Assert.Equal(enough ? 1 : 0, run.Prefs.GetInt(item));
    }

    [Fact]
    public void A_bonus_heart_bought_in_the_shop_is_counted_in_the_bonus_items_window()
    {
        var run = OpenShop(T.BonusHeartCost);
        run.Press("ShopBuyButtonHeart");
        Assert.Equal("1", run.Scene.Economy.Items.numHearts!.Text);
    }

    [Fact]
    public void The_skins_row_opens_the_skins_screen()
    {
        var run = OpenShop(0);
        Assert.True(run.Scene.Economy.Look.IsLive(run.Named("ShopOpenButtonSkins").GetComponent<UIImage>()!));
        run.Press("ShopOpenButtonSkins");
        run.Until(() => run.Start.ScreenShowing() == "skins" && run.Named("SkinsWindowButton").ActiveInHierarchy, "the skins screen");
        Assert.False(run.Scene.Screens.Shop.Screen.ActiveSelf);
    }
}
