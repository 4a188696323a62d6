using Vexlark.Engine;
using Vexlark.Game.Run;

namespace Vexlark.Game.Economy;

/// <summary>
/// The skins screen: a main window leading to three sub-windows (skins, bonus items, worlds) and the
/// gem count shown by the menu's display rule.
/// </summary>
public sealed class UnlockManager : Component
{
    /// <summary>The skin thumbnails, each with an <see cref="Unlocker"/>; the first is shown on opening.</summary>
    public GameObject[] PlayerShow = Array.Empty<GameObject>();
    /// <summary>The world unlock buttons, each with an <see cref="UnlockWorldData"/>.</summary>
    public GameObject[] unlockWorlds = Array.Empty<GameObject>();
    public UIText? currencyText, keysText;
    public GameObject? mainWindow, playerWindow, itemWindow, worldWindow;
    public GameObject? gem, currencyObject;

    public int currency;
    public int keys;
    /// <summary>The profile panel shown now.</summary>
    public GameObject? cv_skin;
    /// <summary>The skin whose profile is shown: the profile's buttons act for it.</summary>
    public Unlocker? shownSkin;
    /// <summary>The next profile show comes from opening the screen (and does not click).</summary>
    public bool initialShow;

    private WalletWatch _shown;

    public override void Start()
    {
        ShowCounter();
        Wallet.Of(Runtime).OwnSkinZero();
        ChangeCurrencyValue();
    }

    public override void OnEnable()
    {
        ShowCounter();
        // Gems earned or spent elsewhere while the screen was closed show at once.
        _shown.Reset();
        Update();
        initialShow = true;
        if (PlayerShow.Length > 0) PlayerShow[0].GetComponent<Unlocker>()?.ShowProfile();
    }

    public override void Update()
    {
        if (_shown.Moved(Wallet.Of(Runtime))) ChangeCurrencyValue();
    }

    private void ShowCounter()
    {
        gem?.SetActive(true);
        currencyObject?.SetActive(true);
    }

    public void skinsWindow() => Swap(mainWindow, playerWindow);
    public void backSkinsWindow() => Swap(playerWindow, mainWindow);
    public void itemsWindow() => Swap(mainWindow, itemWindow);
    public void backItemsWindow() => Swap(itemWindow, mainWindow);
    public void worldsWindow() => Swap(mainWindow, worldWindow);
    public void backWorldsWindow() => Swap(worldWindow, mainWindow);

    private void Swap(GameObject? hide, GameObject? show)
    {
        hide?.SetActive(false);
        show?.SetActive(true);
        Click();
    }

    internal void Click() => FindObjectOfType<GameManager>()?.Sound?.playClick();

    public void ResetWorldLockButtons()
    {
        foreach (var w in unlockWorlds) w.GetComponent<UnlockWorldData>()?.ResetWorldData();
    }

    public void ChangeCurrencyValue()
    {
        currency = Wallet.Of(Runtime).Gems;
        setGemPos(currency);
        currencyText?.SetNumber(currency);
    }

    public void setGemPos(int value) => GemDisplay.setGemPos(gem, value);

    public int checkForOnes(int value) => GemDisplay.checkForOnes(value);

    public void ChangeKeyTextValue()
    {
        keys = Prefs.GetInt(SaveKeys.Keys, 0);
        keysText?.SetNumber(keys);
    }

    public void CurrentlyViewingSkin(GameObject g) => cv_skin = g;
}
