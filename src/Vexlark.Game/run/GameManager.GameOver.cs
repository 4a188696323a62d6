using Vexlark.Engine;
using Vexlark.Game.Ads;
using Vexlark.Game.Boss;
using Vexlark.Game.World;

namespace Vexlark.Game.Run;

/// <summary>
/// The end of a run: the once-per-run offer to keep going for a watched rewarded video, the hand-over
/// to the character's defeat or victory sequence, and the game-over panel that saves the gems and the
/// best score and counts the gems up.
/// </summary>
public partial class GameManager
{
    /// <summary>Seconds per gem of the count-up, and the lead before it.</summary>
    public const float GemCountStep = 0.025f;
    public const float GemCountLead = 0.5f;

    /// <summary>The glow behind the offer and the end of a run.</summary>
    private void GlowOn() => FindObjectOfType<HDRSetter>()?.TurnOn();
    private void GlowOff() => FindObjectOfType<HDRSetter>()?.TurnOff();


    /// <summary>The offer is open and not answered yet.</summary>
    public bool KeepGoingOpen => checkingKeep && !KeepGoingChoiceMade;

    /// <summary>
    /// The last heart (0) or building (1) would go: hold the action and offer to keep going. The count
    /// stays at 1 while the offer is open; only its last icon is hidden.
    /// </summary>
    public void OpenKeepGoing(int deathType)
    {
        if (deathType == 0) Shown(p1hearts, 0, false);
        else Shown(buildings, 0, false);
        pauseHighway = true;
        checkingKeep = true;
        pc?.PlayerHurtHoldKeepGoing(deathType);
        death_type = deathType;
        // The offer closes whatever the run had open over the field (the boss screen, any prompt).
        tm?.closeActionsGameOver();
        screens?.CloseRunOverlays();
        GlowOn();
        // The pause would do nothing under the offer (it holds the run already), so its button goes until the answer.
        SetShown(pauseButtons, false);
        KeepGoingPrompt?.SetActive(true);
    }

    /// <summary>The watch button: asks for the rewarded video; with none ready the offer stays open.</summary>
    public void KeepGoing()
    {
        if (!KeepGoingOpen) return;
        var ads = FindObjectOfType<VideoAdsManager>();
        if (ads != null) ads.ShowRewardedVideo(1);
        else LogLine(VideoAdsManager.NotReadyMessage);
    }

    /// <summary>The video was watched to the end: the run goes on with 3 hearts and 6 buildings.</summary>
    public void KeepGoingAdFinished()
    {
        // Only an open, unanswered offer can be accepted: a result that arrives after a decline
        // must not bring a lost run back.
        if (!KeepGoingOpen) return;
        pauseHighway = false;
        checkingKeep = false;
        askedToKeepGoing = true;
        GlowOff();
        KeepGoingPrompt?.SetActive(false);
        SetShown(pauseButtons, true);
        P1Life = 3;
        city_health = 6;
        for (int i = 0; i <= 2; i++) Shown(p1hearts, i, true);
        for (int i = 0; i <= 5; i++) Shown(buildings, i, true);
        checkFire();
        KeepGoingChoiceMade = true;
        keepGoingChoice = 1;
    }

    /// <summary>The decline button, or a video that failed or was skipped: the run ends.</summary>
    public void DeclineKeepGoing()
    {
        if (!KeepGoingOpen) return;
        if (death_type == 1)
        {
            city_health = 0;
            Shown(buildings, 0, false);
        }
        else if (death_type == 0)
        {
            P1Life = 0;
            Shown(p1hearts, 0, false);
        }
        GlowOff();
        KeepGoingPrompt?.SetActive(false);
        KeepGoingChoiceMade = true;
        GameOgre(death_type);
    }

    /// <summary>Ends the run if the hearts or the buildings are gone: defeat, or victory on a new best.</summary>
    public void GameOgre(int deathType)
    {
        tm?.closeActionsGameOver();
        GlowOn();
        player1?.GetComponent<Animator>()?.SetBool("hurt", true);
        if (P1Life > 0 && city_health > 0) return;
        // One run ends once.
        if (lost) return;
        lost = true;
        // The end of the run closes whatever it had open over the field (the boss screen, any prompt).
        screens?.CloseRunOverlays();
        if (pc != null) pc.allowInput = false;
        FalseSetto();
        int best = Prefs.GetInt(SaveKeys.HighScore, 0);
        int firstInstall = Prefs.GetInt(SaveKeys.FirstInstall, 0);
        if (IsDefeat(score, best, boss_instance, firstInstall))
        {
            if (deathType == 0 || deathType == 1) pc?.HoldIt(deathType);
        }
        else pc?.HoldIt(2);
    }

    /// <summary>
    /// A run ends in defeat below the best score, during a boss fight, and on the very first run ever;
    /// otherwise (the best matched or beaten) in victory.
    /// </summary>
    public static bool IsDefeat(int score, int highScore, bool bossFight, int firstInstall) =>
        score < highScore || bossFight || firstInstall == 0;

    /// <summary>Hides the play-screen groups.</summary>
    public void FalseSetto()
    {
        killshotWall?.SetActive(false);
        spawner?.SetActive(false);
        buildingsui?.SetActive(false);
        heartsui?.SetActive(false);
        scoreui?.SetActive(false);
        powerupspawner?.SetActive(false);
        heartspawner?.SetActive(false);
        pauseButtons?.SetActive(false);
        // A run lost during the fight: the boss stops where it is, so no sight beeps or laser go on
        // under the ending and the game-over panel.
        FindObjectOfType<GreenBossMechanics>()?.StandDown();
    }

