/*
 * Checks which enemy kind is spawned and when, and how spawn intervals and speeds change with
 * score and boss fights. The spawner tests call KindFor directly for the kind, and switch the
 * fixture's disabled EnemyMaker back on to watch pools and timers over frames. The balancer tests
 * run no frames after setup: they call updateSpeedandRate and bossEnemySpawnValues themselves.
 * Those calls build on the values left by the one before, so their order within a test matters.
 */
using Vexlark.Game.Enemies;
using Xunit;

namespace Vexlark.Tests.Game.Enemies;

public class SpawnerTests
{
    /// <summary>
    /// In a boss fight the spawn type picks the mix and the score does not: type 1 at score 250
    /// with roll 99 is still green, while the same roll outside the fight falls in the 200 band,
    /// where 81 is already red. Outside it, new bands begin at 100, 200 and 300, and the cases sit
    /// on either side of those edges.
    /// </summary>
    [Theory]
    // boss fight, spawn type, score, roll -> kind
    [InlineData(true, 1, 250, 99, EnemyMaker.Green)]
    [InlineData(true, 2, 0, 49, EnemyMaker.Green)]
    [InlineData(true, 2, 0, 50, EnemyMaker.Blue)]
    [InlineData(true, 3, 0, 34, EnemyMaker.Green)]
    [InlineData(true, 3, 0, 66, EnemyMaker.Blue)]
    [InlineData(true, 3, 0, 67, EnemyMaker.Red)]
    [InlineData(false, 1, 99, 99, EnemyMaker.Green)]
    [InlineData(false, 1, 100, 49, EnemyMaker.Green)]
    [InlineData(false, 1, 100, 50, EnemyMaker.Blue)]
    [InlineData(false, 1, 199, 99, EnemyMaker.Blue)]
    [InlineData(false, 1, 200, 49, EnemyMaker.Green)]
    [InlineData(false, 1, 200, 80, EnemyMaker.Blue)]
    [InlineData(false, 1, 299, 81, EnemyMaker.Red)]
    [InlineData(false, 1, 300, 34, EnemyMaker.Green)]
    [InlineData(false, 1, 300, 35, EnemyMaker.Blue)]
    [InlineData(false, 1, 420, 67, EnemyMaker.Red)]
    public void The_kind_mix_follows_the_score_band_or_the_boss(bool boss, int spawnType, int score, int roll, int kind) =>
        Assert.Equal(kind, EnemyMaker.KindFor(boss, spawnType, score, roll));

    [Fact]
    public void Pools_hold_ten_of_each_kind_and_effect_under_their_holders_and_spawns_keep_to_the_line()
    {
        var f = new LevelFixture();
        for (int kind = 0; kind < 3; kind++)
        {
            Assert.Equal(EnemyMaker.PoolSize, f.Maker.Pool(kind).Count);
            Assert.Equal(EnemyMaker.PoolSize, f.Maker.Effects(kind).Count);
        }
        Assert.All(f.Maker.blueEnemies, e => Assert.Same(f.Maker.blueEnemyHolder, e.Parent));
        f.Maker.Enabled = true;
        f.Frame(300);
        float lo = f.Maker.enemy_pos_lower!.Transform.Position.Y, hi = f.Maker.enemy_pos_upper!.Transform.Position.Y;
        Assert.True(LevelFixture.ActiveCount(f.Maker.greenEnemies) > 0);
        // Covers the whole green pool, active or not, so enemies still waiting must also rest
        // between the two lines.
        Assert.All(f.Maker.greenEnemies, e => Assert.InRange(e.Transform.Position.Y, lo, hi));
    }

    [Fact]
    public void An_exhausted_pool_spawns_nothing_and_the_timer_starts_over()
    {
        var f = new LevelFixture();
        foreach (var e in f.Maker.greenEnemies) e.SetActive(true);
        f.Frame();
        // Zeroed only after a frame, since an enemy takes the balancer's speed in its first one.
        // Standing still, none leaves the level and frees a place in the pool.
        foreach (var e in f.Maker.greenEnemies) e.GetComponent<Enemy>()!.speed = 0;
        f.Maker.t = 50f;
        f.Maker.Enabled = true;
        f.Frame();

        Assert.Equal(EnemyMaker.PoolSize, LevelFixture.ActiveCount(f.Maker.greenEnemies));
        Assert.True(f.Maker.t < 0.05f, $"green timer at {f.Maker.t}");
    }

    [Fact]
    public void A_disabled_spawner_stands_still_and_a_pending_boss_offer_holds_spawns_while_the_timers_run()
    {
        var f = new LevelFixture();
        float t = f.Maker.t, t2 = f.Maker.t2, t3 = f.Maker.t3;
        f.Frame(100);
        Assert.Equal((t, t2, t3), (f.Maker.t, f.Maker.t2, f.Maker.t3));
        Assert.Equal(0, LevelFixture.ActiveCount(f.Maker.greenEnemies));

        f.Gm.bossOptional = true;
        f.Maker.Enabled = true;
        // 150 frames make 3 s; the 2.9 below leaves room for float rounding.
        f.Frame(150);
        Assert.Equal(0, LevelFixture.ActiveCount(f.Maker.greenEnemies));
        Assert.True(f.Maker.t > t + 2.9f);

        f.Gm.bossOptional = false;
        // The wait was already served during the offer, so a single frame is enough for a spawn,
        // and only one enemy comes, not one for each interval missed.
        f.Frame();
        Assert.Equal(1, LevelFixture.ActiveCount(f.Maker.greenEnemies));
    }
}

