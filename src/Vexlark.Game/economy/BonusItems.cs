using Vexlark.Engine;
using Vexlark.Game.Frontend;
using Vexlark.Game.Run;
using Vexlark.Game.World;

namespace Vexlark.Game.Economy;

/// <summary>The keys that count the two consumable bonus items owned.</summary>
public static class BonusItem
{
    public const string HeartKey = SaveKeys.BonusHeart;
    public const string BuildingKey = SaveKeys.BonusBuilding;
}

/// <summary>The items window: buys bonus hearts and bonus buildings with gems.</summary>
public sealed class PurchaseItems : Component
{
    public int heart_cost;
    public UIText? heart_costText, numHearts;
    public UIImage? purchaseHeartButton;
    public UIText? purchaseHeartText;
    public int building_cost;
    public UIText? building_costText, numBuildings;
    public UIImage? purchaseBuildingButton;
    public UIText? purchaseBuildingText;
    /// <summary>The affordable and the not-affordable look of a buy button and its caption.</summary>
    public Material? green, red;
    /// <summary>The skins screen the items window belongs to (its gem count).</summary>
    public UnlockManager? screen;

    private WalletWatch _shown;

    public override void Start() => Refresh();
    public override void OnEnable() => Refresh();

    /// <summary>The counts and the buttons' looks follow the balance while the window is open.</summary>
    public override void Update()
    {
        if (_shown.Moved(Wallet.Of(Runtime))) Refresh();
    }

    private void Refresh()
    {
        var wallet = Wallet.Of(Runtime);
        heart_costText?.SetNumber(heart_cost);
        numHearts?.SetNumber(wallet.BonusHearts);
        building_costText?.SetNumber(building_cost);
        numBuildings?.SetNumber(wallet.BonusBuildings);
        CheckIfPurchasable();
    }

    public void CheckIfPurchasable()
    {
        var wallet = Wallet.Of(Runtime);
        Tint(purchaseHeartButton, purchaseHeartText, wallet.CanAfford(heart_cost));
        Tint(purchaseBuildingButton, purchaseBuildingText, wallet.CanAfford(building_cost));
    }

    private void Tint(UIImage? button, UIText? caption, bool affordable)
    {
        var look = affordable ? green : red;
        if (look == null) return;
        if (button != null) button.Material = look;
        if (caption != null) caption.Material = look;
    }

    /// <summary>Both buy buttons: 1 buys a bonus heart, 2 a bonus building.</summary>
    public void PurchaseBonusHeart(int val)
    {
        FindObjectOfType<GameManager>()?.Sound?.playClick();
        var (key, price, count) = val switch
        {
            2 => (BonusItem.BuildingKey, building_cost, numBuildings),
            1 => (BonusItem.HeartKey, heart_cost, numHearts),
            _ => (null, 0, null),
        };
        if (key == null) return;
        var wallet = Wallet.Of(Runtime);
        if (!wallet.TryBuyBonus(key, price)) return;
        screen?.ChangeCurrencyValue();
        count?.SetNumber(wallet.BonusCount(key));
        CheckIfPurchasable();
    }
}

/// <summary>
/// The equip screen: at most one bonus item for the next run (the other is dropped first) and the
/// world to play in, among the unlocked ones. An equipped item is written straight into the run hub's
/// hearts or buildings and shown as already spent; the run start consumes it.
/// </summary>
public sealed class EquipManager : Component
{
    public SpriteRenderer? HeartBonusBorder, BuildingBonusBorder, NoneBonusBorder;
    /// <summary>The same frames when they are UI images (the screen is on the canvas).</summary>
    public UIImage? HeartBonusFrame, BuildingBonusFrame, NoneBonusFrame;
    public Material? selectMat, defaultMat;
    public UIText? numHearts, numBuildings;
    /// <summary>Hearts and buildings a run starts with when no bonus is equipped.</summary>
    public int baseHearts = 3, baseBuildings = 6;