    /// <summary>
    /// The end of the character's ending: saves the gems and the best score, opens the game-over panel
    /// and counts the gems up. The gems are stored here, before the count-up, so skipping or leaving
    /// the count-up never changes them.
    /// </summary>
    public void GameOgreScreen()
    {
        // The panel opens once per run: a second call would pay the score into the gems again.
        if (screenshowing) return;
        screenshowing = true;
        var wallet = Wallet.Of(Runtime);
        currency = wallet.Gems;
        // A practice run did not play up to its score: it earns no gems and sets no best score.
        bool practice = PracticeRun.IsOn(Runtime);
        bool newBest = !practice && score > Prefs.GetInt(SaveKeys.HighScore, 0);
        _practiceEnd = practice;
        // The gems and the best score of a run land in one commit.
        using (Prefs.BeginBatch())
        {
            if (!practice) wallet.Earn(score);
            if (!practice && Prefs.GetInt(SaveKeys.HighScore, 0) < score)
            {
                Prefs.SetInt(SaveKeys.HighScore, score);
                highscore?.SetNumber(score);
            }
        }
        gameOver?.SetActive(true);
        runSummary?.Hide();
        if (newBest) newBestCelebration?.Play();
        else newBestCelebration?.Hide();
        currentScoreBox?.SetNumber(score);
        currentAdd = practice ? 0 : score;
        _countDone = false;
        StartCoroutine(addPointsup(), "addPointsup");
        StartCoroutine(waitTime(), "waitTime");
        highscoreobject?.SetActive(true);
        if (Prefs.GetInt(SaveKeys.FirstInstall, 0) == 0) Prefs.SetInt(SaveKeys.FirstInstall, 1);
        // Last, once the panel is up: the leaderboard is a file anyone may have written, and nothing in
        // it may keep a run from ending. A practice run does not rank among the player's runs.
        if (!practice) leaderboard?.RecordRun(Prefs.GetString(SaveKeys.PlayerId, "none"), score, "skin" + Prefs.GetInt(SaveKeys.CharacterSkin, 0));
        if (!practice) Records.DailyChallenge.RunEnded(Runtime, score);
    }

    /// <summary>
    /// The count-up of the display, one gem per <see cref="GemCountStep"/> seconds after a short lead.
    /// Gems are counted by the time that has passed, so the count keeps its pace at any frame rate.
    /// </summary>
    public IEnumerator<Wait> addPointsup()
    {
        currencyText?.SetNumber(currency);
        yield return Wait.ForSeconds(GemCountLead);
        int total = currentAdd;
        double start = Time.TimeExact;
        int counted = 0;
        while (counted < total)
        {
            yield return Wait.ForSeconds(GemCountStep);
            int due = (int)((Time.TimeExact - start + 1e-6) / GemCountStep);
            if (due <= counted) due = counted + 1;
            if (due > total) due = total;
            while (counted < due)
            {
                counted++;
                currency = Wallet.CappedSum(currency, 1);
                currentAdd -= 1;
            }
            GemPosSet(currency);
            currencyText?.SetNumber(currency);
            if (currentAddText != null) currentAddText.Text = PlusText(currentAdd);
        }
        if (currentAdd == 0 && currentAddText != null) currentAddText.Text = "";
        GemPosSet(currency);
        // Nothing is left to skip: the button goes, and one not yet shown stays hidden.
        CountFinished();
    }

    private bool _countDone, _practiceEnd;
    /// <summary>NEW BEST over the panel, and the account of the run that fills it once the gems are counted.</summary>
    public World.Celebration? newBestCelebration;
    public RunSummary? runSummary;

    private void CountFinished()
    {
        _countDone = true;
        stopButton?.SetActive(false);
        runSummary?.Show(_practiceEnd ? 0 : score, _practiceEnd);
    }

    public IEnumerator<Wait> waitTime()
    {
        yield return Wait.ForSeconds(0.5f);
        if (!_countDone) stopButton?.SetActive(true);
    }

    /// <summary>The stop button: shows the final gem count at once.</summary>
    public void stopCount()
    {
        StopCoroutine("addPointsup");
        int final = Wallet.CappedSum(currency, currentAdd);
        GemPosSet(final);
        currencyText?.SetNumber(final);
        if (currentAddText != null) currentAddText.Text = "";
        CountFinished();
    }

    /// <summary>An end of run without the character's sequences; opens no panel and saves nothing.</summary>
    public void GameOver()
    {
        if (!gameovers || (P1Life != 0 && city_health != 0)) return;
        if (pc != null) pc.allowInput = false;
        lost = true;
        FalseSetto();
        gc?.updateScore(score);
        if (pc != null) pc.endgame = true;
        playerdeath = true;
        if (pc != null) pc.victory = score >= Prefs.GetInt(SaveKeys.HighScore, 0);
    }

    private static readonly string[] PlusTexts = new string[2048];

    /// <summary>"+ " and a number, cached so the count-up builds each text once.</summary>
    public static string PlusText(int n)
    {
        if ((uint)n < PlusTexts.Length) return PlusTexts[n] ??= "+ " + NumberText.Of(n);
        return "+ " + NumberText.Of(n);
    }

    private static void Shown(GameObject[] items, int index, bool shown)
    {
        if ((uint)index < (uint)items.Length) items[index]?.SetActive(shown);
    }
}
