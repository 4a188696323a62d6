/*
 * Exercises buying bonus items with gems and equipping them, on a small hand-wired scene instead
 * of a loaded level. Shop writes gem and item counts to in-memory preferences, builds and links
 * the components, then runs a frame. A test then calls PurchaseItems or EquipManager and reads the
 * outcome from preferences, labels, materials, menu flags and the GameManager. With nothing
 * equipped the counts are 3 hearts and 6 buildings; an equipped item adds one to its own count.
 */
using Vexlark.Engine;
using Vexlark.Game.Economy;
using Vexlark.Game.Frontend;
using Vexlark.Game.Run;
using Xunit;

namespace Vexlark.Tests.Game.Economy;

public class BonusItemTests
{
    private sealed class Shop
    {
        public readonly Runtime Rt = new(PreferenceStore.InMemory(), 1);
        public PurchaseItems Items = null!;
        public EquipManager Equip = null!;
        public GameManager Gm = null!;
        public StartScreen Menu = null!;
        public readonly Material Green = new("green"), Red = new("red"), Selected = new("selected"), Plain = new("plain");

        public Shop(int gems, int hearts = 0, int buildings = 0, int heartCost = 100)
        {
            // Runs before the amounts below are written, so the values a test asks for are the
            // ones that stand when the components are built.
            ReturningPlayer.SetUp(Rt.Prefs);
            Rt.Prefs.SetInt("Currency", gems);
            Rt.Prefs.SetInt(BonusItem.HeartKey, hearts);
            Rt.Prefs.SetInt(BonusItem.BuildingKey, buildings);
            Rt.Build(() =>
            {
                Menu = Rt.CreateObject("StartScreen").AddComponent<StartScreen>();
                Gm = Rt.CreateObject("GameManager").AddComponent<GameManager>();
                // Both bonus icons start inactive, so a later true ActiveSelf shows that equipping
                // switched the icon on.
                Menu.heartBonusIcon = Rt.CreateObject("HeartIcon", null, active: false);
                Menu.buildingBonusIcon = Rt.CreateObject("BuildingIcon", null, active: false);
                Menu.defaultIcon = Rt.CreateObject("NoneIcon");
                UIText Text(string name) => Rt.CreateObject(name).AddComponent<UIText>();
                UIImage Img(string name) => Rt.CreateObject(name).AddComponent<UIImage>();
                Items = Rt.CreateObject("Items").AddComponent<PurchaseItems>();
                (Items.heart_cost, Items.building_cost) = (heartCost, 150);
                (Items.heart_costText, Items.numHearts, Items.purchaseHeartText) = (Text("HeartCost"), Text("HeartsOwned"), Text("BuyHeartCaption"));
                (Items.building_costText, Items.numBuildings, Items.purchaseBuildingText) = (Text("BuildingCost"), Text("BuildingsOwned"), Text("BuyBuildingCaption"));
                (Items.purchaseHeartButton, Items.purchaseBuildingButton) = (Img("BuyHeartButton"), Img("BuyBuildingButton"));
                (Items.green, Items.red) = (Green, Red);
                Equip = Rt.CreateObject("Equip").AddComponent<EquipManager>();
                (Equip.HeartBonusFrame, Equip.BuildingBonusFrame, Equip.NoneBonusFrame) = (Img("HeartFrame"), Img("BuildingFrame"), Img("NoneFrame"));
                (Equip.selectMat, Equip.defaultMat) = (Selected, Plain);
                (Equip.numHearts, Equip.numBuildings) = (Text("EquipHearts"), Text("EquipBuildings"));
                Equip.startScreen = Menu;
            });
            // The first test reads the button materials straight after construction, so the shop
            // has to have coloured them by the end of this frame.
            Rt.Frame(0.02f);
        }

