using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Audio;
using Vexlark.Game.Enemies;
using Vexlark.Game.Frontend;
using Vexlark.Game.Player;
using Vexlark.Game.World;

namespace Vexlark.Game.Run;

/// <summary>
/// The hub of a run in "Level1": saved-state set-up, score and best score, the run flags everyone
/// reads, the menu's delayed buttons and the gem counter. Hearts and city, game over and keep going,
/// the boss offer and the tutorial live in the other parts of this class.
/// </summary>
public partial class GameManager : Component
{
    // --- Configuration: scene wiring ---
    public GameObject? player1;
    /// <summary>Hearts at the start of a run, then the hearts left.</summary>
    public int P1Life = 3;
    /// <summary>Buildings at the start of a run, then the buildings standing.</summary>
    public int city_health = 6;
    public GameObject[] p1hearts = Array.Empty<GameObject>();
    public GameObject[] buildings = Array.Empty<GameObject>();
    public GameObject[] world1_buildings = Array.Empty<GameObject>();
    public float city_rate;
    public GameObject? fire, smoke, badfire;
    public GameObject? flashYellow;
    public GameObject? spawner, powerupspawner, heartspawner;
    public GameObject? buildingsui, heartsui, scoreui, pauseButtons, killshotWall;
    public GameObject? pauseButton, playButton;
    /// <summary>The running score; its object carries a clip player with the clip "scoreup".</summary>
    public UIText? scorebox;
    public UIText? highscore;
    public UIText? best;
    public Material? red, blue, yellow, white;
    /// <summary>Seconds between colour steps once the best score has been passed.</summary>
    public float period = 0.1f;
    public UIText? currencyText;
    public GameObject? gem;
    public GameObject? gameOver, highscoreobject;
    /// <summary>The local leaderboard every finished run joins (absent in scenes without records).</summary>
    public Records.Leaderboard? leaderboard;
    public UIText? currentScoreBox, currentAddText;
    public GameObject? stopButton;
    public GameObject? KeepGoingPrompt;
    public GameObject? bossPrefab, bossScreen;
    /// <summary>Shows the run's world; picks one among the owned worlds when the scene loads.</summary>
    public WorldManager? worldManager;
    public List<GameObject> rewards = new();
    public UIText? difficultText;
    /// <summary>Carries the one <see cref="AudioManager"/>; every sound goes through it.</summary>
    public GameObject? audio;
    /// <summary>The tap hint shown to new players.</summary>
    public GameObject? tap;
    public bool tapmat;
    public int shield_moving = 1;
    public GameObject? gameover_profile;
    public GameObject[] players = Array.Empty<GameObject>();
    public GameObject? playGameButton, unlockButton, setButton, shopButton, challengeButton, gemButton;
    /// <summary>Seconds before the menu buttons take presses.</summary>
    public float buttonWaitTime = 0.5f;
    public bool gameovers;

    // Player identity and platform layout.
    public UIText? pid;
    public bool apple;
    /// <summary>The game is built for Android (the rate button opens the store page there).</summary>
    public bool android;
    public float appleMinus;
    public GameObject? buildingsUI, heartsUI, scoreUI, pauseUI;

    // --- Run-time state ---
    public int score;
    public int currentHighscore;
    public bool anims;
    public float nextActionTime;
    public int currency;
    public int currentAdd;
    public bool lost;
    public bool checkingKeep;
    public bool pauseHighway;
    public bool askedToKeepGoing, KeepGoingChoiceMade;
    public int keepGoingChoice, death_type;
    public bool boss_instance;
    public bool bossOptional;
    public int boss_difficulty, reward_roll, rewardVal;
    public bool centerReward;
    public float city_t;
    public bool checkTut_cityhit;
    public bool screenshowing;
    public PlayerController? pc;
    public GetScore? gc;
    /// <summary>The difficulty balancer, told of every point.</summary>
    public EnemyBalancer? eb;

