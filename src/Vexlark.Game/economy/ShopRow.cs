using Vexlark.Engine;
using Vexlark.Game.Run;

namespace Vexlark.Game.Economy;

/// <summary>
/// One row of the shop: an item, its price and one button. The button makes the very purchase of the
/// screen that sells the item (it is handed that screen's buy method), or opens that screen. While the
/// shop shows, the button looks live or dead by the balance, and a row whose item is owned says so.
/// </summary>
public sealed class ShopRow : Component
{
    /// <summary>The item's price; 0 for a row that only opens the screen selling it.</summary>
    public int price;
    public UIImage? button;
    public UIText? caption;
    public BuyLook? look;
    /// <summary>Shown in the button's place once the item is owned; null for items bought again and again.</summary>
    public GameObject? ownedMark;
    /// <summary>The price, hidden once the item is owned.</summary>
    public GameObject? priceTag;
    public Func<bool>? owned;

    private WalletWatch _shown;

    public override void OnEnable() => _shown.Reset();

    public override void Update()
    {
        var wallet = Wallet.Of(Runtime);
        if (!_shown.Moved(wallet)) return;
        bool isOwned = owned?.Invoke() == true;
        button?.GameObject.SetActive(!isOwned);
        ownedMark?.SetActive(isOwned);
        priceTag?.SetActive(!isOwned);
        look?.Apply(button, caption, wallet.CanAfford(price));
    }
}