public class BalancerTests
{
    /// <summary>
    /// Gives a balancer with known intervals: green as passed in, blue 5 and red 6, the last two
    /// with a floor of 1. Blue and red are written to both the working and the published field, so
    /// that a later difference can only come from the call under test.
    /// </summary>
    private static EnemyBalancer Fresh(float greenRate = 1f, float greenFloor = 0.2f)
    {
        var f = new LevelFixture();
        var b = f.Balancer;
        b.test_rate = greenRate;
        b.test_rate_limit = greenFloor;
        b.tests_rate = b.s_rate = 5f;
        b.testp_rate = b.p_rate = 6f;
        b.tests_rate_limit = b.testp_rate_limit = 1f;
        return b;
    }

    /// <summary>
    /// Each stepping score is paired with a near one that leaves the interval alone, such as 15 and
    /// 16. The step shrinks as the score grows: at 160 the interval goes from 1 to 0.995.
    /// </summary>
    [Theory]
    [InlineData(2, 0.05f)]
    [InlineData(3, 0f)]
    [InlineData(15, 0.05f)]
    [InlineData(16, 0f)]
    [InlineData(40, 0.05f)]
    [InlineData(45, 0f)]
    [InlineData(60, 0.01f)]
    [InlineData(65, 0f)]
    [InlineData(160, 0.005f)]
    [InlineData(165, 0f)]
    public void The_green_interval_steps_by_the_score_band(int score, float step)
    {
        var b = Fresh();
        b.updateSpeedandRate(score);

        Assert.Equal(1f - step, b.test_rate, 5);
        Assert.Equal(b.test_rate, b.rate, 5);
        // Speed is `rate_m` divided by the interval, so a shorter interval means faster enemies;
        // it is compared only where a step was taken.
        if (step > 0) Assert.Equal(b.rate_m / b.test_rate, b.speed, 4);
        // Every point publishes the fixed values, step or not.
        Assert.Equal(b.test_shield_speed, b.shieldEnemySpeed);
        Assert.Equal(b.test_projectile_rate, b.enemyFireRate);
    }

    /// <summary>
    /// Both limits are exclusive: 100 leaves blue alone and 200 moves blue but not red. 251 is past
    /// both but no multiple of fifty, so nothing moves.
    /// </summary>
    [Theory]
    [InlineData(100, false, false)]
    [InlineData(150, true, false)]
    [InlineData(200, true, false)]
    [InlineData(250, true, true)]
    [InlineData(251, false, false)]
    public void Blue_and_red_intervals_shrink_every_fifty_points_past_100_and_200(int score, bool blue, bool red)
    {
        var b = Fresh();
        b.updateSpeedandRate(score);

        Assert.Equal(blue ? 5f - b.tests_rate_m : 5f, b.tests_rate, 5);
        Assert.Equal(b.tests_rate, b.s_rate, 5);
        Assert.Equal(red ? 6f - b.testp_rate_m : 6f, b.testp_rate, 5);
    }

    [Fact]
    public void Above_150_the_green_interval_saws_between_its_floor_and_0_3()
    {
        // Starts on the floor, so the call at 160 jumps up to 0.3. The next two take 0.005 each,
        // to 0.295 and 0.29, and the call at 190 finds the floor again and jumps back.
        var b = Fresh(greenRate: 0.29f, greenFloor: 0.29f);
        b.updateSpeedandRate(160);
        Assert.Equal(0.3f, b.test_rate, 5);
        Assert.Equal(b.rate_m / 0.3f, b.test_speed, 4);
        b.updateSpeedandRate(170);
        Assert.Equal(0.295f, b.test_rate, 5);
        b.updateSpeedandRate(180);
        Assert.Equal(0.29f, b.test_rate, 4);
        b.updateSpeedandRate(190);
        Assert.Equal(0.3f, b.test_rate, 5);
    }

    [Fact]
    public void A_floor_reached_by_rounding_takes_no_extra_step()
    {
        var b = Fresh(greenRate: 0.7f, greenFloor: 0.5f);
        // Five calls, but only four steps of 0.05 fit between 0.7 and 0.5. Repeated float
        // subtraction may end a hair above 0.5, and a bare comparison would then step on to 0.45.
        for (int s = 2; s <= 10; s += 2) b.updateSpeedandRate(s);
        Assert.Equal(0.5f, b.test_rate, 4);
        b.updateSpeedandRate(15);
        Assert.Equal(0.5f, b.test_rate, 4);
    }

    [Fact]
    public void The_boss_fight_swaps_the_intervals_and_the_old_ones_return_after()
    {
        var b = Fresh();
        b.bossEnemySpawnValues(true);
        Assert.Equal((8f, 7f, b.boss_g_rate), (b.testp_rate, b.tests_rate, b.rate));
        Assert.Equal(0.75f / b.boss_g_rate, b.speed, 4);

        b.bossEnemySpawnValues(false);
        Assert.Equal((6f, 5f), (b.testp_rate, b.tests_rate));
        Assert.Equal(b.pre_boss_rate, b.test_rate);
        // Ending the fight restores the working intervals, but the published green `rate` keeps
        // the boss value after this call; updateSpeedandRate is what copies `test_rate` into it.
        Assert.Equal(b.boss_g_rate, b.rate);
    }
}
