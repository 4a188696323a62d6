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
    /// <summary>The published interval until the first frame takes the configured one.</summary>
    public const float StartRate = 0.4f;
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
    /// <summary>Green speed per unit of interval used by the boss fight and on the first point.</summary>
    public float BaseSpeedFactor;
    /// <summary>Green interval taken at a multiple of ten past the last band once the floor is reached.</summary>
    public float SawTopRate;
    /// <summary>Red and blue intervals during the boss fight.</summary>
    public float BossRedRate, BossBlueRate;
    /// <summary>
    /// The green steps by score, in order: up to <see cref="GreenBand.UpTo"/> points a step of
    /// <see cref="GreenBand.Step"/> is taken at every multiple of <see cref="GreenBand.Every"/>. Past
    /// the last band: <see cref="SawStep"/> every <see cref="SawEvery"/> points, or the saw's top.
    /// </summary>
    public GreenBand[] greenBands = Array.Empty<GreenBand>();
    public int SawEvery = 1;
    public float SawStep;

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
        foreach (var band in greenBands)
        {
            if (s > band.UpTo) continue;
            if (s % band.Every == 0) Step(band.Step);
            return;
        }
        if (s % SawEvery != 0) return;
        if (Above(test_rate, test_rate_limit)) Step(SawStep);
        else
        {
            test_rate = SawTopRate;
            test_speed = rate_m / SawTopRate;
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

/// <summary>One band of the green curve: up to a score, a step every so many points.</summary>
public readonly record struct GreenBand(int UpTo, int Every, float Step);
