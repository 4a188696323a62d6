using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Player;
using Vexlark.Game.Run;

namespace Vexlark.Game.Enemies;

/// <summary>
/// One alien of one of three kinds (exactly one of <see cref="green"/>, <see cref="blue"/>,
/// <see cref="red"/> is set on the template). It flies left towards the city line; a player shot,
/// the player or the boss's laser kills it, the city line takes a building. Enemies are pooled by
/// <see cref="EnemyMaker"/>: every life is one activation, and what the activation does not set
/// carries over to the next life.
/// </summary>
public sealed class Enemy : Component
{
    /// <summary>Right of this world x an enemy is still entering and cannot be hit.</summary>
    public const float HittableBelowX = 2.5f;
    /// <summary>Share of red enemies (out of 100) that fire at the balancer's interval; the rest fire faster.</summary>
    public const int PlainFireRolls = 70;
    public const float FastFireFactor = 0.8f;
    /// <summary>A projectile is this many times the enemy's size and mirrored, so it flies the other way.</summary>
    public const float ProjectileScale = -1.2f;

    // --- Configuration (the template) ---
    public bool green, blue;
    /// <summary>Only a red alien's frame step has work (its shots): the others' rests.</summary>
    public bool red
    {
        get => _red;
        set
        {
            _red = value;
            Rest(StepKind.Frame, !value);
        }
    }
    private bool _red;

    public Enemy() => Rest(StepKind.Frame, true);
    /// <summary>Red: the projectile template; each shot takes a copy of it from the spawner's pool.</summary>
    public GameObject? shot;
    /// <summary>Red: where projectiles appear.</summary>
    public Transform? throwPoint;
    /// <summary>Blue: its three shield children.</summary>
    public GameObject? shield1, shield2, shield3;
    /// <summary>Blue: the shields are still to be rolled (the template's value decides the first life).</summary>
    public bool active_shield;
    /// <summary>Set on the first frame; from then on every activation takes fresh values.</summary>
    public bool startFin;

    // --- Run-time state ---
    public float speed, shield_enemy_speed, fire_enemy_speed;
    /// <summary>Green: the least speed of this life (a new player's opening hurries its greens into reach); 0 for none.</summary>
    public float leastSpeed;
    /// <summary>
    /// Green, in a new player's opening: until it is in reach of the shots it glides to this far
    /// from the height the character's volleys fly at, so a steady beat meets it; null for none.
    /// </summary>
    public PlayerController? openingHero;
    public float openingOffset;
    /// <summary>How quickly an opening green closes on its height (per second, of the gap) and its fastest glide.</summary>
    public const float OpeningGlideRate = 6f, OpeningGlideMax = 3f;
    public float openingLow, openingHigh;
    public float fire_rate;
    public int fire_chance, schance;
    /// <summary>Red: fire timer.</summary>
    public float t;
    /// <summary>Hits counted in one burst of contacts: only the first of a burst kills.</summary>
    public int nohits;
    public bool alive;
    /// <summary>Blue: its shields multiply their speed by this (0 while the player's hurt hold has the enemies).</summary>
    public int moving = 1;
    public Rigidbody2D? rb;
    public GameManager? gm;
    public EnemyMaker? em;
    public EnemyBalancer? eb;

    /// <summary>The kind's index in the spawner's lists and its death effect: 0 green, 1 blue, 2 red.</summary>
    public int Kind => red ? 2 : blue ? 1 : 0;

    public override void Awake() => t = Time.TimeSeconds;

    public override void OnEnable()
    {
        if (startFin && eb != null)
        {
            active_shield = true;
            if (red)
            {
                fire_enemy_speed = eb.fireEnemySpeed;
                RollFireRate();
            }
            else if (blue)
            {
                shield_enemy_speed = eb.shieldEnemySpeed;
                RollShields();
                active_shield = false;
            }
            else if (green)
            {
                speed = eb.speed;
            }
        }
        // A fresh life starts with a clean hit counter. Carried over, the count left by the kill
        // of the last life would swallow the first hit of this one (and every hit after it).
        nohits = 0;
        alive = true;
        leastSpeed = 0;
        openingHero = null;
    }

