using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Art;
using Vexlark.Game.Enemies;

namespace Vexlark.Game.Boss;

/// <summary>Where the boss patrols and how strong its first fight is; the play scene's tuning gives them.</summary>
/// <param name="Start">Where it waits, above the view; it comes down from here.</param>
/// <param name="UpperY">The upper turn of the patrol (<c>point1</c>).</param>
/// <param name="LowerY">The lower turn (<c>point2</c>); the first arrival there starts the match.</param>
/// <param name="LaserY">The height it holds while aiming and firing (<c>point3</c>).</param>
/// <param name="Speed">Vertical speed until the first turn, units per second.</param>
/// <param name="Hp">Health of the first fight ever.</param>
public readonly record struct BossSettings(Vector2 Start, float UpperY, float LowerY, float LaserY, float Speed, float Hp, BossTimings Timings);

/// <param name="Boss">The boss object, inactive until the fight.</param>
/// <param name="Laser">The beam, tagged "BossShot", switched on only while it fires.</param>
public sealed record BossObjects(
    GameObject Boss, GreenBossMechanics Mechanics, GameObject WeakSpot, GameObject Laser, GameObject Aim,
    GameObject LaserUp, GameObject LaserDown, GameObject Explosion, GameObject HealthBar,
    Animator LeftDoor, Animator RightDoor, Transform Point1, Transform Point2, Transform Point3);

/// <summary>
/// Builds the boss: an armoured hull several aliens high with a hatch of two doors over its glowing
/// core, a thruster flame, a health bar over it, the aiming sight with its up and down cues, the laser
/// and the staged death explosion. The hull's parts are drawn in the body sprite's own pixels
/// (<see cref="ArtLibrary.PixelsPerUnit"/>) and shrunk as one by <see cref="Scale"/>.
/// </summary>
public static class BossTemplates
{
    /// <summary>The hull at 2.1 x 2.55 units: about three aliens across.</summary>
    public const float Scale = 0.75f;

    // Sorting: behind the aliens that fly past it (they draw at 20), the laser and the blasts over them.
    public const int FlameOrder = 14, BodyOrder = 15, DoorOrder = 16, BarOrder = 17, SightOrder = 19, LaserOrder = 22, BlastOrder = 30;

    /// <summary>The hatch: each door's size and where its centre sits closed and open (hull units).</summary>
    public static readonly Vector2 DoorSize = new(BossArt.DoorWidth / ArtLibrary.PixelsPerUnit, BossArt.DoorHeight / ArtLibrary.PixelsPerUnit);
    public const float DoorClosedX = 0.3f, DoorOpenX = 0.86f, DoorSlideSeconds = 0.35f;
    /// <summary>The weak spot fills the hatch, so a shot into the open hatch is a hit.</summary>
    public static readonly Vector2 WeakSpotSize = new(1.1f, 1.1f);
    /// <summary>The armour that stops shots: above and below the hatch, and its back wall (hull units).</summary>
    public static readonly (Vector2 Centre, Vector2 Size)[] Armour =
    {
        (new(-0.1f, 1.06f), new(2.3f, 0.9f)),
        (new(-0.1f, -1.06f), new(2.3f, 0.9f)),
        (new(0.88f, 0f), new(0.5f, 1.3f)),
    };
    public static readonly Vector2 FlamePlace = new(1.86f, 0f), FlameSize = new(0.96f, 0.48f);
    public const float FlameFlickerSeconds = 0.12f;

    // Parts outside the hull, in world units from the boss's centre (not shrunk).
    public static readonly Vector2 HealthBarPlace = new(0f, 1.5f), HealthBarSize = new(1.9f, 0.25f), HealthFillSize = new(1.8f, 0.16f);
    /// <summary>The sight: its line from just ahead of the nose, the reticle where the hero stands.</summary>
    public const float AimLineFrom = 1.1f, AimLineLength = 2.0f, ReticleDistance = 3.1f, ReticleSize = 0.8f;
    /// <summary>The cues beside the nose that tell which way the sight just moved.</summary>
    public static readonly Vector2 LaserUpPlace = new(-1.2f, 0.5f), LaserDownPlace = new(-1.2f, -0.5f), CueSize = new(0.42f, 0.42f);
    /// <summary>The beam: from just ahead of the core to past the far edge of the view, and its hit band.</summary>
    public const float LaserFrom = 0.7f, LaserLength = 6f, LaserThickness = 0.5f, LaserHitThickness = 0.3f;

    public static readonly Material Normal = new("BossNormal", Color.White, glow: 0.5f);
    public static readonly Material FlashRed = new("BossFlashRed", Palette.Red, glow: 1f);
    private static readonly Material Glow = new("BossGlow", Color.White, glow: 1f, additive: true);

