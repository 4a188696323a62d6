using Vexlark.Engine;
using Vexlark.Game.Economy;
using Vexlark.Game.World;
using Vexlark.Game.Audio;
using Vexlark.Game.Player;
using Vexlark.Game.Run;

namespace Vexlark.Game.Frontend;

/// <summary>
/// The menu laid over the play field: opens and closes its panels, holds the sound and quality
/// settings and the save wipe, consumes the equipped bonus item and starts a run in the same scene.
/// </summary>
public class StartScreen : Component
{
    // --- Configuration: panels and objects ---
    public GameObject? startScreen, highscore, scoreText, logos;
    public GameObject? skins, fbLeaderBoard, fbMainMenu, GetGems, shop, equips, settingsScreen;
    /// <summary>The glowing hologram screen behind the menu.</summary>
    public GameObject? screenHolo;
    public GameObject? buildings;
    public GameObject? tap;
    public GameObject? pauseButton;
    public GameObject? soundOns, soundOnSelect, soundOffs, soundOffSelect;
    public GameObject? audio;
    public GameObject? skinAnim, skinAnim2, trophyAnim, trophyAnim2, gameAnim, gameAnim2, restartAnim;
    public GameObject? heartBonusIcon, buildingBonusIcon, defaultIcon;
    /// <summary>The equip screen's logic, told to refresh its counts when the screen opens.</summary>
    public EquipManager? equipManager;
    public List<GameObject> lightPoles = new();
    public bool skinBool = true, trophyBool = true;
    /// <summary>The screen stack: which screen is on top, for reports.</summary>
    public ScreenStack? screens;
    /// <summary>The question DELETE SAVE asks before the wipe.</summary>
    public GameObject? deleteSaveConfirm;

    // --- Run-time state ---
    public bool startBool;
    public int sounds;
    public bool UsingHeartBonus, UsingBuildingBonus;
    public ClipPlayer? skinAnimation, trophyAnimation, gameAnimation, restartAnimation;
    public GameManager? gm;
    public PlayerController? pc;
    public MatPickScreen? mps;

    /// <summary>Sorting order that draws a light pole in front of the character.</summary>
    public const int PoleFrontOrder = 13;

    /// <summary>Whether the host's start-up title card is gone (headless shows none, so at once).</summary>
    public bool SplashFinished => !Runtime.Screen.SplashShowing;

    private AudioManager? Sound => audio?.GetComponent<AudioManager>() ?? gm?.Sound;

    public override void Start()
    {
        gm = FindObjectOfType<GameManager>();
        mps = FindObjectOfType<MatPickScreen>();
        pc = FindObjectOfType<PlayerController>();
        sounds = Prefs.GetInt(SaveKeys.Sound, 0);
        skinAnimation = Pick(skinAnim, skinAnim2);
        trophyAnimation = Pick(trophyAnim, trophyAnim2);
        gameAnimation = Pick(gameAnim, gameAnim2);
        restartAnimation = restartAnim?.GetComponent<ClipPlayer>();
        if (sounds == 0)
        {
            soundOns?.SetActive(false);
            soundOnSelect?.SetActive(true);
        }
        else if (sounds == 1)
        {
            soundOffs?.SetActive(false);
            soundOffSelect?.SetActive(true);
        }
        Sound?.getVolume();
        startBool = true;
    }

    private static ClipPlayer? Pick(GameObject? first, GameObject? second) =>
        (first != null && first.ActiveSelf ? first : second)?.GetComponent<ClipPlayer>();

    private void Click() => Sound?.playClick();

    /// <summary>The Play button's press state has ended: start the run once.</summary>
    public void PlayGame()
    {
        if (!startBool) return;
        startBool = false;
        Records.RunStarts.Begin(Runtime, this);
        Click();
        StartCoroutine(AsMove(zoomGame()));
    }

    public IEnumerator<Wait> zoomGame()
    {
        // The glow belongs to overlays; play runs without it.
        Runtime.FindObjectOfType<HDRSetter>()?.TurnOff();
        screenHolo?.SetActive(false);
        yield return WaitOutClip(gameAnimation, "button_pressed");
        if (UsingHeartBonus) Wallet.Of(Runtime).UseBonus(SaveKeys.BonusHeart);
        if (UsingBuildingBonus) Wallet.Of(Runtime).UseBonus(SaveKeys.BonusBuilding);
        if (!SplashFinished) yield break;
        Sound?.playBackground();
        gm?.SetRunStartScore();
        buildings?.SetActive(true);
        gm?.StartRunStocks();
        highscore?.SetActive(false);
        if (Prefs.GetInt(SaveKeys.HighScore, 0) <= 14) tap?.SetActive(true);
        else gm?.spawner?.SetActive(true);
        pauseButton?.SetActive(true);
        startScreen?.SetActive(false);
        Sound?.getVolume();
        if (pc != null) pc.allowInput = true;
        SetPostsOrder();
    }

