using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Run;

namespace Vexlark.Game.Economy;

/// <summary>On each world's scene object: its number, whether the boss comes there, whether it is owned.</summary>
public sealed class WorldData : Component
{
    /// <summary>The world's number and the suffix of its key "world" + id; 0 is the free world.</summary>
    public int worldID;
    public bool hasBoss;
    public bool unlocked;

    public static string Key(int worldID) => SaveKeys.World(worldID);

    /// <summary>Re-reads the unlock state: world 0 always, any other only when its key holds exactly 1.</summary>
    public void CheckUnlocked() => unlocked = Wallet.Of(Runtime).OwnsWorld(worldID);

    /// <summary>Buys the world from the balance of this moment; false (nothing paid, nothing owned) when it is short or the world is owned.</summary>
    public bool UnlockWorld(int price)
    {
        bool bought = Wallet.Of(Runtime).TryBuyWorld(worldID, price);
        CheckUnlocked();
        return bought;
    }
}

/// <summary>A world's button on the worlds window: its price and its unlock and locked buttons.</summary>
public sealed class UnlockWorldData : Component
{
    public GameObject? world;
    public int cost;
    public UIText? costText, scoreText;
    public GameObject? costObject, lockButton, unlockButton;
    /// <summary>The skins screen the worlds window belongs to: its gem count and the other world buttons.</summary>
    public UnlockManager? screen;

    private WorldData? Data => world?.GetComponent<WorldData>();

    private WalletWatch _shown;

    public override void Start() => Refresh();
    public override void OnEnable() => Refresh();

    /// <summary>The unlock or locked button follows the balance while the window is open.</summary>
    public override void Update()
    {
        if (_shown.Moved(Wallet.Of(Runtime))) ResetWorldData();
    }

    private void Refresh()
    {
        if (CheckUnlockStatus())
        {
            MoveToCentre();
            costObject?.SetActive(false);
            return;
        }
        if (costText != null) costText.SetNumber(cost);
        CheckIfUnlockable();
    }

    public bool CheckUnlockStatus() => Data?.unlocked ?? false;

    public void CheckIfUnlockable()
    {
        bool affordable = Wallet.Of(Runtime).CanAfford(cost);
        lockButton?.SetActive(!affordable);
        unlockButton?.SetActive(affordable);
    }

    public void ResetWorldData()
    {
        if (CheckUnlockStatus())
        {
            unlockButton?.SetActive(false);
            lockButton?.SetActive(false);
        }
        else CheckIfUnlockable();
    }

    /// <summary>The unlock button: pays, owns the world at once and re-checks every other world button.</summary>
    public void UnlockWorld()
    {
        // The button shows only when the gems cover the price; a stale press must not buy on credit.
        if (Data?.UnlockWorld(cost) != true)
        {
            screen?.ResetWorldLockButtons();
            return;
        }
        FindObjectOfType<GameManager>()?.Sound?.playClick();
        unlockButton?.SetActive(false);
        screen?.ChangeCurrencyValue();
        if (costText != null) costText.Text = "";
        if (scoreText != null) scoreText.Text = "";
        costObject?.SetActive(false);
        MoveToCentre();
        screen?.ResetWorldLockButtons();
    }

    private void MoveToCentre() => Transform.LocalPosition = new Vector2(0f, Transform.LocalPosition.Y);
}

/// <summary>On a world's choice: hides its lock icon once the world is owned (the scene shows it at first).</summary>
public sealed class LockCheck : Component
{
    public GameObject? world;
    public GameObject? lockIcon;

    public override void Start() => Check();
    public override void OnEnable() => Check();

    private void Check()
    {
        if (world?.GetComponent<WorldData>()?.unlocked == true) lockIcon?.SetActive(false);
    }
}
