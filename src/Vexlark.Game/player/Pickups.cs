#pragma warning disable CS8981 // the lower-case names are the components' names in the scene
using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Enemies;
using Vexlark.Game.Run;

namespace Vexlark.Game.Player;

/// <summary>
/// Makes a heart pickup (a copy of <see cref="heart"/>, reused from its pool) every <see cref="rate"/> seconds while the character has two hearts or
/// fewer and no boss fight or boss offer is on; the timer stands still otherwise.
/// </summary>
public sealed class heartmaker : Component
{
    // --- Configuration ---
    public GameObject? heart;
    /// <summary>Its rotation is given to every new pickup.</summary>
    public Transform? starting;
    public GameObject? heartMakerPos;
    public GameObject? heart_pos_lower, heart_pos_upper;
    /// <summary>World x of the spawn point.</summary>
    public float spawnpoint;
    /// <summary>Spawn interval in seconds; later values are drawn from 10 to 20.</summary>
    public float rate;

    // --- Run-time state ---
    public float ts;
    public GameManager? gm;
    /// <summary>Copies of <see cref="heart"/>; made again if the template is swapped.</summary>
    public ObjectPool? pool;

    public override void Awake()
    {
        gm = FindObjectOfType<GameManager>();
        ts = 0;
    }

    public override void Update()
    {
        gm ??= FindObjectOfType<GameManager>();
        if (gm == null || gm.P1Life > 2 || gm.boss_instance || gm.bossOptional) return;
        ts += Time.DeltaTime;
        if (heartMakerPos != null)
            heartMakerPos.Transform.Position = new Vector2(spawnpoint, Random.Range(LowY(heart_pos_lower), LowY(heart_pos_upper)));
        if (ts < rate) return;
        if (heart != null)
        {
            if (pool == null || pool.Template != heart) pool = ObjectPool.StandIn(Runtime, heart);
            pool.Spawn(heartMakerPos?.Transform.Position ?? new Vector2(spawnpoint, 0), starting?.Rotation ?? 0f);
        }
        ts = 0;
    }

    private static float LowY(GameObject? marker) => marker?.Transform.Position.Y ?? 0f;

    /// <summary>A new interval after a heart ended or the character was hit.</summary>
    public void ResetSpawner()
    {
        ts = 0;
        rate = Random.Range(10f, 20f);
    }
}

/// <summary>
/// A heart pickup drifting towards the city; removed on the character, the city line or the keep-going
/// offer. A pooled one is switched off for reuse instead of destroyed.
/// </summary>
public sealed class heart : Component, IPooledCopy
{
    public float speed;
    /// <summary>The object removed when the pickup ends (the pickup itself).</summary>
    public GameObject? hearts;
    public Rigidbody2D? rb;
    public GameManager? gm;
    private bool _gone;
    public bool Pooled { get; set; }

    public override void Awake()
    {
        speed = 3f;
        rb = GetComponent<Rigidbody2D>();
        gm = FindObjectOfType<GameManager>();
    }

    /// <summary>Each life can end once.</summary>
    public override void OnEnable() => _gone = false;

    public override void Update()
    {
        if (rb != null) rb.Velocity = new Vector2(-(speed * Transform.LocalScale.X), 0);
        if (gm != null && gm.checkingKeep) End();
    }

    public override void OnTriggerEnter(Collider2D other)
    {
        var tag = other.GameObject.Tag;
        if (tag == Tags.Player || tag == Tags.DeathWall) End();
    }

    private void End()
    {
        // One pickup ends once: a second ending in the same frame would draw the interval again.
        if (_gone) return;
        _gone = true;
        FindObjectOfType<heartmaker>()?.ResetSpawner();
        ObjectPool.Release(Runtime, hearts ?? GameObject, Pooled);
    }
}

/// <summary>
/// Rolls for a power-up (a copy of the picked template, reused from that template's pool) every <see cref="rate"/> seconds in normal play from score 1 on; the rolls
/// grow sparser as the score rises.
/// </summary>
public sealed class powerupMaker : Component
{
    // --- Configuration ---
    /// <summary>The power-up templates; entries 0 to 3 are rolled for.</summary>
    public List<GameObject> powerups = new();
    public Transform? starting;
    public GameObject? powerupMakerPos;
    public GameObject? powerup_pos_lower, powerup_pos_upper;
    public float spawnpoint;
    /// <summary>Upper bound (exclusive) of the roll below score 250.</summary>
    public int rollMax = 101;

    // --- Run-time state ---
    public float rate;
    public float t;
    public GameManager? gm;
    /// <summary>Copies of each template, at the template's index; made again if a template is swapped.</summary>
    public readonly List<ObjectPool?> pools = new();

    public override void Awake()
    {
        gm = FindObjectOfType<GameManager>();
        rate = Random.Range(10f, 30f);
    }

    /// <summary>The roll bound for a score, or the current bound below 250.</summary>
    public static int RollMaxFor(int score, int current) => score switch
    {
        >= 750 => 150,
        >= 500 => 125,
        >= 250 => 110,
        _ => current,
    };

    /// <summary>Which template a roll picks: 3, 2, 1, 0, or -1 for none.</summary>
    public static int Pick(int roll) => roll switch
    {
        <= 5 => 3,
        <= 15 => 2,
        <= 40 => 1,
        <= 100 => 0,
        _ => -1,
    };

