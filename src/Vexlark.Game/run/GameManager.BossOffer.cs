using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Enemies;
using Vexlark.Game.World;

namespace Vexlark.Game.Run;

/// <summary>
/// The boss at score 300: a player who never beat it meets it at once; one who did is offered it by a
/// pickup that floats across while the spawner rests. Touching the pickup opens the boss screen with
/// a drawn difficulty and reward; the player fights, or declines and play goes on.
/// </summary>
public partial class GameManager
{
    /// <summary>The score the boss comes at. The check is an equality, so a run meets it once.</summary>
    public const int BossScore = 300;
    /// <summary>Seconds after a decline before the spawner runs again.</summary>
    public const float DeclineSpawnDelay = 2f;
    /// <summary>Index of the first gem icon in <see cref="rewards"/> (Easy; Normal and Hard follow).</summary>
    public const int FirstGemReward = 2;
    /// <summary>Where a gem icon stands when no bonus shares the screen with it.</summary>
    public static readonly Vector2 LoneRewardPlace = new(125f, 200f);

    public static readonly string[] DifficultyTexts = { "Difficulty: Easy", "Difficulty: Normal", "Difficulty: Hard" };

    /// <summary>At exactly <see cref="BossScore"/>: the fight for a first-timer, the offer for a player who beat it.</summary>
    public void BossTrigger()
    {
        if (score != BossScore) return;
        if (Prefs.GetInt(SaveKeys.BossBeaten, 0) == 0)
        {
            // A scene without a world manager shows its one world, which has the boss.
            var worlds = FindObjectOfType<WorldManager>();
            if (worlds == null || worlds.CurrentHasBoss) BossStart();
        }
        else if (Prefs.GetInt(SaveKeys.BossBeaten, 0) == 1)
        {
            bossOptional = true;
            var maker = FindObjectOfType<EnemyMaker>();
            if (maker != null) maker.Enabled = false;
            bossPrefab?.SetActive(true);
        }
    }

    /// <summary>
    /// The boss pickup was touched: the screen with a drawn difficulty, its gems and perhaps a bonus. The run
    /// holds while it is read, as under the keep-going offer: the fight starts from the city as the player left it.
    /// </summary>
    public void BossScreen()
    {
        FindObjectOfType<HDRSetter>()?.TurnOn();
        pause?.holdForScreen();
        SetShown(scoreui, false);
        SetShown(pauseButtons, false);
        boss_difficulty = Random.Range(0, 3);
        reward_roll = Random.Range(0, 100);
        SetShown(bossScreen, true);
        if (difficultText != null) difficultText.Text = DifficultyTexts[boss_difficulty];
        var gems = FirstGemReward + boss_difficulty < rewards.Count ? rewards[FirstGemReward + boss_difficulty] : null;
        SetShown(gems, true);
        rollInGameBonus();
        if (centerReward && gems != null) gems.Transform.LocalPosition = LoneRewardPlace;
    }

    /// <summary>The fight begins: the screen closes and the first boss object comes in.</summary>
    public void BossStart()
    {
        CloseBossScreen();
        boss_instance = true;
        bossOptional = false;
        Sound?.playBossMusic();
        FindObjectOfType<EnemyMaker>()?.SpawnBoss(0);
    }

    /// <summary>Not now: the screen closes and the aliens come again after <see cref="DeclineSpawnDelay"/>.</summary>
    public void DeclineBoss()
    {
        CloseBossScreen();
        bossOptional = false;
        StartCoroutine(WaitForEnemySpawn(), "WaitForEnemySpawn");
    }

    /// <summary>The glow off and the play screen back (also when the fight starts without the screen).</summary>
    private void CloseBossScreen()
    {
        FindObjectOfType<HDRSetter>()?.TurnOff();
        ReleaseBossScreen();
        SetShown(pauseButtons, true);
    }

    /// <summary>The screen goes and the run it held goes on.</summary>
    private void ReleaseBossScreen()
    {
        if (bossScreen is { ActiveSelf: true }) pause?.releaseAfterScreen();
        SetShown(bossScreen, false);
        SetShown(scoreui, true);
    }

    /// <summary>
    /// The run ended or the keep-going offer opened over the boss screen: it goes unanswered, and so does the
    /// offer of the fight. What brings the aliens back is the keep-going answer's, not this.
    /// </summary>
    public void DropBossScreen()
    {
        ReleaseBossScreen();
        bossOptional = false;
    }

    public IEnumerator<Wait> WaitForEnemySpawn()
    {
        // A spawner switched on under an offer or a panel makes nothing until it goes (the spawner asks the stack).
        yield return Wait.ForSeconds(DeclineSpawnDelay);
        var maker = FindObjectOfType<EnemyMaker>();
        if (maker != null) maker.Enabled = true;
    }
}
