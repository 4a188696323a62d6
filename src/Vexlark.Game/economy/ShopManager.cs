using Vexlark.Engine;

namespace Vexlark.Game.Economy;

/// <summary>The shop screen's gem count: shown on opening and kept up to date while purchases change it.</summary>
public sealed class ShopManager : Component
{
    // --- Configuration ---
    public UIText? currencyText;
    public GameObject? gem, currencyObject;

    // --- Run-time state ---
    public int currency;

    public override void Start() => Show();
    public override void OnEnable() => Show();

    private void Show()
    {
        currencyObject?.SetActive(true);
        gem?.SetActive(true);
        currency = Prefs.GetInt("Currency", 0);
        currencyText?.SetNumber(currency);
        setGemPos(currency);
    }

    public override void Update()
    {
        int now = Prefs.GetInt("Currency", 0);
        if (now == currency) return;
        currency = now;
        setGemPos(currency);
    }

    /// <summary>Places the icon for the count and writes the stored count beside it.</summary>
    public void setGemPos(int value)
    {
        GemDisplay.setGemPos(gem, value);
        currencyText?.SetNumber(Prefs.GetInt("Currency", 0));
    }

    public int checkForOnes(int value) => GemDisplay.checkForOnes(value);
}