    private int _moves;

    /// <summary>A press sequence (the zoom into a screen, into play or into the reload) is running: a move between screens.</summary>
    public bool Moving => _moves > 0;

    /// <summary>Runs a press sequence as a move: until it ends, or is stopped, no other press is taken.</summary>
    private IEnumerator<Wait> AsMove(IEnumerator<Wait> steps)
    {
        _moves++;
        try
        {
            while (steps.MoveNext()) yield return steps.Current;
        }
        finally
        {
            _moves--;
            steps.Dispose();
        }
    }

    /// <summary>Plays a press clip and waits its length times its speed, in game time.</summary>
    private static Wait WaitOutClip(ClipPlayer? player, string clip)
    {
        if (player == null || !player.Play(clip)) return Wait.NextFrame;
        var state = player[clip]!;
        return Wait.ForSeconds(state.Length * state.Speed);
    }

    // --- The menu's screens ---

    /// <summary>The Skins button's press state has ended: open the skins screen once.</summary>
    public void showSkins()
    {
        if (!skinBool) return;
        skinBool = false;
        Click();
        logos?.SetActive(false);
        StartCoroutine(AsMove(zooming()));
    }

    public IEnumerator<Wait> zooming()
    {
        screenHolo?.SetActive(false);
        yield return WaitOutClip(skinAnimation, "SkinButton_Pressed");
        screenHolo?.SetActive(true);
        ShowMenu(false, withScore: true);
        RedTint();
        skins?.SetActive(true);
    }

    public void backSkins()
    {
        var skinGems = FindObjectOfType<UnlockManager>();
        skinGems?.gem?.SetActive(false);
        skinGems?.currencyObject?.SetActive(false);
        logos?.SetActive(true);
        Click();
        skinBool = true;
        skins?.SetActive(false);
        ShowMenu(true, withScore: true);
        MenuTint();
    }

    /// <summary>The Trophy button's press state has ended: open the leaderboard once.</summary>
    public void ShowLeaderBoard()
    {
        if (!trophyBool) return;
        trophyBool = false;
        logos?.SetActive(false);
        Click();
        StartCoroutine(AsMove(zoomtrophy()));
    }

    public IEnumerator<Wait> zoomtrophy()
    {
        screenHolo?.SetActive(false);
        yield return WaitOutClip(trophyAnimation, "trophy_pressed");
        screenHolo?.SetActive(true);
        fbLeaderBoard?.SetActive(true);
        ShowMenu(false, withScore: false);
        LeaderboardTint();
    }

    /// <summary>The leaderboard's back button's press state has ended.</summary>
    public void BackLeaderBoard()
    {
        logos?.SetActive(true);
        Click();
        trophyBool = true;
        fbLeaderBoard?.SetActive(false);
        ShowMenu(true, withScore: false);
        MenuTint();
    }

    public void BackLeaderBoardOld() => BackLeaderBoard();

    public void ShowLogIn()
    {
        ShowMenu(false, withScore: false);
        fbLeaderBoard?.SetActive(false);
        fbMainMenu?.SetActive(true);
    }

    public void BackOutOfLogin()
    {
        fbMainMenu?.SetActive(false);
        ShowMenu(true, withScore: false);
    }

    /// <summary>From the login menu to the leaderboard.</summary>
    public void BackMainMenu()
    {
        fbMainMenu?.SetActive(false);
        fbLeaderBoard?.SetActive(true);
    }

    public void GetGemScreen()
    {
        logos?.SetActive(false);
        Click();
        ShowMenu(false, withScore: true);
        GemsTint();
        GetGems?.SetActive(true);
    }

    public void backGem()
    {
        var gems = FindObjectOfType<GetGemManager>();
        gems?.gem?.SetActive(false);
        gems?.currencyObject?.SetActive(false);
        logos?.SetActive(true);
        Click();
        GetGems?.SetActive(false);
        ShowMenu(true, withScore: true);
        MenuTintFromGems();
    }

    public void ShopScreen()
    {
        logos?.SetActive(false);
        Click();
        ShowMenu(false, withScore: true);
        shop?.SetActive(true);
    }

    public void backShop()
    {
        var shopGems = FindObjectOfType<ShopManager>();
        shopGems?.gem?.SetActive(false);
        shopGems?.currencyObject?.SetActive(false);
        logos?.SetActive(true);
        Click();
        shop?.SetActive(false);
        ShowMenu(true, withScore: true);
    }

    public void EquipScreen()
    {
        logos?.SetActive(false);
        Click();
        ShowMenu(false, withScore: true);
        RedTint();
        equips?.SetActive(true);
        equipManager?.CheckVals();
    }

    public void backEquip()
    {
        logos?.SetActive(true);
        Click();
        equips?.SetActive(false);
        ShowMenu(true, withScore: true);
        MenuTint();
    }

