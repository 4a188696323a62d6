using Vexlark.Engine;

namespace Vexlark.Game.Run;

/// <summary>
/// The game-over panel's account of the run, shown once the gems are counted: what the run earned
/// and the next skin or world within reach, with the gems still to go.
/// </summary>
public sealed class RunSummary : Component
{
    public UIText? earnedText, nextText;
    /// <summary>Skins by id (price, best score needed) and worlds by id (name, price); id 0 of each is free.</summary>
    public (int Cost, int NeededScore)[] skins = Array.Empty<(int, int)>();
    public (string Name, int Cost)[] worlds = Array.Empty<(string, int)>();

    /// <summary>Fills both lines for a run that earned <paramref name="earned"/> gems.</summary>
    public void Show(int earned, bool practice)
    {
        var wallet = Wallet.Of(Runtime);
        if (earnedText != null) earnedText.Text = practice ? Texts.PracticeNoGems : Texts.RunEarned(earned);
        if (nextText != null) nextText.Text = NextUnlockText(wallet.Gems, Prefs.GetInt(SaveKeys.HighScore, 0), wallet);
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    public void Hide()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    /// <summary>The cheapest skin or world not owned yet whose best-score bar is met, in words.</summary>
    public string NextUnlockText(int gems, int best, Wallet wallet)
    {
        string? name = null;
        int cost = int.MaxValue;
        for (int id = 1; id < skins.Length; id++)
            if (!wallet.OwnsSkin(id) && skins[id].NeededScore <= best && skins[id].Cost < cost)
                (name, cost) = (Texts.SkinName(id), skins[id].Cost);
        for (int id = 1; id < worlds.Length; id++)
            if (!wallet.OwnsWorld(id) && worlds[id].Cost < cost)
                (name, cost) = (worlds[id].Name, worlds[id].Cost);
        if (name == null) return Texts.EverythingIsUnlocked;
        return gems >= cost ? Texts.YoursFor(name, cost) : Texts.NextUnlock(name, cost - gems);
    }
}
