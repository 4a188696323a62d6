using Vexlark.Engine;
using Vexlark.Game.Audio;
using Vexlark.Game.Run;

namespace Vexlark.Game.Economy;

#pragma warning disable CS8981 // the game's own lower-case component names

/// <summary>
/// One entry of the profile badge grid: a badge colour the player can buy and choose. The grid keeps
/// its choice in the text key "skin" and its own unlock flags (the entry's name is its key); it does
/// not change what the character wears.
/// </summary>
public sealed class unlockButtons : Component
{
    public GameObject? setbutton, unlockbutton, lockbutton;
    public GameObject? audio;
    /// <summary>Price in gems; 0 or less means free.</summary>
    public int neededCost;
    public int neededScore;
    /// <summary>The gem count, written as "$" and the number.</summary>
    public UIText? currencyText;
    /// <summary>One marker per grid profile, indexed as <see cref="Profiles"/>.</summary>
    public GameObject[] listofprofiles = Array.Empty<GameObject>();
    public GameObject[] playerShow = Array.Empty<GameObject>();
    public GameObject[] listofPlayers = Array.Empty<GameObject>();
    public GameObject? currentShow, profile, player;
    /// <summary>The entry's profile name, also its unlock key.</summary>
    public string playerName = "";
    public GameObject? cost;
    /// <summary>Shown in the price's place once the badge is bought.</summary>
    public GameObject? ownedMark;

    public int score, currency, unlockedStatus;
    public string skin = "";

    /// <summary>
    /// A press of the unlock button under way. A press acts once, for the offer it was made on: if the
    /// offer goes (the gems no longer cover it, the screen closes) before the press ends, the press is
    /// dropped, so gems that arrive later never buy the badge without a second press.
    /// </summary>
    private bool _unlockPressed;
    private WalletWatch _shown;

    /// <summary>The grid profiles by marker index; "default" and the empty text both mark 0.</summary>
    public static readonly string[] Profiles =
    [
        "default", "red", "yellow", "white", "white_orange", "green_purple", "black_yellow",
        "sfgreen_red", "orange_black", "blue_pink", "purple_yellow", "black_white",
    ];

    /// <summary>The marker index (and chip number) of a badge name; the empty text is the default, an unknown name -1.</summary>
    public static int MarkerOf(string badge) => badge.Length == 0 ? 0 : Array.IndexOf(Profiles, badge);

    private void Click() => audio?.GetComponent<AudioManager>()?.playClick();

    public override void Start()
    {
        Prefs.SetInt(SaveKeys.Default, 1);
        currency = Wallet.Of(Runtime).Gems;
        WriteCurrency();
    }

    public override void Update()
    {
        var wallet = Wallet.Of(Runtime);
        score = Prefs.GetInt(SaveKeys.HighScore, 0);
        // Follows the balance: gems spent on a skin or a world since this entry's first frame count here too.
        if (_shown.Moved(wallet)) { currency = wallet.Gems; WriteCurrency(); }
        unlockedStatus = wallet.BadgeMark(playerName);
        skin = Prefs.GetString(SaveKeys.Badge, "");
        // Markers are only ever shown here; choosing a profile hides them all first.
        int marker = MarkerOf(skin);
        if ((uint)marker < (uint)listofprofiles.Length) Show(listofprofiles[marker], true);

        if (unlockedStatus == 1)
        {
            _unlockPressed = false;
            Show(unlockbutton, false);
            Show(lockbutton, false);
            Show(setbutton, true);
            Show(cost, false);
            Show(ownedMark, true);
            return;
        }
        Show(setbutton, false);
        Show(ownedMark, false);
        bool locked = neededCost > currency || unlockedStatus != 0 || neededScore > score;
        if (locked) _unlockPressed = false;
        Show(unlockbutton, !locked);
        Show(lockbutton, locked);
        Show(cost, true);
    }

    public void SetProfile()
    {
        foreach (var g in playerShow) g.SetActive(false);
        currentShow?.SetActive(true);
        foreach (var g in listofprofiles) g.SetActive(false);
        profile?.SetActive(true);
        Click();
    }

    public void SetPlayer()
    {
        foreach (var g in listofPlayers) g.SetActive(false);
        player?.SetActive(true);
        Prefs.SetString(SaveKeys.Badge, playerName);
        Click();
    }

    public void UnlockPlayer()
    {
        // From the stored balance, not a copy taken earlier, so nothing spent meanwhile comes back.
        var wallet = Wallet.Of(Runtime);
        if (wallet.TryBuyBadge(playerName, neededCost))
        {
            currency = wallet.Gems;
            WriteCurrency();
        }
        Click();
    }

    public void lockedPlayer() => Click();

    /// <summary>The unlock button was pressed: its press state's end buys (<see cref="UnlockPressEnded"/>).</summary>
    public void UnlockPressed() => _unlockPressed = unlockbutton is { ActiveInHierarchy: true };

    /// <summary>The unlock press's state ended: buys, if the press is still one on a live offer.</summary>
    public void UnlockPressEnded()
    {
        if (!_unlockPressed) return;
        _unlockPressed = false;
        UnlockPlayer();
    }

    public override void OnDisable() => _unlockPressed = false;

    private void WriteCurrency()
    {
        if (currencyText != null) currencyText.Text = "$" + NumberText.Of(currency);
    }

    private static void Show(GameObject? go, bool shown)
    {
        if (go != null && go.ActiveSelf != shown) go.SetActive(shown);
    }
}

/// <summary>Exit hook of a grid entry's unlock press: buys that entry.</summary>
public sealed class unlock : StateBehaviour
{
    public override void OnStateExit(Animator animator) => Entry(animator)?.UnlockPressEnded();

    /// <summary>The entry the pressed button belongs to, else the single entry of the scene.</summary>
    internal static unlockButtons? Entry(Animator animator)
    {
        for (var go = animator.GameObject; go != null; go = go.Parent)
            if (go.GetComponent<unlockButtons>() is { } entry) return entry;
        return animator.Runtime.FindObjectOfType<unlockButtons>();
    }
}

/// <summary>Exit hook of a grid entry's locked press: only clicks.</summary>
public sealed class lockedbutton : StateBehaviour
{
    public override void OnStateExit(Animator animator) => unlock.Entry(animator)?.lockedPlayer();
}
#pragma warning restore CS8981