    /// <summary>Shows or hides the main menu's buttons and best score, and the score text with them when asked.</summary>
    private void ShowMenu(bool show, bool withScore)
    {
        if (withScore) scoreText?.SetActive(show);
        startScreen?.SetActive(show);
        highscore?.SetActive(show);
    }

    // The screen tints: each writes the flags it names and leaves the others.
    private void MenuTint() { if (mps != null) { mps.redp = false; mps.bluep = true; mps.yellowp = false; } }
    private void MenuTintFromGems() { if (mps != null) { mps.purpp = false; mps.redp = false; mps.bluep = true; mps.yellowp = false; } }
    private void RedTint() { if (mps != null) { mps.redp = true; mps.bluep = false; mps.yellowp = false; } }
    private void LeaderboardTint() { if (mps != null) { mps.redp = false; mps.bluep = false; mps.yellowp = true; } }
    private void GemsTint() { if (mps != null) { mps.redp = false; mps.bluep = false; mps.yellowp = false; mps.purpp = true; } }

    /// <summary>
    /// The menu screen showing, for reports: "main", "settings", "skins", "trophy", "gems", "shop",
    /// "equip", "login"; null once a run has taken the menu away. The screen stack knows.
    /// </summary>
    public string? ScreenShowing() => screens?.ReportedScreen;

    public void Settings()
    {
        if (!SplashFinished) return;
        startScreen?.SetActive(false);
        highscore?.SetActive(false);
        settingsScreen?.SetActive(true);
    }

    public void backToStart()
    {
        settingsScreen?.SetActive(false);
        startScreen?.SetActive(true);
        highscore?.SetActive(true);
    }

    public void soundOff() => Sound?.mute();
    public void soundOn() => Sound?.unMute();

    /// <summary>Full-size textures (not saved).</summary>
    public void QualityHigh() => Runtime.Screen.TextureQuality = 0;
    /// <summary>Every texture at half size (not saved).</summary>
    public void QualityLow() => Runtime.Screen.TextureQuality = 1;

    /// <summary>The settings' DELETE SAVE: asks once more before anything is wiped.</summary>
    public void AskDeleteSave()
    {
        Click();
        // Over every row of the settings, whichever section added it.
        deleteSaveConfirm?.SetAsLastSibling();
        deleteSaveConfirm?.SetActive(true);
    }

    /// <summary>The question's KEEP (or the back key): nothing is wiped.</summary>
    public void KeepSave()
    {
        Click();
        deleteSaveConfirm?.SetActive(false);
    }

    /// <summary>Wipes the saved game, marks the store as set up and loads "Level1" again.</summary>
    public void deleteSave() => WipeSave(Runtime);

    public static void WipeSave(Runtime rt)
    {
        rt.Prefs.DeleteAll();
        rt.Prefs.SetInt(SaveKeys.FirstTime, 1);
        rt.LoadScene("Level1");
    }

    /// <summary>The Restart button's press state has ended.</summary>
    public void Restart()
    {
        Click();
        StartCoroutine(AsMove(restartInstance()));
    }

    public IEnumerator<Wait> restartInstance()
    {
        screenHolo?.SetActive(false);
        yield return WaitOutClip(restartAnimation, "button_pressed");
        Runtime.LoadScene("Level1");
    }

    /// <summary>Shows which bonus item the next run takes: 0 none, 1 heart, 2 building.</summary>
    public void ChangeSetIcon(int val)
    {
        switch (val)
        {
            case 0:
                heartBonusIcon?.SetActive(false);
                buildingBonusIcon?.SetActive(false);
                defaultIcon?.SetActive(true);
                UsingHeartBonus = UsingBuildingBonus = false;
                break;
            case 1:
                heartBonusIcon?.SetActive(true);
                buildingBonusIcon?.SetActive(false);
                defaultIcon?.SetActive(false);
                UsingHeartBonus = true;
                UsingBuildingBonus = false;
                break;
            case 2:
                buildingBonusIcon?.SetActive(true);
                heartBonusIcon?.SetActive(false);
                defaultIcon?.SetActive(false);
                UsingBuildingBonus = true;
                UsingHeartBonus = false;
                break;
        }
    }

    /// <summary>Draws every light pole in front of the character.</summary>
    public void SetPostsOrder()
    {
        for (int i = 0; i < lightPoles.Count; i++)
        {
            var r = lightPoles[i].GetComponent<SpriteRenderer>();
            if (r != null) r.SortingOrder = PoleFrontOrder;
        }
    }

    public void testButton(int amt) => Wallet.Of(Runtime).Earn(amt);
}

/// <summary>Loads "GameScene" on any press.</summary>
public sealed class RestartGame : Component
{
    public override void Update()
    {
        if (Input.PointerDown) Runtime.LoadScene("GameScene");
    }
}