    /// <summary>Hearts of the current run, for the player's end-of-run actions; survives scene loads.</summary>
    public int lifes
    {
        get => SharedFlags.Of(Runtime).lifes;
        set => SharedFlags.Of(Runtime).lifes = value;
    }
    /// <summary>Set when a run ended without the player's own sequences; survives scene loads.</summary>
    public bool playerdeath
    {
        get => SharedFlags.Of(Runtime).playerdeath;
        set => SharedFlags.Of(Runtime).playerdeath = value;
    }

    private ClipPlayer? _scoreClips;

    /// <summary>The audio manager on <see cref="audio"/>, or null when the scene has none.</summary>
    public AudioManager? Sound => _sound ??= audio?.GetComponent<AudioManager>();
    private AudioManager? _sound;

    /// <summary>True once a run has been started from the menu in this load of the scene.</summary>
    public bool InRun { get; private set; }

    public override void Awake()
    {
        _scoreClips = scorebox?.GameObject.GetComponent<ClipPlayer>();
        StartCoroutine(WaitToLoad());
        SetUp();
        Sound?.playIntro();
        worldManager?.PickRandomWorld();
        Prefs.SetInt(SaveKeys.Default, 1);
        FollowSpentGems();
        gameover_profile?.SetActive(false);
        if (players.Length > 0) players[0].SetActive(true);
    }

    public override void Start()
    {
        pc = FindObjectOfType<PlayerController>();
        gc = FindObjectOfType<GetScore>();
        eb = FindObjectOfType<EnemyBalancer>();
        screenshowing = false;
        playerdeath = false;
        lost = false;
        currentHighscore = Prefs.GetInt(SaveKeys.HighScore, 0);
        Prefs.SetInt(SaveKeys.Default, 1);
        lifes = P1Life;
        highscore?.SetNumber(Prefs.GetInt(SaveKeys.HighScore, 0));
        city_t = 0;
    }

    public override void Update()
    {
        lifes = P1Life;
        FollowSpentGems();
        if (!SharedFlags.Of(Runtime).isPaused)
        {
            SetShown(pauseButton, true);
            SetShown(playButton, false);
        }
        else
        {
            SetShown(pauseButton, false);
            SetShown(playButton, true);
        }
        RebuildCity();
        if (anims && Time.TimeSeconds > nextActionTime && scorebox != null)
        {
            var m = scorebox.Material;
            Material? next = null;
            if (m == blue) next = yellow;
            else if (m == yellow) next = red;
            else if (m == red) next = white;
            else if (m == white) next = blue;
            if (next != null)
            {
                scorebox.Material = next;
                nextActionTime = Time.TimeSeconds + period;
            }
        }
    }

    private static void SetShown(GameObject? go, bool shown)
    {
        if (go != null && go.ActiveSelf != shown) go.SetActive(shown);
    }

    // --- Saved-state set-up ---

    /// <summary>The player-data set-up run on creation: first-run check, player ID, platform layout.</summary>
    public void SetUp()
    {
        SetFirstTimePlay();
        SetUpPlayerID();
        CheckAppleOrAndroid();
    }

    /// <summary>A store that was never set up is wiped and the scene loaded again.</summary>
    public void SetFirstTimePlay()
    {
        if (Prefs.GetInt(SaveKeys.FirstTime, 0) != 0) return;
        var start = FindObjectOfType<StartScreen>();
        if (start != null) start.deleteSave();
        else StartScreen.WipeSave(Runtime);
    }

    /// <summary>ID characters: no vowels, no x or y, so no word can come out of a draw.</summary>
    public const string IdAlphabet = "bcdfghjklmnpqrstvwzBCDFGHJKLMNPQRSTVWZ0123456789";

    /// <summary>Makes the 8-character player ID once and shows it.</summary>
    public void SetUpPlayerID()
    {
        if (Prefs.GetString(SaveKeys.PlayerId, "none") == "none")
        {
            Span<char> id = stackalloc char[8];
            for (int i = 0; i < id.Length; i++) id[i] = IdAlphabet[Random.Range(0, IdAlphabet.Length)];
            Prefs.SetString(SaveKeys.PlayerId, new string(id));
        }
        if (pid != null) pid.Text = Texts.Id + Prefs.GetString(SaveKeys.PlayerId, "none");
    }

