using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Player;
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

    // --- The opening of a new player's runs ---
    /// <summary>The character: a new player's first aliens come at the height its shots fly.</summary>
    public PlayerController? hero;
    /// <summary>A best below this makes a new player (the same bound as the tap hint's).</summary>
    public const int NewPlayerBest = 15;
    /// <summary>How many of a new player's first greens come right at the character's height.</summary>
    public int openingLevelAliens;
    /// <summary>After those, each green may come this much further above or below it, until the whole spawn band is open.</summary>
    public float openingSpreadStep;
    /// <summary>The first green of the opening comes this many seconds after the spawner wakes, and the opening's greens fly at least this fast.</summary>
    public float openingFirstSpawnSeconds;
    public float openingGreenSpeed;
    /// <summary>Greens of the opening spawned so far; -1 once the opening is over (or was never on).</summary>
    private int _openingSpawned = -1;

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
        // A player who has never scored 15 learns by playing: the first aliens of a run from 0 come
        // where the character's shots fly, so a steady beat kills them, then spread out bit by bit.
        if (hero != null && hero.allowInput && openingLevelAliens > 0 && (gm?.score ?? 0) == 0
            && Prefs.GetInt(SaveKeys.HighScore, 0) < NewPlayerBest)
        {
            _openingSpawned = 0;
            t = MathF.Max(t, (eb?.rate ?? rate) - openingFirstSpawnSeconds);
        }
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
        // The band's edges are read once for the roll and the clamp alike: each read walks up their parents.
        float low = SpawnLow, high = SpawnHigh;
        PlaceMarker(Random.Range(low, high), low, high);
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
        bool opening = kind == Green && _openingSpawned >= 0;
        float offset = opening ? OpeningOffset() : 0;
        if (opening) SetMarkerY(ShotLine() + offset);
        var alien = pool.Spawn(MarkerPosition, StartRotation);
        if (opening && alien?.GetComponent<Enemy>() is { } e)
        {
            e.leastSpeed = openingGreenSpeed;
            e.openingHero = hero;
            e.openingOffset = offset;
            e.openingLow = SpawnLow;
            e.openingHigh = SpawnHigh;
        }
    }

    private float SpawnLow => enemy_pos_lower?.Transform.Position.Y ?? 0;
    private float SpawnHigh => enemy_pos_upper?.Transform.Position.Y ?? 0;
    private float ShotLine() => float.IsNaN(hero!.lastVolleyY) ? hero.Transform.Position.Y : hero.lastVolleyY;

    private void SetMarkerY(float y) => PlaceMarker(y, SpawnLow, SpawnHigh);

    private void PlaceMarker(float y, float low, float high)
    {
        if (enemyMakerPos != null) enemyMakerPos.Transform.Position = new Vector2(spawnpoint, Math.Clamp(y, low, high));
    }

    /// <summary>
    /// How far from the character's shot line the opening's next green flies: on it at first, then
    /// a little further each time, until the spread covers the whole spawn band and the opening ends.
    /// </summary>
    private float OpeningOffset()
    {
        float spread = (_openingSpawned - openingLevelAliens + 1) * openingSpreadStep;
        _openingSpawned++;
        if (spread >= SpawnHigh - SpawnLow) _openingSpawned = -1;
        return spread > 0 ? Random.Range(-spread, spread) : 0;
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
