using Vexlark.Engine;
using Vexlark.Game.Run;

namespace Vexlark.Game.Enemies;

/// <summary>
/// The difficulty of the run. After every point it shortens the green spawn interval in small steps
/// (green speed follows as <see cref="rate_m"/> / interval), shortens the blue and red intervals
/// every 50 points past 100 and 200, and republishes the fixed speeds. The boss swaps in its own
/// values for the fight.
/// </summary>
public sealed class EnemyBalancer : Component
{
    /// <summary>Green speed per unit of interval used by the boss fight and on first point.</summary>
    public const float BaseSpeedFactor = 0.75f;
    public const float StartRate = 0.4f;
    /// <summary>Green interval taken at a multiple of ten past 150 once the floor is reached.</summary>
    public const float SawTopRate = 0.3f;
    public const float BossRedRate = 8f;
    public const float BossBlueRate = 7f;
    /// <summary>Intervals are stepped in float; this keeps a value that sits on its floor, give or
    /// take rounding, from counting as above it and taking one step too many.</summary>
    public const float FloorTolerance = 1e-4f;

    // --- Published values ---
    public float speed;
    public float rate;
    public float tests_rate;
    public float testp_rate;
    public float enemyFireRate;
    public float projectileSpeed;
    public float shieldEnemySpeed;
    public float fireEnemySpeed;

    // --- Working values ---
    public float test_rate;
    public float test_speed;
    public float s_rate;
    public float p_rate;
    public GameManager? gm;

    // --- Configuration ---
    public float rate_m;
    public float test_rate_limit;
    public float tests_rate_limit, tests_rate_m;
    public float testp_rate_limit, testp_rate_m;
    public float test_projectile_rate;
    public float test_projectile_speed;
    public float test_shield_speed;
    public float test_fire_enemy_speed;
    public float pre_boss_rate;
    public float boss_g_rate;

    public override void Awake()
    {
        gm = FindObjectOfType<GameManager>();
        rate = StartRate;
        SharedFlags.Of(Runtime).rate = StartRate;
    }

    public override void Start()
    {
        SharedFlags.Of(Runtime).rate = rate;
        test_speed = BaseSpeedFactor / test_rate;
        speed = rate_m / test_rate;
        rate = test_rate;
    }

    /// <summary>Advances the difficulty for the score just reached. Called after every point.</summary>
    public void updateSpeedandRate() => updateSpeedandRate(gm?.score ?? 0);

    public void updateSpeedandRate(int s)
    {
        GreenStep(s);

        speed = test_speed;
        rate = test_rate;
        enemyFireRate = test_projectile_rate;
        projectileSpeed = test_projectile_speed;
        shieldEnemySpeed = test_shield_speed;
        fireEnemySpeed = test_fire_enemy_speed;

        if (s > 200 && s % 50 == 0 && Above(testp_rate, testp_rate_limit))
        {
            testp_rate -= testp_rate_m;
            p_rate = testp_rate;
        }
        if (s > 100 && s % 50 == 0 && Above(tests_rate, tests_rate_limit))
        {
            tests_rate -= tests_rate_m;
            s_rate = tests_rate;
        }
    }

    private void GreenStep(int s)
    {
        if (s <= 10) { if (s % 2 == 0) Step(0.05f); }
        else if (s <= 35) { if (s % 5 == 0) Step(0.05f); }
        else if (s <= 50) { if (s % 10 == 0) Step(0.05f); }
        else if (s <= 150) { if (s % 10 == 0) Step(0.01f); }
        else if (s % 10 == 0)
        {
            if (Above(test_rate, test_rate_limit)) Step(0.005f);
            else
            {
                test_rate = SawTopRate;
                test_speed = rate_m / SawTopRate;
            }
        }
    }

    private void Step(float d)
    {
        if (!Above(test_rate, test_rate_limit)) return;
        test_rate -= d;
        test_speed = rate_m / test_rate;
    }

    private static bool Above(float value, float floor) => value > floor + FloorTolerance;

    /// <summary>True: the boss fight's values; false: back to play without the boss.</summary>
    public void bossEnemySpawnValues(bool boss)
    {
        if (boss)
        {
            testp_rate = BossRedRate;
            tests_rate = BossBlueRate;
            test_rate = rate = boss_g_rate;
            test_speed = speed = BaseSpeedFactor / boss_g_rate;
        }
        else
        {
            testp_rate = p_rate;
            tests_rate = s_rate;
            test_rate = pre_boss_rate;
            // The speed that goes with the interval on the run's own curve: with the fixed factor
            // instead of rate_m, the greens after the fight flew about 2.3 times as fast as before it
            // and then slowed down again at the next multiple of ten.
            test_speed = rate_m / pre_boss_rate;
        }
    }

    /// <summary>Re-derives the green values from <see cref="test_rate"/>.</summary>
    public void bossInstanceBalancer()
    {
        test_speed = speed = BaseSpeedFactor / test_rate;
        rate = test_rate;
    }
}