    /// <summary>A copy of the world manager's list, made on the first frame.</summary>
    public List<GameObject> worlds = new();
    public bool HeartBonusSet, BuildingBonusSet;
    /// <summary>Where the run's world is shown, and the menu that shows the equipped bonus.</summary>
    public WorldManager? worldManager;
    public StartScreen? startScreen;

    private GameManager? Hub => FindObjectOfType<GameManager>();

    public override void Start()
    {
        if (worldManager != null) worlds.AddRange(worldManager.worlds);
        CheckVals();
    }

    public override void OnEnable() => CheckVals();

    private void Click() => Hub?.Sound?.playClick();

    private void SetIcon(int which) => startScreen?.ChangeSetIcon(which);

    public void CheckVals()
    {
        BorderChecker();
        numHearts?.SetNumber(Wallet.Of(Runtime).BonusHearts - (HeartBonusSet ? 1 : 0));
        numBuildings?.SetNumber(Wallet.Of(Runtime).BonusBuildings - (BuildingBonusSet ? 1 : 0));
    }

    public void BorderChecker()
    {
        Frame(HeartBonusBorder, HeartBonusFrame, false);
        Frame(BuildingBonusBorder, BuildingBonusFrame, false);
        Frame(NoneBonusBorder, NoneBonusFrame, false);
        if (HeartBonusSet) Frame(HeartBonusBorder, HeartBonusFrame, true);
        else if (BuildingBonusSet) Frame(BuildingBonusBorder, BuildingBonusFrame, true);
        else Frame(NoneBonusBorder, NoneBonusFrame, true);
    }

    private void Frame(SpriteRenderer? sprite, UIImage? image, bool selected)
    {
        var look = selected ? selectMat : defaultMat;
        if (look == null) return;
        if (sprite != null) sprite.Material = look;
        if (image != null) image.Material = look;
    }

    public void RemoveAllBonus()
    {
        var hub = Hub;
        if (HeartBonusSet)
        {
            HeartBonusSet = false;
            if (hub != null) hub.P1Life = baseHearts;
            numHearts?.SetNumber(Wallet.Of(Runtime).BonusHearts);
            SetIcon(0);
        }
        if (BuildingBonusSet)
        {
            BuildingBonusSet = false;
            if (hub != null) hub.city_health = baseBuildings;
            numBuildings?.SetNumber(Wallet.Of(Runtime).BonusBuildings);
            SetIcon(0);
        }
        BorderChecker();
    }

    public void BonusHearts(int num) => EquipItem(heart: true, num);

    public void BonusBuilding(int num) => EquipItem(heart: false, num);

    /// <summary>Drops whatever is equipped, then equips one of the item if one is owned.</summary>
    private void EquipItem(bool heart, int num)
    {
        RemoveAllBonus();
        Click();
        int owned = Wallet.Of(Runtime).BonusCount(heart ? BonusItem.HeartKey : BonusItem.BuildingKey);
        if (owned >= 1)
        {
            var hub = Hub;
            if (heart)
            {
                if (hub != null) hub.P1Life = num + baseHearts;
                HeartBonusSet = true;
            }
            else
            {
                if (hub != null) hub.city_health = num + baseBuildings;
                BuildingBonusSet = true;
            }
            (heart ? numHearts : numBuildings)?.SetNumber(owned - 1);
            SetIcon(heart ? 1 : 2);
        }
        BorderChecker();
    }

    public void NoneButton()
    {
        Click();
        RemoveAllBonus();
    }

    /// <summary>A world choice: shows the world at once if it is owned; a locked one changes nothing.</summary>
    public void SetWorld(int world)
    {
        Click();
        if ((uint)world >= (uint)worlds.Count) return;
        if (worlds[world].GetComponent<WorldData>()?.unlocked != true) return;
        worldManager?.SetWorld(world);
    }
}