    /// <summary>
    /// The boss, inactive, under <paramref name="parent"/>, with its turning markers beside it. It
    /// switches the spawner on <paramref name="spawnerObject"/> for its minions.
    /// </summary>
    public static BossObjects Build(Runtime rt, GameObject parent, GameObject spawnerObject, BossSettings settings)
    {
        var point1 = Marker(rt, parent, "point1", settings.Start.X, settings.UpperY);
        var point2 = Marker(rt, parent, "point2", settings.Start.X, settings.LowerY);
        var point3 = Marker(rt, parent, "point3", settings.Start.X, settings.LaserY);

        var boss = rt.CreateObject("Boss", parent, active: false);
        boss.Transform.LocalPosition = settings.Start;
        // One body for every part: the parts never touch each other, and the boss moves as one.
        var rb = boss.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0;
        rb.IsKinematic = true;
        rb.FreezeRotation = true;

        var hull = rt.CreateObject("BossHull", boss);
        hull.Transform.LocalScale = new Vector2(Scale, Scale);
        var flame = Sprite(rt, "RocketFire", hull, FlamePlace, "boss_flame", FlameOrder, FlameSize, Glow);
        var flicker = flame.GameObject.AddComponent<ClipPlayer>();
        flicker.AddClip(new AnimationClip("flicker", FlameFlickerSeconds)
        {
            Loop = true,
            Curve = (go, t) => go.Transform.LocalScale = new Vector2(0.8f + 0.3f * MathF.Abs(MathF.Sin(t * MathF.PI * 2)), 1f),
        });
        flicker.Play("flicker");
        var body = Sprite(rt, "BossBody", hull, Vector2.Zero, "boss_body", BodyOrder, Vector2.Zero, Normal);
        var mechanics = boss.AddComponent<GreenBossMechanics>();

        var weak = rt.CreateObject("WeakSpot", hull);
        // Tagged as armour too, so a shot that lands on the core stops there.
        weak.Tag = Tags.Boss;
        weak.AddComponent<BoxCollider2D>().Size = WeakSpotSize;
        weak.AddComponent<WeakSpot>();
        for (int i = 0; i < Armour.Length; i++)
        {
            var part = rt.CreateObject("BossArmour" + i, hull);
            part.Tag = Tags.Boss;
            part.Transform.LocalPosition = Armour[i].Centre;
            part.AddComponent<BoxCollider2D>().Size = Armour[i].Size;
            part.AddComponent<DeflectShot>();
        }
        var (leftDoor, leftAnim) = Door(rt, hull, left: true);
        var (rightDoor, rightAnim) = Door(rt, hull, left: false);

        var bar = rt.CreateObject("BossHealthBar", boss);
        bar.Transform.LocalPosition = HealthBarPlace;
        Sprite(rt, "HealthFrame", bar, Vector2.Zero, "boss_hp_frame", BarOrder, HealthBarSize, Normal);
        // The fill hangs from its left end, so scaling the end shrinks it towards the left.
        var fillEnd = rt.CreateObject("HealthFillEnd", bar);
        fillEnd.Transform.LocalPosition = new Vector2(-HealthFillSize.X / 2, 0);
        Sprite(rt, "HealthFill", fillEnd, new Vector2(HealthFillSize.X / 2, 0), "boss_hp_fill", BarOrder + 1, HealthFillSize, Glow);

        var aim = rt.CreateObject("BossAim", boss, active: false);
        Sprite(rt, "AimLine", aim, new Vector2(-(AimLineFrom + AimLineLength / 2), 0), "boss_aimline", SightOrder, new Vector2(AimLineLength, 0.1f), Glow);
        Sprite(rt, "Reticle", aim, new Vector2(-ReticleDistance, 0), "boss_sight", SightOrder, new Vector2(ReticleSize, ReticleSize), Glow);
        var up = Sprite(rt, "LaserUp", boss, LaserUpPlace, "boss_arrow", SightOrder, CueSize, Glow).GameObject;
        var down = Sprite(rt, "LaserDown", boss, LaserDownPlace, "boss_arrow", SightOrder, CueSize, Glow);
        down.FlipY = true;
        up.SetActive(false);
        down.GameObject.SetActive(false);

        var laser = rt.CreateObject("BossLaser", boss, active: false);
        laser.Tag = Tags.BossShot;
        var beamCentre = new Vector2(LaserFrom + LaserLength / 2, 0);
        var hit = laser.AddComponent<BoxCollider2D>();
        hit.Size = new Vector2(LaserLength, LaserHitThickness);
        hit.Offset = beamCentre;
        Sprite(rt, "LaserBeam", laser, beamCentre, "laser", LaserOrder, new Vector2(LaserLength, LaserThickness), Glow);
        Sprite(rt, "LaserMuzzle", laser, new Vector2(LaserFrom, 0), "glow_dot", LaserOrder, new Vector2(0.9f, 0.9f), new Material("BossMuzzle", Palette.Magenta, glow: 1f, additive: true));

        var explosion = Explosion(rt, boss);

        var m = mechanics;
        m.point1 = point1;
        m.point2 = point2;
        m.point3 = point3;
        m.speed = settings.Speed;
        m.hp = settings.Hp;
        m.timings = settings.Timings;
        m.healthbar = fillEnd.Transform;
        m.em = spawnerObject;
        m.lDoor = leftAnim;
        m.rDoor = rightAnim;
        m.body = body;
        m.leftdoor = leftDoor;
        m.rightdoor = rightDoor;
        m.flashRed = FlashRed;
        m.normal = Normal;
        m.aim = aim;
        m.laser = laser;
        m.laser_up = up;
        m.laser_down = down.GameObject;
        m.explosion = explosion;
        m.bossSprite = hull;
        m.healthBarSprite = bar;
        m.rocket_fire = flame.GameObject;
        return new BossObjects(boss, m, weak, laser, aim, up, down.GameObject, explosion, bar, leftAnim, rightAnim, point1, point2, point3);
    }

