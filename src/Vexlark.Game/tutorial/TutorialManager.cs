using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Run;
using Vexlark.Game.World;

namespace Vexlark.Game.Tutorial;

/// <summary>
/// Teaches a new player with prompts that stop the game until they are closed: a five-page walk
/// through the main menu on the very first launch, and three in-play prompts, each shown once per
/// player (the first enemy contact, the first city hit, the first power-up floating in). A prompt is
/// saved as seen the moment it opens. The game stops through the pause controller and the glow
/// lies behind the prompts.
/// </summary>
public sealed class TutorialManager : Component
{
    public const string WalkDoneKey = SaveKeys.TutorialWalkDone;
    public const string HitKey = SaveKeys.TutorialHit;
    public const string CityKey = SaveKeys.TutorialCity;
    public const string PowerUpKey = SaveKeys.TutorialPowerUp;
    /// <summary>Every key the tutorial saves: with all of them at 1 a player has seen it all.</summary>
    public static readonly string[] SeenKeys = { WalkDoneKey, HitKey, CityKey, PowerUpKey };
    public const int WalkPages = 5;
    public const int HitPrompt = 0, CityPrompt = 1, PowerUpPrompt = 2;
    /// <summary>Where a pointer sits on the alternative screen layout, in its parent's units.</summary>
    public static readonly Vector2 AltLayoutPointer = new(0f, -60f);

    // --- Configuration ---
    public PauseScript? p;
    public GameManager? gm;
    /// <summary>The dark backdrop behind every page and prompt.</summary>
    public GameObject? panel;
    /// <summary>The pages of the main-menu walk, in order.</summary>
    public List<GameObject> mainMenuItems = new();
    /// <summary>The in-play prompts: <see cref="HitPrompt"/>, <see cref="CityPrompt"/>, <see cref="PowerUpPrompt"/>.</summary>
    public List<GameObject> inGameItems = new();
    /// <summary>The pointers of the hit prompt (at the hearts) and the city prompt (at the buildings).</summary>
    public GameObject? hearts, buildings;

    // --- Run-time state ---
    /// <summary>The hit prompt or the city prompt is open (the power-up prompt does not count).</summary>
    public bool active;
    /// <summary>The power-up prompt has been shown to this player; pickups ask through the run hub.</summary>
    public bool checkPowerUpTut;

    public override void Start()
    {
        if (Prefs.GetInt(WalkDoneKey, 0) == 0) Tutorial_MainMenu();
        if (Prefs.GetInt(PowerUpKey, 0) == 1) checkPowerUpTut = true;
    }

    /// <summary>A page of the walk or an in-play prompt is on screen.</summary>
    public bool IsOpen => AnyShown(mainMenuItems) || AnyShown(inGameItems);

    private static bool AnyShown(List<GameObject> items)
    {
        for (int i = 0; i < items.Count; i++)
            if (items[i].ActiveInHierarchy) return true;
        return false;
    }

    // --- The main-menu walk ---

    public void Tutorial_MainMenu()
    {
        Show(panel, true);
        p?.pauseTutorial();
        Show(Item(mainMenuItems, 0), true);
    }

    /// <summary>The close button of page <paramref name="item"/>: on to the next page, or done after the last.</summary>
    public void close_tmm(int item)
    {
        if (item < 0 || item >= WalkPages) return;
        Show(Item(mainMenuItems, item), false);
        if (item < WalkPages - 1)
        {
            Show(Item(mainMenuItems, item + 1), true);
            return;
        }
        Show(panel, false);
        p?.resumeTutorial();
        Prefs.SetInt(WalkDoneKey, 1);
    }

    // --- In-play prompts ---

    public void HitByAlien() => OpenPrompt(HitPrompt, HitKey, hearts);

    public void AlienAttacksCity() => OpenPrompt(CityPrompt, CityKey, buildings);

    /// <summary>
    /// The power-up prompt: once per player, but it leaves <see cref="active"/> alone, so the hit and
    /// city prompts can still open over it.
    /// </summary>
    public void PowerUp()
    {
        if (active || Prefs.GetInt(PowerUpKey, 0) != 0) return;
        Glow(true);
        Show(panel, true);
        p?.pauseTutorial();
        Show(Item(inGameItems, PowerUpPrompt), true);
        checkPowerUpTut = true;
        Prefs.SetInt(PowerUpKey, 1);
    }

    private void OpenPrompt(int item, string key, GameObject? pointer)
    {
        if (active || Prefs.GetInt(key, 0) != 0) return;
        Glow(true);
        active = true;
        Show(panel, true);
        p?.pauseTutorial();
        Show(Item(inGameItems, item), true);
        if (gm != null && gm.apple && pointer != null) pointer.Transform.LocalPosition = AltLayoutPointer;
        Prefs.SetInt(key, 1);
    }

    /// <summary>The close button of in-play prompt <paramref name="item"/>.</summary>
    public void closeInGame(int item)
    {
        Glow(false);
        Show(Item(inGameItems, item), false);
        Show(panel, false);
        p?.resumeTutorial();
        active = false;
    }

    /// <summary>
    /// A run ends or the keep-going offer opens while the hit or city prompt is open: the prompts go
    /// and the game runs again. The power-up prompt counts as not seen then, so a later run can show
    /// it. <see cref="active"/> stays set, so no hit or city prompt opens again in this run.
    /// </summary>
    public void closeActionsGameOver()
    {
        if (!active) return;
        Show(panel, false);
        // Every in-play prompt goes, not only the power-up one: a hit or city prompt left standing
        // would cover the keep-going offer's buttons and the game-over panel.
        for (int i = 0; i < inGameItems.Count; i++) Show(inGameItems[i], false);
        Prefs.SetInt(PowerUpKey, 0);
        p?.resumeTutorial();
    }

    /// <summary>
    /// The run ended or the keep-going offer opened: every prompt goes, whichever is open. The hit and city
    /// prompts go as <see cref="closeActionsGameOver"/> has them go; the power-up prompt as its close button would.
    /// </summary>
    public void CloseForRun()
    {
        if (active)
        {
            closeActionsGameOver();
            return;
        }
        if (!AnyShown(inGameItems)) return;
        for (int i = 0; i < inGameItems.Count; i++) Show(inGameItems[i], false);
        Show(panel, false);
        p?.resumeTutorial();
    }

    private static GameObject? Item(List<GameObject> items, int i) => i >= 0 && i < items.Count ? items[i] : null;

    private static void Show(GameObject? go, bool shown)
    {
        if (go != null && go.ActiveSelf != shown) go.SetActive(shown);
    }

    private void Glow(bool on)
    {
        var glow = FindObjectOfType<HDRSetter>();
        if (on) glow?.TurnOn(); else glow?.TurnOff();
    }
}
