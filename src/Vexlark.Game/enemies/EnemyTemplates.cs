/*
 * Assembles game objects in code: each builder creates an object, tags it, and adds sprite,
 * collider and behaviour through the small private helpers. A kind index from 0 to 2 selects name,
 * tag, colour and art, and it has to match the order of the lists EnemyMaker holds. Every root
 * except the city line is created inactive, so it can be filled in and then copied or switched on
 * later. A red alien takes its projectile template as an argument, so that template has to be
 * built first.
 */
using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Art;
using Vexlark.Game.Player;

namespace Vexlark.Game.Enemies;

/// <summary>
/// Builds the enemy templates and their effects: the three alien kinds with their flight loops,
/// glowing shields, the red kind's cannon shot, one spark burst per kind, the city line and the
/// bomb's missile with its explosion. The play scene and the test fixtures share these builders.
/// </summary>
public static class EnemyTemplates
{
    public static readonly Vector2 AlienSize = new(0.72f, 0.72f);
    /// <summary>
    /// Smaller than the drawn 0.72 square: with both centred, 0.08 is spared at each side and 0.10
    /// above and below, so grazing the sprite's edge is not a hit.
    /// </summary>
    public static readonly Vector2 AlienHitBox = new(0.56f, 0.52f);
    public static readonly Vector2 ShieldSize = new(0.5f, 0.62f);
    public static readonly Vector2 ShieldHitBox = new(0.3f, 0.6f);
    public static readonly Vector2 ProjectileSize = new(0.22f, 0.22f);
    public static readonly Vector2 ProjectileHitBox = new(0.16f, 0.16f);
    public const float FlightLoopSeconds = 0.48f;
    public const int SparksPerBurst = 12;
    public const float FirstBurstSeconds = 0.7f;
    /// <summary>
    /// Every sorting order in this class is an offset from this one: wall 15, enemy shot 19, alien
    /// 20, shield 21, sparks 22, explosion 23, missile 24. Moving it shifts them all together and
    /// keeps their layering.
    /// </summary>
    public const int EnemySortingOrder = 20;

    public static readonly Color GreenGlow = Color.FromRgb(0x39FF88);
    public static readonly Color BlueGlow = Color.FromRgb(0x3AC8FF);
    public static readonly Color RedGlow = Color.FromRgb(0xFF3A6E);

    public static readonly Material AlienMaterial = new("AlienGlow", Color.White, glow: 0.55f);
    public static readonly Material ShieldMaterial = new("ShieldGlow", new Color(0.75f, 0.95f, 1f, 0.9f), glow: 1f, additive: true);
    public static readonly Material SparkMaterial = new("SparkGlow", Color.White, glow: 1f, additive: true);
    public static readonly Material ShotMaterial = new("EnemyShotGlow", Color.White, glow: 0.9f);