    /// <summary>On the Apple build, moves four play-screen groups down by <see cref="appleMinus"/>.</summary>
    public void CheckAppleOrAndroid()
    {
        if (!apple) return;
        MoveDown(buildingsUI);
        MoveDown(heartsUI);
        MoveDown(scoreUI);
        MoveDown(pauseUI);
    }

    private void MoveDown(GameObject? go)
    {
        if (go == null) return;
        var p = go.Transform.LocalPosition;
        go.Transform.LocalPosition = new Vector2(p.X, p.Y - appleMinus);
        go.Transform.Z = 0;
    }

    // --- Score ---

    /// <summary>One point: balancer, score text with its pop, boss at 300, colour cue near the best.</summary>
    public void addScore()
    {
        // A lost run's score is final: the falling or running character may still touch frozen
        // aliens, but the gems and the best score are paid from the score that ended the run.
        if (lost) return;
        score += 1;
        eb?.updateSpeedandRate();
        scorebox?.SetNumber(score);
        _scoreClips?.Play("scoreup");
        int h = Prefs.GetInt(SaveKeys.HighScore, 0);
        int half = Mark(h, 0.5f), quarter = Mark(h, 0.25f), tenth = Mark(h, 0.1f);
        BossTrigger();
        if (Prefs.GetInt(SaveKeys.FirstInstall, 0) != 1 || scorebox == null) return;
        int gap = currentHighscore - score;
        if (gap <= half && h - score > quarter) scorebox.Material = yellow ?? scorebox.Material;
        if (gap <= quarter && gap > tenth) scorebox.Material = blue ?? scorebox.Material;
        if (gap <= tenth && !anims) scorebox.Material = red ?? scorebox.Material;
        if (currentHighscore < score) anims = true;
    }

    /// <summary>
    /// The score a run starts at: 0, or a practice run's chosen score, with the difficulty a run that
    /// scored its way there would have.
    /// </summary>
    public void SetRunStartScore()
    {
        int start = PracticeRun.StartScore(Runtime);
        for (int s = 1; s <= start; s++) eb?.updateSpeedandRate(s);
        score = start;
        scorebox?.SetNumber(score);
    }

    /// <summary>A share of the best score, in single precision, rounded half to even.</summary>
    public static int Mark(int highScore, float share) => (int)MathF.Round(highScore * share, MidpointRounding.ToEven);

    /// <summary>Stores <paramref name="fbscore"/> as the best score when it beats the stored one.</summary>
    public void updateHighScore(int fbscore)
    {
        if (Prefs.GetInt(SaveKeys.HighScore, 0) >= fbscore) return;
        Prefs.SetInt(SaveKeys.HighScore, fbscore);
        currentHighscore = fbscore;
        highscore?.SetNumber(fbscore);
    }

    /// <summary>The gem counter's count is right-aligned here (its parent's units), clear of the screen's edge.</summary>
    public const float GemCountRight = 115f;
    /// <summary>A digit's width at the counter's size; a "1" is half as wide.</summary>
    public const float GemDigitWidth = 41f;

    /// <summary>
    /// Horizontal place of the gem icon: just left of the count's first digit, so it moves left one
    /// digit's width for each digit the count has (half of that for a "1"). A fixed step of a tenth of
    /// a digit let a count of four digits or more run off the screen's right edge.
    /// </summary>
    public static float GemX(int currency)
    {
        float width = 0;
        long n = Math.Abs((long)currency);
        do
        {
            width += n % 10 == 1 ? GemDigitWidth / 2 : GemDigitWidth;
            n /= 10;
        } while (n > 0);
        return GemCountRight - width - 42f;  // the icon's half width and a gap
    }

