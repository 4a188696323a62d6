using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Run;

namespace Vexlark.Game.Enemies;

/// <summary>
/// The enemy spawner (an object pool): on its first frame it makes ten enemies and ten death effects
/// of each kind, then every physics step it picks the kind allowed this step, runs one timer per kind
/// and wakes a free pooled enemy on the spawn line when that kind is due. Switching the component
/// off stops the spawning and freezes the timers.
/// </summary>
public sealed class EnemyMaker : Component
{
    public const int PoolSize = 10;
    public const int Green = 0, Blue = 1, Red = 2;

    // --- Configuration ---
    /// <summary>Templates: 0 green, 1 blue, 2 red.</summary>
    public List<GameObject> enemies = new();
    /// <summary>Death effects, in the same order.</summary>
    public List<GameObject> enemiesEffects = new();
    public List<GameObject> Bosses = new();
    public Transform? starting;
    public GameObject? enemyMakerPos;
    public GameObject? enemy_pos_lower, enemy_pos_upper;
    /// <summary>World x of every spawn.</summary>
    public float spawnpoint;
    public GameObject? greenEnemyHolder, blueEnemyHolder, redEnemyHolder;

    // --- Run-time state ---
    public GameObject? enemy;
    public float t, t2, t3;
    /// <summary>Interval of the green kind, shared with the balancer; survives scene loads.</summary>
    public float rate
    {
        get => SharedFlags.Of(Runtime).rate;
        set => SharedFlags.Of(Runtime).rate = value;
    }
    public float s_rate, p_rate;
    /// <summary>The enemy and death-effect pools of each kind (0 green, 1 blue, 2 red), made on the first frame.</summary>
    private readonly ObjectPool?[] _enemyPools = new ObjectPool?[3], _effectPools = new ObjectPool?[3];
    public IReadOnlyList<GameObject> greenEnemies => Pool(Green);
    public IReadOnlyList<GameObject> blueEnemies => Pool(Blue);
    public IReadOnlyList<GameObject> redEnemies => Pool(Red);
    public IReadOnlyList<GameObject> greenEnemyShot => Effects(Green);
    public IReadOnlyList<GameObject> blueEnemyShot => Effects(Blue);
    public IReadOnlyList<GameObject> redEnemyShot => Effects(Red);
    public GameManager? gm;
    public EnemyBalancer? eb;

    /// <summary>The boss's spawn type while a fight is on (1 green only, 2 green and blue, 3 all three).</summary>
    public Func<int>? BossSpawnType;

    public override void Awake()
    {
        gm = FindObjectOfType<GameManager>();
        eb = FindObjectOfType<EnemyBalancer>();
        t = t2 = t3 = Time.FixedDeltaTime;
        rate = 1;
        p_rate = 4;
        s_rate = 5;
    }

    public override void Start()
    {
        for (int kind = 0; kind < 3; kind++)
        {
            _enemyPools[kind] = ObjectPool.Fixed(Runtime, enemies[kind], PoolSize, Holder(kind));
            _effectPools[kind] = ObjectPool.Fixed(Runtime, enemiesEffects[kind], PoolSize, Holder(kind));
        }
        // Each round of copies stands at a fresh spawn height, as the spawns will.
        for (int i = 0; i < PoolSize; i++)
        {
            MoveMarker();
            for (int kind = 0; kind < 3; kind++)
            {
                _enemyPools[kind]!.Add(MarkerPosition, StartRotation);
                _effectPools[kind]!.Add(MarkerPosition, StartRotation);
            }
        }
    }

    public IReadOnlyList<GameObject> Pool(int kind) => _enemyPools[kind]?.Copies ?? Array.Empty<GameObject>();
    public IReadOnlyList<GameObject> Effects(int kind) => _effectPools[kind]?.Copies ?? Array.Empty<GameObject>();
    private GameObject? Holder(int kind) => kind switch { Green => greenEnemyHolder, Blue => blueEnemyHolder, _ => redEnemyHolder };