    public override void Update()
    {
        gm ??= FindObjectOfType<GameManager>();
        if (gm == null || gm.score <= 0) return;
        rollMax = RollMaxFor(gm.score, rollMax);
        if (gm.boss_instance || gm.bossOptional || gm.checkingKeep) return;
        t += Time.DeltaTime;
        if (powerupMakerPos != null)
            powerupMakerPos.Transform.Position = new Vector2(spawnpoint,
                Random.Range(powerup_pos_lower?.Transform.Position.Y ?? 0f, powerup_pos_upper?.Transform.Position.Y ?? 0f));
        if (t < rate) return;
        int pick = Pick(Random.Range(0, rollMax));
        if (pick >= 0 && pick < powerups.Count && powerups[pick] != null)
        {
            PoolOf(pick).Spawn(powerupMakerPos?.Transform.Position ?? new Vector2(spawnpoint, 0), starting?.Rotation ?? 0f);
        }
        t = 0;
    }

    private ObjectPool PoolOf(int index)
    {
        while (pools.Count <= index) pools.Add(null);
        var template = powerups[index];
        var pool = pools[index];
        if (pool == null || pool.Template != template) pools[index] = pool = ObjectPool.StandIn(Runtime, template);
        return pool;
    }
}

/// <summary>
/// A power-up pickup (and the boss-offer pickup, <see cref="boss"/>): drifts towards the city,
/// bobbing unless it is the three-shot or the boss pickup, and asks once for the power-up prompt.
/// </summary>
public sealed class powerup : Component, IPooledCopy
{
    // --- Configuration ---
    public float speed = 2f;
    /// <summary>Bounds of the bob rate.</summary>
    public float cosl = 2f, cosh = 4f;
    public bool boss;
    /// <summary>The object removed when the pickup ends; its tag names the power-up.</summary>
    public GameObject? powerups;

    // --- Run-time state ---
    public float cos;
    public float t;
    public bool checkTut;
    public Rigidbody2D? rb;
    public GameManager? gm;
    private SpriteRenderer? _renderer;
    private int _sortingOrder;
    private float _templateCos;
    private bool _templateCheckTut;
    /// <summary>Belongs to a <see cref="ObjectPool"/>: ending switches it off instead of destroying it.</summary>
    public bool Pooled { get; set; }

    public override void Awake()
    {
        rb = GetComponent<Rigidbody2D>();
        _renderer = GetComponent<SpriteRenderer>();
        gm = FindObjectOfType<GameManager>();
        _sortingOrder = _renderer?.SortingOrder ?? 0;
        _templateCos = cos;
        _templateCheckTut = checkTut;
    }

    /// <summary>
    /// A life starts its bob clock now and is drawn at the template's order (the prompt raises it); until
    /// its Start it shows the template's bob rate and prompt flag, as a fresh copy does.
    /// </summary>
    public override void OnEnable()
    {
        t = Time.TimeSeconds;
        cos = _templateCos;
        checkTut = _templateCheckTut;
        if (_renderer != null) _renderer.SortingOrder = _sortingOrder;
    }

    /// <summary>Runs at the start of every life (a reused copy runs it again): the bob rate and the prompt check.</summary>
    public override void Start()
    {
        cos = Random.Range(cosl, cosh);
        checkTut = gm == null || gm.checkPowerUpTut();
    }

    /// <summary>How far left a power-up floats before it asks for the power-up prompt (world x).</summary>
    public const float PromptLineX = 0.6f;
    /// <summary>The sorting order that draws a prompted power-up in front of the prompt's backdrop.</summary>
    public const int InFrontOfPromptOrder = 501;

    /// <summary>This power-up asked for the prompt and is drawn in front of its backdrop.</summary>
    public bool InFrontOfPrompt => _renderer != null && _renderer.SortingOrder == InFrontOfPromptOrder;

    private GameObject Target => powerups ?? GameObject;

    private void End() => ObjectPool.Release(Runtime, Target, Pooled);

    public override void Update()
    {
        if (gm != null && gm.checkingKeep)
        {
            // The boss pickup gone under the keep-going offer ends the boss offer; left pending, it
            // would keep the spawner idle for the rest of the run. The spawner itself stays with the
            // offer's hold, which switches it on when play goes on.
            if (boss && gm != null) gm.bossOptional = false;
            End();
        }
        else
        {
            t += Time.DeltaTime;
            float vx = -(speed * Transform.LocalScale.X);
            if (rb != null)
                rb.Velocity = Target.Tag == Tags.PowerUp3 || boss ? new Vector2(vx, 0) : new Vector2(vx, MathF.Cos(t * cos));
        }
        // Asked once per pickup, also in the frame in which the keep-going offer removes it.
        if (!checkTut && Transform.Position.X <= PromptLineX)
        {
            checkTut = true;
            if (_renderer != null) _renderer.SortingOrder = InFrontOfPromptOrder;
            gm?.powerUpTut();
        }
    }

    public override void OnTriggerEnter(Collider2D other)
    {
        var tag = other.GameObject.Tag;
        if (tag == Tags.Player)
        {
            if (boss) gm?.BossScreen();
            else
            {
                var maker = FindObjectOfType<powerupMaker>();
                if (maker != null) maker.rate = Random.Range(15f, 30f);
            }
            End();
        }
        else if (tag == Tags.DeathWall)
        {
            if (boss) OfferLapsed();
            End();
        }
    }

    /// <summary>The boss offer passed untouched: play goes on with the spawner running again.</summary>
    private void OfferLapsed()
    {
        var maker = FindObjectOfType<EnemyMaker>();
        if (maker != null) maker.Enabled = true;
        if (gm != null) gm.bossOptional = false;
    }
}