    /// <summary>
    /// On the menu the corner's gem counter stays on screen above the shop screens, so it follows what a purchase
    /// or a reward leaves in the wallet. From a run's start on the run's own steps show the count (the game over counts it up).
    /// </summary>
    private void FollowSpentGems()
    {
        if (InRun) return;
        var wallet = Wallet.Of(Runtime);
        if (!_gemsShown.Moved(wallet)) return;
        currency = wallet.Gems;
        currencyText?.SetNumber(currency);
        GemPosSet(currency);
    }

    private WalletWatch _gemsShown;

    public void GemPosSet(int currency)
    {
        if (gem != null) gem.Transform.LocalPosition = new Vector2(GemX(currency), 966);
    }

    public void ChangeHighScorePos()
    {
        best?.GameObject.SetActive(false);
        if (highscore == null) return;
        highscore.Transform.LocalPosition = new Vector2(55, -674.9f);
        highscore.Align = TextAlign.Left;
    }

    public void ChangeBackHighScorePost()
    {
        best?.GameObject.SetActive(true);
        if (highscore == null) return;
        highscore.Transform.LocalPosition = new Vector2(-103, -674.9f);
        highscore.Align = TextAlign.Center;
    }

    /// <summary>Run start: hearts and buildings shown (by the city part of this class).</summary>
    public void StartRunStocks()
    {
        InRun = true;
        SetHeartsAndBuildings(0);
    }

    /// <summary>The pause controller; the boss screen holds the run through it.</summary>
    public PauseScript? pause;

    /// <summary>What is on screen: the top screen says the state; its absence lets the run's own flags say it.</summary>
    public ScreenStack? screens;

    /// <summary>
    /// The run as reports see it, after the run-state table: "menu", "play", "paused", "boss-offer",
    /// "boss-fight", "keep-going", "lost", "game-over", and "tutorial" while a tutorial page or prompt
    /// is on screen (over the menu or play). The screen stack reads it off the top screen.
    /// </summary>
    public string RunState() => screens?.State ?? FieldState();

    /// <summary>The state when nothing covers the play field: from the run's own flags.</summary>
    public string FieldState()
    {
        if (lost) return "lost";
        if (!InRun) return "menu";
        if (Time.TimeScale == 0) return "paused";
        if (boss_instance) return "boss-fight";
        return "play";
    }

    /// <summary>An offer, a panel or a prompt is up over the run: nothing spawns and the city does not rebuild.</summary>
    public bool PlayHeld => screens is { HoldsPlay: true };

    /// <summary>Fills the report: state, score, hearts, buildings and stored gems; nulls outside a run scene.</summary>
    public static RunSnapshot Snapshot(Runtime rt)
    {
        var gm = rt.FindObjectOfType<GameManager>();
        if (gm == null) return default;
        return new RunSnapshot(gm.RunState(), gm.score, gm.P1Life, gm.city_health, Wallet.Of(rt).Gems, gm.worldManager?.WorldId);
    }

    /// <summary>Enables the menu buttons once <see cref="buttonWaitTime"/> has passed.</summary>
    public IEnumerator<Wait> WaitToLoad()
    {
        yield return Wait.ForSeconds(buttonWaitTime);
        EnableButton(playGameButton);
        EnableButton(unlockButton);
        EnableButton(setButton);
        EnableButton(shopButton);
        EnableButton(challengeButton);
        EnableButton(gemButton);
    }

    private static void EnableButton(GameObject? go)
    {
        var b = go?.GetComponent<Button>();
        if (b != null) b.Enabled = true;
    }
}

/// <summary>A text that shows a given score.</summary>
public sealed class GetScore : Component
{
    public UIText? score;
    public void updateScore(int scores) => score?.SetNumber(scores);
}

#pragma warning disable CS8981 // the game's own lower-case component name
/// <summary>Resets a text to the white material on its first frame.</summary>
public sealed class highscore : Component
{
    public UIText? text;
    public Material? red, blue, yellow, white;
    public override void Start()
    {
        if (text != null && white != null) text.Material = white;
    }
}
#pragma warning restore CS8981