        /// <summary>
        /// Reads the state from the frames' materials, as a player would see it. The first selected
        /// frame wins, and "?" means that none of the three is selected.
        /// </summary>
        public string Equipped => Equip.HeartBonusFrame!.Material == Selected ? "heart"
            : Equip.BuildingBonusFrame!.Material == Selected ? "building"
            : Equip.NoneBonusFrame!.Material == Selected ? "none" : "?";
    }

    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    public void A_bonus_heart_is_bought_only_when_the_gems_cover_its_price(int gems, bool bought)
    {
        var s = new Shop(gems);
        Assert.Same(bought ? s.Green : s.Red, s.Items.purchaseHeartButton!.Material);
        Assert.Same(bought ? s.Green : s.Red, s.Items.purchaseHeartText!.Material);
        s.Items.PurchaseBonusHeart(1);
        // At 100 gems the price of 100 leaves 0; at 99 the purchase is refused and the gems stay
        // whole.
        Assert.Equal(bought ? 0 : 99, s.Rt.Prefs.GetInt("Currency"));
        Assert.Equal(bought ? 1 : 0, s.Rt.Prefs.GetInt(BonusItem.HeartKey));
        Assert.Equal(bought ? "1" : "0", s.Items.numHearts!.Text);
        Assert.Same(s.Red, s.Items.purchaseHeartButton.Material);  // nothing left for another
    }

    [Fact]
    public void An_unknown_item_number_buys_nothing()
    {
        // 1000 gems cover either price, 100 or 150, so a lack of gems cannot be why nothing is
        // bought.
        var s = new Shop(1000);
        s.Items.PurchaseBonusHeart(3);
        Assert.Equal(1000, s.Rt.Prefs.GetInt("Currency"));
        Assert.Equal((0, 0), (s.Rt.Prefs.GetInt(BonusItem.HeartKey), s.Rt.Prefs.GetInt(BonusItem.BuildingKey)));
    }

    [Fact]
    public void Equipping_a_heart_shows_it_spent_and_raises_the_hearts_then_a_building_drops_it()
    {
        var s = new Shop(0, hearts: 1, buildings: 2);
        s.Equip.BonusHearts(1);
        // The label shows what is left to equip: the one heart owned is in use, so 1 becomes 0.
        Assert.Equal("0", s.Equip.numHearts!.Text);
        Assert.Equal(4, s.Gm.P1Life);
        Assert.Equal("heart", s.Equipped);
        Assert.True(s.Menu.UsingHeartBonus);
        Assert.True(s.Menu.heartBonusIcon!.ActiveSelf);

        s.Equip.BonusBuilding(1);
        // Only one bonus holds at a time: hearts fall from 4 back to 3 as the city rises from 6 to
        // 7, and the heart returns to its label while the buildings go from 2 to 1.
        Assert.Equal((3, 7), (s.Gm.P1Life, s.Gm.city_health));
        Assert.Equal(("1", "1"), (s.Equip.numHearts.Text, s.Equip.numBuildings!.Text));
        Assert.Equal("building", s.Equipped);
        Assert.Equal((false, true), (s.Menu.UsingHeartBonus, s.Menu.UsingBuildingBonus));

        s.Equip.BonusBuilding(1);   // the same item again stays equipped
        Assert.Equal(("building", 7), (s.Equipped, s.Gm.city_health));

        s.Equip.NoneButton();
        // Unequipping hands the building back, so its label returns to 2 and the city to 6.
        Assert.Equal(("none", 6, "2"), (s.Equipped, s.Gm.city_health, s.Equip.numBuildings.Text));
        Assert.True(s.Menu.defaultIcon!.ActiveSelf);
    }

    [Fact]
    public void Equipping_an_item_none_of_which_is_owned_leaves_nothing_equipped()
    {
        // The building is equipped first, so the failed heart request is seen to clear an earlier
        // choice as well: the result is none, with the city back at 6.
        var s = new Shop(0, hearts: 0, buildings: 1);
        s.Equip.BonusBuilding(1);
        s.Equip.BonusHearts(1);
        Assert.Equal("none", s.Equipped);
        Assert.Equal((3, 6), (s.Gm.P1Life, s.Gm.city_health));
        Assert.False(s.Menu.UsingHeartBonus || s.Menu.UsingBuildingBonus);
    }
}
