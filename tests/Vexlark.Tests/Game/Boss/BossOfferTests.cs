using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Boss;
using Vexlark.Game.Enemies;
using Vexlark.Game.Run;
using Vexlark.Tests.Game.Core;
using Xunit;

namespace Vexlark.Tests.Game.Boss;

/// <summary>The real "Level1", a practice run started at 299 so that the next kill reaches 300.</summary>
public class BossOfferTests
{
    private static Level1Run RunAt299(int beaten, int gems = 0)
    {
        var run = new Level1Run(s =>
        {
            s.SetInt("HighScore", 30);
            s.SetInt("firstInstall", 1);
            s.SetInt("Currency", gems);
            s.SetInt("boss1_beat", beaten);
            foreach (var key in new[] { "tutorial_mainmenu_1", "tut_hit_alien", "tut_city", "tut_powerup" }) s.SetInt(key, 1);
        });
        PracticeRun.SetStartScore(run.Rt, 299);
        run.StartRun();
        Assert.Equal(299, run.Gm.score);
        return run;
    }

    private static void FramesUntil(Level1Run run, Func<bool> done, float seconds = 20f)
    {
        double end = run.Rt.Time.TimeExact + seconds;
        while (!done())
        {
            Assert.True(run.Rt.Time.TimeExact < end, "condition not reached in " + seconds + " s");
            run.Frames(1);
        }
    }

    private static EnemyMaker Maker(Level1Run run) => run.Scene.Enemies.Spawner;

    /// <summary>The first free shot of the hero's pool, put on <paramref name="at"/>.</summary>
    private static void ShotAt(Level1Run run, Vector2 at)
    {
        foreach (var shot in run.Player.bulletList)
        {
            if (shot.ActiveInHierarchy) continue;
            shot.Transform.Position = at;
            shot.SetActive(true);
            return;
        }
    }

    /// <summary>Shoots every alien that has come within reach; returns how many were shot at.</summary>
    private static int ShootAliens(Level1Run run)
    {
        int n = 0;
        for (int kind = 0; kind < 3; kind++)
            foreach (var e in Maker(run).Pool(kind))
                if (e.ActiveInHierarchy && e.Transform.Position.X < 2.3f) { ShotAt(run, e.Transform.Position); n++; }
        return n;
    }

    private static void KillOne(Level1Run run)
    {
        int score = run.Gm.score;
        FramesUntil(run, () => { ShootAliens(run); return run.Gm.score > score; });
    }

    /// <summary>World 2 of the tuning table (the ice city) has no boss; world 0 has.</summary>
    public static TheoryData<int, int, string, bool, bool, bool> AtThreeHundred => new()
    {
        // stored boss1_beat, world, state after the kill, spawner still on, boss in, pickup in
        { 0, 0, "boss-fight", true, true, false },
        { 1, 0, "play", false, false, true },
        { 0, 2, "play", true, false, false },     // a first-timer in a world without the boss plays on
        { 1, 2, "play", false, false, true },     // the offer does not look at the world
    };

    [Theory]
    [MemberData(nameof(AtThreeHundred))]
    public void The_kill_that_reaches_300_brings_the_fight_to_a_first_timer_and_the_offer_to_a_player_who_beat_the_boss(
        int beaten, int world, string state, bool spawning, bool bossIn, bool pickupIn)
    {
        var run = RunAt299(beaten);
        run.Rt.FindObjectOfType<Vexlark.Game.World.WorldManager>()!.SetWorld(world);
        KillOne(run);
        Assert.Equal(300, run.Gm.score);
        Assert.Equal(state, run.Gm.RunState());
        Assert.Equal(spawning, Maker(run).Enabled);
        Assert.Equal(bossIn, run.Scene.Boss.Boss.Boss.ActiveSelf);
        Assert.Equal(pickupIn, run.Scene.Boss.Pickup.ActiveSelf);
        Assert.Equal(pickupIn, run.Gm.bossOptional);
    }

    /// <summary>Flies the offer's pickup into the hero and waits for the boss screen.</summary>
    private static void TakePickup(Level1Run run)
    {
        var pickup = run.Scene.Boss.Pickup;
        pickup.Transform.Position = run.Player.Transform.Position + new Vector2(0.6f, 0f);
        FramesUntil(run, () => run.Gm.RunState() == "boss-offer", 3f);
        Assert.False(pickup.ActiveSelf);
    }

    [Fact]
    public void Declining_closes_the_screen_and_the_spawner_comes_back_after_two_seconds()
    {
        var run = RunAt299(beaten: 1);
        KillOne(run);
        TakePickup(run);
        Assert.False(run.Gm.scoreui!.ActiveSelf);
        Assert.Equal(GameManager.DifficultyTexts[run.Gm.boss_difficulty], run.Scene.Boss.Difficulty.Text);
        Assert.True(run.Scene.Boss.Rewards[GameManager.FirstGemReward + run.Gm.boss_difficulty].ActiveSelf);

        run.Press("BossDeclineButton");
        double declined = run.Rt.Time.TimeExact;
        Assert.Equal("play", run.Gm.RunState());
        Assert.True(run.Gm.scoreui.ActiveSelf);
        Assert.True(run.Gm.pauseButtons!.ActiveSelf);
        FramesUntil(run, () => Maker(run).Enabled, 3f);
        Assert.InRange(run.Rt.Time.TimeExact - declined, 1.95, 2.1);
        Assert.False(run.Scene.Boss.Boss.Boss.ActiveSelf);
    }

