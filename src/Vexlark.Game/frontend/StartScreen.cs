using Vexlark.Engine;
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
    public List<GameObject> lightPoles = new();
    public bool skinBool = true, trophyBool = true;

    // --- Run-time state ---
    public bool startBool;
    public int sounds;
    public bool UsingHeartBonus, UsingBuildingBonus;
    public ClipPlayer? skinAnimation, trophyAnimation, gameAnimation, restartAnimation;
    public GameManager? gm;
    public PlayerController? pc;

    /// <summary>Sorting order that draws a light pole in front of the character.</summary>
    public const int PoleFrontOrder = 13;

    /// <summary>Whether the host's start-up title card is gone (headless shows none, so at once).</summary>
    public bool SplashFinished => !Runtime.Screen.SplashShowing;

    private AudioManager? Sound => audio?.GetComponent<AudioManager>() ?? gm?.Sound;

    public override void Start()
    {
        gm = FindObjectOfType<GameManager>();
        pc = FindObjectOfType<PlayerController>();
        sounds = Prefs.GetInt("sound", 0);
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
        Click();
        StartCoroutine(zoomGame());
    }

    public IEnumerator<Wait> zoomGame()
    {
        // The glow belongs to overlays; play runs without it.
        Runtime.FindObjectOfType<HDRSetter>()?.TurnOff();
        screenHolo?.SetActive(false);
        yield return WaitOutClip(gameAnimation, "button_pressed");
        if (UsingHeartBonus) Prefs.SetInt("BonusHeart1", Prefs.GetInt("BonusHeart1", 0) - 1);
        if (UsingBuildingBonus) Prefs.SetInt("BonusBuilding", Prefs.GetInt("BonusBuilding", 0) - 1);
        if (!SplashFinished) yield break;
        Sound?.playBackground();
        if (gm != null)
        {
            gm.score = 0;
            gm.scorebox?.SetNumber(0);
        }
        buildings?.SetActive(true);
        gm?.StartRunStocks();
        highscore?.SetActive(false);
        if (Prefs.GetInt("HighScore", 0) <= 14) tap?.SetActive(true);
        else gm?.spawner?.SetActive(true);
        pauseButton?.SetActive(true);
        startScreen?.SetActive(false);
        Sound?.getVolume();
        if (pc != null) pc.allowInput = true;
        SetPostsOrder();
    }

    /// <summary>Plays a press clip and waits its length times its speed, in game time.</summary>
    private static Wait WaitOutClip(ClipPlayer? player, string clip)
    {
        if (player == null || !player.Play(clip)) return Wait.NextFrame;
        var state = player[clip]!;
        return Wait.ForSeconds(state.Length * state.Speed);
    }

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

    /// <summary>Wipes the saved game, marks the store as set up and loads "Level1" again.</summary>
    public void deleteSave() => WipeSave(Runtime);

    public static void WipeSave(Runtime rt)
    {
        rt.Prefs.DeleteAll();
        rt.Prefs.SetInt("firstTime", 1);
        rt.LoadScene("Level1");
    }

    /// <summary>The Restart button's press state has ended.</summary>
    public void Restart()
    {
        Click();
        StartCoroutine(restartInstance());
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

    public void testButton(int amt) => Prefs.SetInt("Currency", Prefs.GetInt("Currency", 0) + amt);
}

/// <summary>Loads "GameScene" on any press.</summary>
public sealed class RestartGame : Component
{
    public override void Update()
    {
        if (Input.PointerDown) Runtime.LoadScene("GameScene");
    }
}
