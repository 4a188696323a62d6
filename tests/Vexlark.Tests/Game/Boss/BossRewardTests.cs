/*
 * Checks what follows the boss's death: the payout, the timed explosion, and the return of
 * spawning and enemy speed to normal. The reward tests start a real fight through BossFixture, cut
 * the health to 1 and land one hit. The last test needs no fight and feeds scores straight to the
 * balancer.
 */
using Xunit;

namespace Vexlark.Tests.Game.Boss;

public class BossRewardTests
{
    public static TheoryData<int, int, int, int, int, int> Victories => new()
    {
        // stored boss1_beat, difficulty, bonus drawn (2 hearts, 1 buildings, 0 none), gems paid, hearts after, buildings after
        { 0, 1, 2, 0, 3, 6 },     // the first victory ever only records the win
        { 1, 0, 0, 100, 3, 6 },
        { 1, 1, 2, 500, 5, 6 },
        { 1, 2, 1, 1000, 3, 10 },
    };

    [Theory]
    [MemberData(nameof(Victories))]
    public void A_victory_pays_by_difficulty_and_bonus_once_the_boss_was_beaten_before(int beaten, int difficulty, int bonus, int gems, int hearts, int city)
    {
        var f = new BossFixture(beaten, difficulty);
        f.Rt.Prefs.SetInt("Currency", 40);
        f.Level.Gm.rewardVal = bonus;
        f.StartFightAndWaitForMatch();
        f.Boss.currenthp = 1;
        // No frame runs between this hit and the checks, so the win and the rewards must be booked
        // inside the call. The third row goes from 40 to 540 gems and from 3 to 5 hearts.
        f.Boss.HurtBoss2();

        Assert.Equal(1, f.Rt.Prefs.GetInt("boss1_beat", 0));
        Assert.Equal(40 + gems, f.Rt.Prefs.GetInt("Currency", 0));
        Assert.Equal((hearts, city), (f.Level.Gm.P1Life, f.Level.Gm.city_health));
    }

    [Fact]
    public void The_boss_blows_up_in_five_seconds_and_play_goes_back_to_the_values_without_it()
    {
        var f = new BossFixture { Delta = 1f / 60 };
        f.StartFightAndWaitForMatch();
        f.Boss.currenthp = 1;
        double killedAt = f.Rt.Time.TimeExact;
        f.Boss.HurtBoss2();
        // Kills score again at once, before the explosion has even begun.
        Assert.False(f.Level.Gm.boss_instance);
        Assert.False(f.Parts.Explosion.ActiveSelf);

        f.FrameUntil(() => f.Parts.Explosion.ActiveSelf, 1f);
        // Times count from the killing hit: explosion on at 0.5 seconds, off at 3, boss object off
        // at 5. The upper bounds leave room for waits ending on whole frames.
        Assert.InRange(f.Rt.Time.TimeExact - killedAt, 0.5, 0.54);
        f.FrameUntil(() => !f.Parts.Explosion.ActiveSelf, 3f);
        Assert.InRange(f.Rt.Time.TimeExact - killedAt, 3.0, 3.07);
        Assert.False(f.Boss.bossSprite!.ActiveSelf);
        f.FrameUntil(() => !f.Parts.Boss.ActiveSelf, 3f);
        Assert.InRange(f.Rt.Time.TimeExact - killedAt, 5.0, 5.07);
        Assert.True(f.Level.Maker.Enabled);
        Assert.Equal(f.Level.Balancer.pre_boss_rate, f.Level.Balancer.test_rate);
    }
}

public class AfterTheFightTests
{
    [Fact]
    public void After_the_fight_the_greens_fly_at_the_speed_of_the_runs_curve_with_no_jump_at_the_next_tenth()
    {
        var f = new Vexlark.Tests.Game.Enemies.LevelFixture();
        var b = f.Balancer;
        // Scores are fed one by one, as a run would reach them, so the balancer passes every step
        // up to 300.
        for (int s = 1; s <= 300; s++) b.updateSpeedandRate(s);
        float before = b.speed;
        b.bossEnemySpawnValues(true);
        b.bossEnemySpawnValues(false);
        b.updateSpeedandRate(301);
        float after = b.speed;
        for (int s = 302; s <= 310; s++) b.updateSpeedandRate(s);

        Assert.Equal(b.rate_m / b.pre_boss_rate, after, 4);
        // By 310 the speed may differ from the one at 301 by two percent at most.
        Assert.InRange(after / b.speed, 0.98f, 1.02f);
        // The interval after the fight is shorter than before it, so the greens are a little faster, not twice as fast.
        Assert.InRange(after / before, 1f, 1.5f);
    }
}