    [Fact]
    public void Accepting_starts_the_fight_with_the_drawn_strength()
    {
        var run = RunAt299(beaten: 1);
        KillOne(run);
        TakePickup(run);
        run.Press("BossAcceptButton");
        Assert.Equal("boss-fight", run.Gm.RunState());
        var boss = run.Scene.Boss.Boss.Mechanics;
        Assert.Equal(boss.timings.Difficulty(run.Gm.boss_difficulty).Hp, boss.hp);
    }

    [Fact]
    public void A_missed_pickup_lets_play_go_on_with_the_spawner_at_once()
    {
        var run = RunAt299(beaten: 1);
        KillOne(run);
        var pickup = run.Scene.Boss.Pickup;
        FramesUntil(run, () => !pickup.ActiveSelf, 15f);
        Assert.False(run.Gm.bossOptional);
        Assert.True(Maker(run).Enabled);
        Assert.Equal("play", run.Gm.RunState());
    }

    [Fact]
    public void The_pickup_removed_under_the_keep_going_offer_ends_the_offer_so_play_after_it_has_aliens_again()
    {
        var run = RunAt299(beaten: 1);
        KillOne(run);
        run.Gm.P1Life = 1;
        run.Gm.HurtP1();
        Assert.Equal("keep-going", run.Gm.RunState());
        run.Frames(2);
        Assert.False(run.Scene.Boss.Pickup.ActiveSelf);
        Assert.False(run.Gm.bossOptional);
        // No aliens under the offer: the hold keeps the spawner off until play goes on.
        Assert.False(Maker(run).Enabled);

        run.Gm.KeepGoingAdFinished();
        FramesUntil(run, () => Maker(run).Enabled, 3f);
        // A green spawn starts its timer over; with the offer left pending it never would.
        float last = Maker(run).t;
        FramesUntil(run, () => { bool spawned = Maker(run).t < last; last = Maker(run).t; return spawned; }, 5f);
        Assert.Equal("play", run.Gm.RunState());
    }

    public static TheoryData<int, int, int, int, float> BonusDraws => new()
    {
        // difficulty, reward roll, bonus icon shown (-1 none), reward value, gem icon's x in its row
        { 0, 10, 1, 1, 0f },       // 0-32: the building bonus
        { 1, 50, 0, 2, 0f },       // 33-66: the heart bonus
        { 2, 90, -1, 0, 125f },    // no bonus: the gems stand alone in the middle
    };

    [Theory]
    [MemberData(nameof(BonusDraws))]
    public void The_boss_screen_shows_the_drawn_difficultys_gems_and_bonus(int difficulty, int roll, int bonusIcon, int rewardVal, float gemX)
    {
        var run = RunAt299(beaten: 1);
        KillOne(run);
        run.Rt.Random.Force(0, GameManager.DifficultyTexts.Length, difficulty);
        run.Rt.Random.Force(0, 100, roll);
        TakePickup(run);
        var rewards = run.Scene.Boss.Rewards;
        for (int i = 0; i < GameManager.FirstGemReward; i++) Assert.Equal(i == bonusIcon, rewards[i].ActiveSelf);
        var gems = rewards[GameManager.FirstGemReward + difficulty];
        Assert.True(gems.ActiveSelf);
        Assert.Equal(gemX, gems.Transform.LocalPosition.X);
        Assert.Equal(rewardVal, run.Gm.rewardVal);
        Assert.Equal(GameManager.DifficultyTexts[difficulty], run.Scene.Boss.Difficulty.Text);
    }

    [Fact]
    public void A_fight_played_to_the_end_in_a_practice_run_records_the_win_and_saves_no_best_score_or_gems()
    {
        var run = RunAt299(beaten: 0, gems: 40);
        KillOne(run);
        var boss = run.Scene.Boss.Boss;
        var weak = boss.WeakSpot;
        FramesUntil(run, () =>
        {
            ShootAliens(run);
            var m = boss.Mechanics;
            bool open = boss.LeftDoor.IsInState("Opening") && boss.LeftDoor.NormalizedTime >= 1;
            if (m.can_take_damage && !m.invince && open) ShotAt(run, weak.Transform.Position - new Vector2(0.3f, 0));
            // Keep the hero in play: this test is about the fight, not about dodging.
            run.Gm.P1Life = 3;
            run.Gm.city_health = 6;
            return !boss.Boss.ActiveSelf;
        }, 90f);

        Assert.Equal(1, run.Prefs.GetInt("boss1_beat", 0));
        Assert.Equal("play", run.Gm.RunState());
        run.Gm.GameOgreScreen();
        Assert.Equal(30, run.Prefs.GetInt("HighScore", 0));
        Assert.Equal(40, run.Prefs.GetInt("Currency", 0));
    }
}