    private static SpriteRenderer AddSprite(GameObject go, Sprite sprite, Vector2 size, int order, Material material)
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.DrawSize = size;
        r.SortingOrder = order;
        r.Material = material;
        return r;
    }

    /// <summary>
    /// Kinematic and without gravity, so nothing pulls the object off its course; movement comes
    /// from scripts, as when EnemyProjectile sets the body's velocity each frame.
    /// </summary>
    private static Rigidbody2D AddBody(GameObject go)
    {
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = 0;
        body.IsKinematic = true;
        body.FreezeRotation = true;
        return body;
    }

    /// <summary>
    /// The clip has to be added before Play, which asks for it by name. Loop is set for every
    /// caller, so nothing started here ends by itself.
    /// </summary>
    private static void AddLoop(GameObject go, string name, Sprite[] frames, float seconds)
    {
        var player = go.AddComponent<ClipPlayer>();
        player.AddClip(new AnimationClip(name, seconds) { Frames = frames, Loop = true });
        player.Play(name);
    }

    /// <summary>Which kind a template index is: 0 green, 1 blue, 2 red.</summary>
    public static string KindName(int kind) => kind switch { 0 => "green", 1 => "blue", _ => "red" };
    /// <summary>
    /// Any index other than 0 or 1 falls through to red, as with the name and colour. Alien tests
    /// for exactly 2, however, so an index of 3 would get red art and tag but neither red flag nor
    /// cannon; pass only 0 to 2.
    /// </summary>
    public static string KindTag(int kind) => kind switch { 0 => Tags.Enemy, 1 => Tags.ShieldEnemy, _ => Tags.ProjectileEnemy };
    public static Color KindColor(int kind) => kind switch { 0 => GreenGlow, 1 => BlueGlow, _ => RedGlow };

    /// <summary>An alien template of one kind, inactive, under <paramref name="parent"/>.</summary>
    public static GameObject Alien(Runtime rt, int kind, GameObject? parent, GameObject? projectile = null)
    {
        string name = KindName(kind);
        var go = rt.CreateObject("Alien_" + name, parent, active: false);
        go.Tag = KindTag(kind);
        // The kind's name forms the art key, such as "alien_green", so renaming a kind means
        // renaming its art too. Frame 0 is the sprite's initial picture.
        var frames = ArtLibrary.Frames("alien_" + name, 4);
        AddSprite(go, frames[0], AlienSize, EnemySortingOrder, AlienMaterial);
        AddLoop(go, "fly", frames, FlightLoopSeconds);
        AddBody(go);
        go.AddComponent<BoxCollider2D>().Size = AlienHitBox;
        var enemy = go.AddComponent<Enemy>();
        enemy.green = kind == 0;
        enemy.blue = kind == 1;
        enemy.red = kind == 2;
        if (kind == 1)
        {
            // The shields start off and the first life rolls them, like every later life.
            enemy.active_shield = true;
            enemy.shield1 = Shield(rt, go, 0);
            enemy.shield2 = Shield(rt, go, 1);
            enemy.shield3 = Shield(rt, go, 2);
        }
        if (kind == 2)
        {
            var cannon = rt.CreateObject("Cannon", go);
            // Half the sprite's 0.72 width to the left puts the muzzle on the alien's leading
            // edge, slightly below its middle.
            cannon.Transform.LocalPosition = new Vector2(-0.36f, -0.08f);
            enemy.throwPoint = cannon.Transform;
            // Stays null when the caller passes no projectile. Giving all red aliens the same
            // template matters, because EnemyMaker.ShotPool keeps one pool per template object.
            enemy.shot = projectile;
        }
        return go;
    }

    private static GameObject Shield(Runtime rt, GameObject enemy, int slot)
    {
        // Names count from one, slots from zero: slot 0 is "Shield1". Position and shieldnum both
        // use the zero-based slot and must agree.
        var go = rt.CreateObject("Shield" + (slot + 1), enemy, active: false);
        go.Tag = Tags.Shield;
        go.Transform.LocalPosition = shieldy.SlotPosition(slot);
        AddSprite(go, ArtLibrary.Find("shield"), ShieldSize, EnemySortingOrder + 1, ShieldMaterial);
        AddBody(go);
        go.AddComponent<BoxCollider2D>().Size = ShieldHitBox;
        go.AddComponent<shieldy>().shieldnum = slot;
        return go;
    }

    /// <summary>The red kind's projectile, tagged "Enemy Shot" (inactive template).</summary>
    public static GameObject Projectile(Runtime rt, GameObject? parent)
    {
        var go = rt.CreateObject("EnemyShot", parent, active: false);
        go.Tag = Tags.EnemyShot;
        AddSprite(go, ArtLibrary.Find("enemyshot"), ProjectileSize, EnemySortingOrder - 1, ShotMaterial);
        AddBody(go);
        go.AddComponent<BoxCollider2D>().Size = ProjectileHitBox;
        // The speed is left unset here, since each life takes it from the balancer in Start. Awake
        // looks up the Rigidbody2D on this object, so the body must already be there by then.
        go.AddComponent<EnemyProjectile>();
        return go;
    }

    /// <summary>A spark burst in the kind's colour that switches itself off when it has played.</summary>
    public static GameObject DeathEffect(Runtime rt, int kind, GameObject? parent)
    {
        string name = KindName(kind);
        var go = rt.CreateObject("Burst_" + name, parent, active: false);
        var burst = go.AddComponent<ParticleBurst>();
        burst.color = KindColor(kind);
        // Three parallel arrays: index i means the same spark in each. The loop below fills sparks
        // and renderers, while velocities stay zero here.
        burst.sparks = new Transform[SparksPerBurst];
        burst.renderers = new SpriteRenderer[SparksPerBurst];
        burst.velocities = new Vector2[SparksPerBurst];
        var particle = ArtLibrary.Find("particle_" + name);
        var spark = ArtLibrary.Find("spark");
        for (int i = 0; i < SparksPerBurst; i++)
        {
            var p = rt.CreateObject("Spark" + i, go);
            // True for i = 0, 3, 6 and 9, giving 4 smaller "spark" sprites among 8 in the kind's
            // own art.
            bool white = i % 3 == 0;
            burst.renderers[i] = AddSprite(p, white ? spark : particle, white ? new Vector2(0.14f, 0.14f) : new Vector2(0.2f, 0.2f),
                EnemySortingOrder + 2, SparkMaterial);
            burst.sparks[i] = p.Transform;
        }
        go.AddComponent<DestroyOverTime>().lifeTime = FirstBurstSeconds;
        return go;
    }

    /// <summary>The city line: enemies, shields, projectiles and pickups end on it.</summary>
    public static GameObject DeathWall(Runtime rt, GameObject? parent, float x, float height)
    {
        var go = rt.CreateObject("DeathWall", parent);
        go.Tag = Tags.DeathWall;
        go.Transform.LocalPosition = new Vector2(x, 0);
        AddSprite(go, ArtLibrary.Find("deathwall"), new Vector2(0.28f, height), EnemySortingOrder - 5, new Material("DeathWallGlow", Color.White, glow: 0.8f, additive: true));
        // Only a collider, no body: aliens, shields and enemy shots bring their own. It is
        // slightly wider than the 0.28 drawn.
        go.AddComponent<BoxCollider2D>().Size = new Vector2(0.3f, height);
        return go;
    }

    /// <summary>The bomb: a missile that falls across the field and an explosion that clears it.</summary>
    public static (GameObject Missile, GameObject Explosion) Bomb(Runtime rt, GameObject? parent, float startX, float rate,
        Vector2 blastCentre, Vector2 blastSize)
    {
        // The missile gets neither collider nor body, so it hits nothing itself; only the
        // explosion has a hit box.
        var missile = rt.CreateObject("Bomb", parent, active: false);
        missile.Tag = "Untagged";
        missile.Transform.LocalPosition = new Vector2(startX, Missle.RestartHeight);
        missile.Transform.LocalRotation = -45f;
        AddSprite(missile, ArtLibrary.Find("missile"), new Vector2(0.78f, 0.33f), EnemySortingOrder + 4, new Material("MissileGlow", Color.White, glow: 0.7f));

        var blast = rt.CreateObject("BombExplosion", parent, active: false);
        // It counts as a player shot: every enemy it covers that is already in reach dies and scores.
        blast.Tag = Tags.Shot;
        blast.Transform.LocalPosition = blastCentre;
        var frames = ArtLibrary.Frames("explosion", 6);
        // Drawn as a square of the blast's width, while the collider takes both dimensions: a
        // blast of 8 by 5 shows 8 by 8 but hits only within 8 by 5.
        AddSprite(blast, frames[0], new Vector2(blastSize.X, blastSize.X), EnemySortingOrder + 3, new Material("ExplosionGlow", Color.White, glow: 1f, additive: true));
        AddLoop(blast, "boom", frames, 0.6f);
        blast.AddComponent<BoxCollider2D>().Size = blastSize;

        var m = missile.AddComponent<Missle>();
        m.rate = rate;
        m.x = startX;
        // Links the pair, so the missile's script can reach the explosion it belongs to.
        m.explosionB = blast;
        return (missile, blast);
    }
}
