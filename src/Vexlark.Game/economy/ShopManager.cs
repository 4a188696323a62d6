using Vexlark.Engine;
using Vexlark.Game.Run;

namespace Vexlark.Game.Economy;

/// <summary>The shop screen's gem count: shown on opening and kept up to date while purchases change it.</summary>
public sealed class ShopManager : Component
{
    // --- Configuration ---
    public UIText? currencyText;
    public GameObject? gem, currencyObject;

    // --- Run-time state ---
    public int currency;

    private WalletWatch _shown;

    public override void Start() => Show();
    public override void OnEnable() => Show();

    private void Show()
    {
        currencyObject?.SetActive(true);
        gem?.SetActive(true);
        _shown.Reset();
        Update();
    }

    public override void Update()
    {
        if (!_shown.Moved(Wallet.Of(Runtime))) return;
        currency = Wallet.Of(Runtime).Gems;
        setGemPos(currency);
    }

    /// <summary>Places the icon for the count and writes the stored count beside it.</summary>
    public void setGemPos(int value)
    {
        GemDisplay.setGemPos(gem, value);
        currencyText?.SetNumber(Wallet.Of(Runtime).Gems);
    }

    public int checkForOnes(int value) => GemDisplay.checkForOnes(value);
}
