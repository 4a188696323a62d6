using Vexlark.Engine;
using Vexlark.Game.Art;
using Vexlark.Game.Player;
using Vexlark.Game.Run;

namespace Vexlark.Game.Economy;

/// <summary>
/// One skin's thumbnail on the skins window. Pressing it shows the skin's profile with one of three
/// buttons: set (wear it), unlock (buy it) or locked (too few gems, or the best score too low).
/// Unlocking does not wear the skin; set does.
/// </summary>
public sealed class Unlocker : Component
{
    public GameObject? profile, setButton, lockButton, unlockButton;
    /// <summary>Shown in the set button's place while this skin is the one worn.</summary>
    public GameObject? wornMark;
    /// <summary>The locked button's words: what the player still needs to open it.</summary>
    public UIText? lockReason;
    /// <summary>The skin's number: its key "skin" + id and its index in the character's skins.</summary>
    public int id;
    public int cost;
    public UIText? cost_text;
    public GameObject? costObject;
    /// <summary>Best score required; 0 or less means none.</summary>
    public int neededScore;
    public UIText? neededScore_text;
    /// <summary>The profile's picture and title, set to this skin when its profile shows.</summary>
    public UIImage? preview;
    /// <summary>The skin's picture for the profile, looked up (and so drawn) only when it shows.</summary>
    public string previewSprite = "";
    public UIText? nameText;
    public string skinName = "";
    /// <summary>The skins screen whose profile this is, and the character that wears the skin.</summary>
    public UnlockManager? screen;
    public PlayerController? player;

    public int unlockedStatus, currency, score;

    public static string Key(int id) => SaveKeys.Skin(id);

    private UnlockManager? Screen => screen;

    private WalletWatch _offerShown;

    /// <summary>While this skin's profile shows, its unlock or locked button follows the balance.</summary>
    public override void Update()
    {
        if (screen?.shownSkin == this && profile is { ActiveInHierarchy: true } && _offerShown.Moved(Wallet.Of(Runtime))) ShowOffer();
    }

    public void ShowProfile()
    {
        Wallet.Of(Runtime).OwnSkinZero();
        var screen = Screen;
        if (screen != null)
        {
            if (!screen.initialShow) screen.Click();
            screen.initialShow = false;
            screen.cv_skin?.SetActive(false);
        }
        profile?.SetActive(false);
        profile?.SetActive(true);
        if (screen != null)
        {
            screen.cv_skin = profile;
            screen.shownSkin = this;
        }
        if (preview != null && ArtLibrary.Shared.TryGet(previewSprite, out var picture)) preview.Sprite = picture;
        if (nameText != null) nameText.Text = skinName;
        ShowOffer();
    }

    /// <summary>The profile's price and its one button: wear, worn, unlock or locked (saying what opens it).</summary>
    private void ShowOffer()
    {
        var wallet = Wallet.Of(Runtime);
        currency = wallet.Gems;
        score = Prefs.GetInt(SaveKeys.HighScore, 0);
        unlockedStatus = wallet.SkinMark(id);
        setButton?.SetActive(false);
        lockButton?.SetActive(false);
        unlockButton?.SetActive(false);
        wornMark?.SetActive(false);
        if (id != 0 && unlockedStatus == 0)
        {
            cost_text?.SetNumber(cost);
            costObject?.SetActive(true);
            if (neededScore_text != null) neededScore_text.Text = neededScore >= 1 ? "Score: " + NumberText.Of(neededScore) : "";
            if (currency < cost || score < neededScore)
            {
                lockButton?.SetActive(true);
                if (lockReason != null)
                    lockReason.Text = currency < cost ? Texts.MoreGems(NumberText.Of(cost - currency)) : Texts.BestFirst(NumberText.Of(neededScore));
            }
            else unlockButton?.SetActive(true);
        }
        if (unlockedStatus == 1)
        {
            bool worn = Prefs.GetInt(SaveKeys.CharacterSkin, 0) == id;
            setButton?.SetActive(!worn || wornMark == null);
            wornMark?.SetActive(worn);
            if (cost_text != null) cost_text.Text = "";
            costObject?.SetActive(false);
            if (neededScore_text != null) neededScore_text.Text = "";
        }
    }

    public void Set(string type)
    {
        if (type == "skin")
        {
            Prefs.SetInt(SaveKeys.CharacterSkin, id);
            player?.setSkin(true);
            if (wornMark != null)
            {
                setButton?.SetActive(false);
                wornMark.SetActive(true);
            }
        }
        Screen?.Click();
    }

    public void Unlock(string type)
    {
        if (type == "skin")
        {
            // Paid from the balance of this moment, not the one read when the profile showed: gems
            // spent since on another screen are not spent twice. Too few now: the profile says locked.
            if (!Wallet.Of(Runtime).TryBuySkin(id, cost))
            {
                ShowProfile();
                return;
            }
            Screen?.ChangeCurrencyValue();
            ShowProfile();
            if (cost_text != null) cost_text.Text = "";
            costObject?.SetActive(false);
            if (neededScore_text != null) neededScore_text.Text = "";
        }
        Screen?.Click();
    }
}

/// <summary>A skin thumbnail's marks: a lock while the skin is not owned, a ring while it is worn.</summary>
public sealed class SkinThumbMark : Component
{
    public int id;
    public GameObject? lockBadge, wornRing;
    public override void Update()
    {
        Show(lockBadge, !Wallet.Of(Runtime).OwnsSkin(id));
        Show(wornRing, Prefs.GetInt(SaveKeys.CharacterSkin, 0) == id);
    }

    private static void Show(GameObject? go, bool shown)
    {
        if (go != null && go.ActiveSelf != shown) go.SetActive(shown);
    }
}
