using Vexlark.Engine;
using Vexlark.Game.Run;

namespace Vexlark.Game.Economy;

/// <summary>The rate button: 1000 gems, once. On the Android build it also opens the game's store page.</summary>
public sealed class RateManager : Component
{
    public const int RateReward = 1000;
    public const string StorePagePrefix = "market://details?id=";

    /// <summary>The game's identifier in the store.</summary>
    public string applicationId = "";
    /// <summary>The free-gems screen the button sits on.</summary>
    public GetGemManager? gems;

    public void Rate()
    {
        if (Prefs.GetInt(SaveKeys.Rated, 0) != 0) return;
        // The store page opens through the host's link opener, which never goes through a shell.
        var gm = FindObjectOfType<GameManager>();
        if (gm != null && gm.android) Runtime.OpenUrl(StorePagePrefix + applicationId);
        Wallet.Of(Runtime).EarnOnce(RateReward, SaveKeys.Rated);
        if (gems != null)
        {
            gems.ChangeCurrencyValue();
            gems.MoveWatch();
        }
        GameObject.SetActive(false);
    }
}