    private static Transform Marker(Runtime rt, GameObject parent, string name, float x, float y)
    {
        var go = rt.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector2(x, y);
        return go.Transform;
    }

    private static SpriteRenderer Sprite(Runtime rt, string name, GameObject parent, Vector2 at, string sprite, int order, Vector2 size, Material material)
    {
        var go = rt.CreateObject(name, parent);
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = ArtLibrary.Find(sprite);
        r.DrawSize = size;
        r.SortingOrder = order;
        r.Material = material;
        return r;
    }

    /// <summary>A hatch door that slides sideways when its animator's "Open" is set, and back when cleared.</summary>
    private static (SpriteRenderer, Animator) Door(Runtime rt, GameObject hull, bool left)
    {
        float side = left ? -1 : 1;
        var closed = new Vector2(side * DoorClosedX, 0);
        var open = new Vector2(side * DoorOpenX, 0);
        // No collider of its own: an open door slides out in front of the hatch and would catch the
        // shots meant for the core. Shut, the core behind it stops the shots and takes no hit then.
        var r = Sprite(rt, left ? "LeftDoor" : "RightDoor", hull, closed, left ? "boss_door_left" : "boss_door_right", DoorOrder, DoorSize, Normal);

        var ctrl = new AnimatorController(left ? "left door" : "right door");
        ctrl.AddState("Closed", new AnimationClip("closed", 1f) { Loop = true, Curve = (go, _) => go.Transform.LocalPosition = closed });
        ctrl.AddState("Opening", new AnimationClip("opening", DoorSlideSeconds) { Curve = (go, t) => go.Transform.LocalPosition = Vector2.Lerp(closed, open, Ease(t)) });
        ctrl.AddState("Closing", new AnimationClip("closing", DoorSlideSeconds) { Curve = (go, t) => go.Transform.LocalPosition = Vector2.Lerp(open, closed, Ease(t)) });
        ctrl.DefaultState = "Closed";
        ctrl.AddTransition("Closed", "Opening", null, ("Open", true));
        ctrl.AddTransition("Closing", "Opening", null, ("Open", true));
        ctrl.AddTransition("Opening", "Closing", null, ("Open", false));
        var anim = r.GameObject.AddComponent<Animator>();
        anim.Controller = ctrl;
        return (r, anim);
    }

    private static float Ease(float t) => t * t * (3 - 2 * t);

    /// <summary>Blasts across the hull one after another, then the big one at the core with its ring (the effect preview shows it too).</summary>
    public static GameObject Explosion(Runtime rt, GameObject parent)
    {
        var go = rt.CreateObject("BossExplosion", parent, active: false);
        var ex = go.AddComponent<BossExplosion>();
        ex.frames = ArtLibrary.Frames("explosion", 6);
        (float start, Vector2 at, float size)[] stages =
        {
            (0.0f, new(-0.6f, 0.7f), 1.5f), (0.15f, new(0.5f, -0.6f), 1.7f), (0.3f, new(0.1f, 0.9f), 1.4f),
            (0.45f, new(-0.8f, -0.4f), 1.8f), (0.6f, new(0.7f, 0.4f), 1.5f), (0.75f, new(-0.2f, -0.9f), 1.9f),
            (0.9f, new(-0.9f, 0.2f), 1.6f), (1.05f, new(0.6f, 0.9f), 1.8f), (1.2f, new(0.2f, -0.3f), 2.0f),
            (1.35f, new(-0.5f, 0.5f), 2.1f), (1.5f, new(0.5f, -0.9f), 2.0f), (1.8f, Vector2.Zero, 3.8f),
        };
        for (int i = 0; i < stages.Length; i++)
        {
            var (start, at, size) = stages[i];
            var r = Sprite(rt, "Blast" + i, go, at, "explosion0", BlastOrder, new Vector2(size, size), Glow);
            ex.blasts.Add((start, r));
        }
        ex.shockwave = Sprite(rt, "Shockwave", go, Vector2.Zero, "boss_shockwave", BlastOrder + 1, Vector2.One, Glow);
        ex.shockwaveStart = 1.8f;
        ex.shockwaveSeconds = 0.7f;
        ex.shockwaveSize = 7f;
        ex.flash = Sprite(rt, "HullFlash", go, Vector2.Zero, "glow_dot", BlastOrder - 1, new Vector2(3.2f, 3.2f), Glow);
        return go;
    }
}
