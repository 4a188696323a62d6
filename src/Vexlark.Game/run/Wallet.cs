using Vexlark.Engine;

namespace Vexlark.Game.Run;

/// <summary>
/// The one owner of the player's gems and of what they buy (skins, worlds, profile badges, bonus
/// items): every read and write of them goes through here. A purchase reads the balance at the moment
/// it is made and changes the gems and the item in one store commit, so neither a stale screen nor a
/// crash can spend gems without giving the item, or give it without the gems. Every gain is one capped
/// addition: the balance stops at <see cref="MaxGems"/> rather than wrapping round. Nobody keeps a copy
/// of the balance: a display redraws when <see cref="Version"/> moves.
/// </summary>
public sealed class Wallet
{
    /// <summary>The most gems a player can hold.</summary>
    public const int MaxGems = int.MaxValue;

    private readonly PreferenceStore _prefs;

    public Wallet(PreferenceStore prefs) => _prefs = prefs;

    /// <summary>The wallet of a runtime's saves.</summary>
    public static Wallet Of(Runtime rt) => rt.Shared(static r => new Wallet(r.Prefs));

    /// <summary>The balance now, as stored.</summary>
    public int Gems => _prefs.GetInt(SaveKeys.Currency, 0);

    /// <summary>Moves whenever the saves change: a display of the balance redraws when it has moved.</summary>
    public int Version => _prefs.Version;

    public bool CanAfford(int price) => Gems >= price;

    /// <summary>Gems plus a gain, held at <see cref="MaxGems"/>; a negative gain adds nothing.</summary>
    public static int CappedSum(int gems, int gain)
    {
        long sum = (long)gems + Math.Max(0, gain);
        return sum > MaxGems ? MaxGems : (int)sum;
    }

    /// <summary>Adds gems (a run's score, a reward), capped.</summary>
    public void Earn(int gems) => _prefs.SetInt(SaveKeys.Currency, CappedSum(Gems, gems));

    /// <summary>
    /// A reward paid once: the gems and the mark that it was paid land together, so a crash between
    /// them can never pay it twice. False (and nothing paid) when the mark is already set.
    /// </summary>
    public bool EarnOnce(int gems, string paidMark)
    {
        if (_prefs.GetInt(paidMark, 0) != 0) return false;
        using (_prefs.BeginBatch())
        {
            Earn(gems);
            _prefs.SetInt(paidMark, 1);
        }
        return true;
    }

    /// <summary>
    /// The one way gems leave: pays <paramref name="price"/> from the balance as stored now and sets
    /// <paramref name="itemKey"/> to <paramref name="itemValue"/> in the same commit. False, with
    /// nothing changed, when the balance does not cover the price. A price of 0 or less is free.
    /// </summary>
    public bool TrySpend(int price, string itemKey, int itemValue)
    {
        int gems = Gems;
        price = Math.Max(0, price);
        if (gems < price) return false;
        using (_prefs.BeginBatch())
        {
            if (price > 0) _prefs.SetInt(SaveKeys.Currency, gems - price);
            _prefs.SetInt(itemKey, itemValue);
        }
        Purchases++;
        return true;
    }

    /// <summary>Purchases made so far in this program (the menus celebrate each one).</summary>
    public int Purchases { get; private set; }

    // --- Skins: "skin" + id holds 1 once bought; skin 0 is everyone's ---

    /// <summary>What the skin's key holds: 1 owned, 0 not; any other value is neither.</summary>
    public int SkinMark(int id) => _prefs.GetInt(SaveKeys.Skin(id), 0);

    public bool OwnsSkin(int id) => id == 0 || SkinMark(id) == 1;

    /// <summary>Skin 0 is always owned: its key is set whenever it reads 0.</summary>
    public void OwnSkinZero()
    {
        if (SkinMark(0) == 0) _prefs.SetInt(SaveKeys.Skin(0), 1);
    }

    /// <summary>Buys a skin not owned yet.</summary>
    public bool TryBuySkin(int id, int price) => SkinMark(id) == 0 && TrySpend(price, SaveKeys.Skin(id), 1);

    // --- Worlds: "world" + id holds exactly 1 once bought; world 0 is free ---

    public bool OwnsWorld(int id) => id == 0 || _prefs.GetInt(SaveKeys.World(id), 0) == 1;

    public bool TryBuyWorld(int id, int price) => !OwnsWorld(id) && TrySpend(price, SaveKeys.World(id), 1);

    // --- Profile badges: keyed by the badge's name ---

    /// <summary>What the badge's key holds: 1 owned, 0 not; any other value is neither.</summary>
    public int BadgeMark(string badge) => _prefs.GetInt(badge, 0);

    public bool TryBuyBadge(string badge, int price) => BadgeMark(badge) == 0 && TrySpend(price, badge, 1);

    // --- Bonus items: counts ---

    public int BonusHearts => _prefs.GetInt(SaveKeys.BonusHeart, 0);
    public int BonusBuildings => _prefs.GetInt(SaveKeys.BonusBuilding, 0);

    /// <summary>The count of a bonus item (<see cref="SaveKeys.BonusHeart"/> or <see cref="SaveKeys.BonusBuilding"/>).</summary>
    public int BonusCount(string item) => _prefs.GetInt(item, 0);

    /// <summary>Buys one more of a bonus item.</summary>
    public bool TryBuyBonus(string item, int price) => TrySpend(price, item, CappedSum(BonusCount(item), 1));

    /// <summary>A run took one equipped bonus item with it.</summary>
    public void UseBonus(string item) => _prefs.SetInt(item, Math.Max(0, BonusCount(item) - 1));
}

/// <summary>
/// What a gem display has drawn, by the wallet's version: <see cref="Moved"/> says when to redraw.
/// A fresh watch has seen nothing, so a display draws on its first look.
/// </summary>
public struct WalletWatch
{
    private int _seen;
    private bool _looked;

    /// <summary>True when the saves changed since the last call (or on the first); marks them seen.</summary>
    public bool Moved(Wallet wallet)
    {
        int now = wallet.Version;
        if (_looked && now == _seen) return false;
        (_seen, _looked) = (now, true);
        return true;
    }

    /// <summary>Forget what was seen: the next look redraws.</summary>
    public void Reset() => _looked = false;
}