    public override void Start()
    {
        rb = GetComponent<Rigidbody2D>();
        gm = FindObjectOfType<GameManager>();
        em = FindObjectOfType<EnemyMaker>();
        eb = FindObjectOfType<EnemyBalancer>();
        nohits = 0;
        if (eb != null)
        {
            speed = eb.speed;
            fire_rate = eb.enemyFireRate;
            fire_enemy_speed = eb.fireEnemySpeed;
            shield_enemy_speed = eb.shieldEnemySpeed;
        }
        moving = 1;
        startFin = true;
        if (red) RollFireRate();
        else if (blue && active_shield)
        {
            RollShields();
            active_shield = false;
        }
    }

    /// <summary>70 of 100 red enemies fire at the balancer's interval, the others 20 % more often.</summary>
    public void RollFireRate()
    {
        fire_chance = Random.Range(0, 100);
        float interval = eb?.enemyFireRate ?? fire_rate;
        fire_rate = fire_chance < PlainFireRolls ? interval : interval * FastFireFactor;
    }

    /// <summary>One shield on 0-49, two on 50-84, three on 85-99. Shields are only ever switched on here.</summary>
    public void RollShields()
    {
        schance = Random.Range(0, 100);
        shield1?.SetActive(true);
        if (schance >= 50) shield2?.SetActive(true);
        if (schance >= 85) shield3?.SetActive(true);
    }

    /// <summary>Shields wanted by a roll: 1, 2 or 3.</summary>
    public static int ShieldsFor(int roll) => roll >= 85 ? 3 : roll >= 50 ? 2 : 1;

    public override void FixedUpdate()
    {
        if (!alive || rb == null) return;
        if (green) rb.Velocity = new Vector2(-MathF.Max(speed, leastSpeed), OpeningGlide());
        else if (blue)
        {
            rb.Velocity = new Vector2(-shield_enemy_speed, 0);
            moving = gm == null ? 1 : gm.lost ? 0 : gm.shield_moving;
        }
        else if (red) rb.Velocity = new Vector2(-fire_enemy_speed, 0);
    }

    private float OpeningGlide()
    {
        var hero = openingHero;
        if (hero == null || float.IsNaN(hero.lastVolleyY)) return 0;
        float y = Transform.Position.Y;
        if (Transform.Position.X < HittableBelowX)
        {
            openingHero = null;
            return 0;
        }
        float target = Math.Clamp(hero.lastVolleyY + openingOffset, openingLow, openingHigh);
        return Math.Clamp((target - y) * OpeningGlideRate, -OpeningGlideMax, OpeningGlideMax);
    }

    public override void Update()
    {
        if (!alive || !red) return;
        if (gm != null && (gm.lost || gm.checkingKeep)) return;
        // A pause or a tutorial prompt sets the time scale to 0, so the timer stands still then too.
        t += Time.DeltaTime;
        if (t >= fire_rate)
        {
            Fire();
            t = 0;
        }
    }

    private void Fire()
    {
        if (shot == null) return;
        var from = throwPoint ?? Transform;
        // Red shots come from the spawner's pool shared by all red aliens; without a spawner, a plain copy.
        var copy = em != null ? em.ShotPool(shot).Take(from.Position)! : Instantiate(shot, from.Position);
        copy.Transform.Rotation = from.Rotation;
        copy.Transform.LocalScale = Transform.LocalScale * ProjectileScale;
        if (!copy.ActiveSelf) copy.SetActive(true);
    }

    public override void OnTriggerEnter(Collider2D other)
    {
        var tag = other.GameObject.Tag;
        bool hitTag = tag == Tags.Shot || tag == Tags.Player || tag == Tags.BossShot;
        if (hitTag && Transform.Position.X < HittableBelowX)
        {
            nohits += 1;
            if (nohits < 2)
            {
                gm?.Sound?.enemyHit();
                if (gm == null || !gm.boss_instance) gm?.addScore();
                endKill(Kind);
            }
            else nohits = 1;
        }
        else nohits = 0;

        if (tag == Tags.DeathWall)
        {
            gm?.hurtCity();
            alive = false;
            GameObject.SetActive(false);
        }
    }

    /// <summary>Kills this enemy: its death effect where it stood, then back to the pool.</summary>
    public void endKill(int e)
    {
        em?.shootEffects(e, Transform.Position, Transform.Rotation);
        alive = false;
        GameObject.SetActive(false);
    }
}