    private Vector2 MarkerPosition => enemyMakerPos?.Transform.Position ?? new Vector2(spawnpoint, 0);
    private float StartRotation => starting?.Rotation ?? 0;

    /// <summary>Puts the spawn marker on the spawn line at a random height between the two bounds.</summary>
    public void MoveMarker()
    {
        float lo = enemy_pos_lower?.Transform.Position.Y ?? 0;
        float hi = enemy_pos_upper?.Transform.Position.Y ?? 0;
        float y = Random.Range(lo, hi);
        if (enemyMakerPos != null) enemyMakerPos.Transform.Position = new Vector2(spawnpoint, y);
    }

    public override void FixedUpdate()
    {
        int kind = ChooseKind();
        enemy = kind < enemies.Count ? enemies[kind] : null;
        float dt = Time.DeltaTime;
        t += dt;
        t2 += dt;
        t3 += dt;
        MoveMarker();
        if (eb != null)
        {
            rate = eb.rate;
            p_rate = eb.testp_rate;
            s_rate = eb.tests_rate;
        }
        // Nothing comes in while the boss is on offer or anything is up over the run (an offer, a panel, a prompt).
        if (gm != null && (gm.bossOptional || gm.PlayHeld)) return;
        if (kind == Green && t >= rate) { Spawn(Green); t = 0; }
        if (kind == Blue && t2 >= s_rate) { Spawn(Blue); t2 = 0; }
        if (kind == Red && t3 >= p_rate) { Spawn(Red); t3 = 0; }
    }

    private int ChooseKind()
    {
        int a = Random.Range(0, 100);
        bool boss = gm != null && gm.boss_instance;
        int type = boss && BossSpawnType != null ? BossSpawnType() : 1;
        return KindFor(boss, type, gm?.score ?? 0, a);
    }

    /// <summary>The kind a roll <paramref name="a"/> (0-99) picks, by boss fight and spawn type or by score.</summary>
    public static int KindFor(bool bossFight, int spawnType, int score, int a)
    {
        if (bossFight)
        {
            return spawnType switch
            {
                2 => a <= 49 ? Green : Blue,
                3 => a <= 34 ? Green : a <= 66 ? Blue : Red,
                _ => Green,
            };
        }
        if (score < 100) return Green;
        if (score < 200) return a <= 49 ? Green : Blue;
        if (score < 300) return a <= 49 ? Green : a <= 80 ? Blue : Red;
        return a <= 34 ? Green : a <= 66 ? Blue : Red;
    }

    /// <summary>Wakes the first free enemy of a kind at a fresh spawn position; nothing when all are out.</summary>
    public void Spawn(int kind)
    {
        var pool = _enemyPools[kind];
        if (pool?.FirstFree() == null) return;
        MoveMarker();
        pool.Spawn(MarkerPosition, StartRotation);
    }

    /// <summary>Shows death effect <paramref name="e"/> (0 green, 1 blue, 2 red) at a world position and rotation.</summary>
    public void shootEffects(int e, Vector2 position, float rotation)
    {
        if (e < 0 || e > 2) return;
        _effectPools[e]?.Spawn(position, rotation);
    }

    /// <summary>Copies of shot templates shared by all the aliens that fire them (one pool per template).</summary>
    public readonly List<ObjectPool> ShotPools = new();

    /// <summary>The pool of copies of a shot template, made on first use.</summary>
    public ObjectPool ShotPool(GameObject template)
    {
        for (int i = 0; i < ShotPools.Count; i++)
            if (ShotPools[i].Template == template) return ShotPools[i];
        var pool = ObjectPool.StandIn(Runtime, template);
        ShotPools.Add(pool);
        return pool;
    }

    public void SpawnBoss(int boss)
    {
        if (boss >= 0 && boss < Bosses.Count) Bosses[boss].SetActive(true);
    }
}
