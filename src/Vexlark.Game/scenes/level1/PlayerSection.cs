/*
 * Assembles the playable character under the world root and hands its controller what it works
 * with: tuning values, renderer, flame, skins, throw points, shot holders and the shot template.
 * The object gets its renderer, body, hit box and animator first, then the controller, whose
 * fields are filled in one by one. Animator controllers are not built here at once: the controller
 * receives a factory that makes one per skin on demand. The hub's Gm gets the finished character
 * object.
 */
using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Art;
using Vexlark.Game.Player;
using T = Vexlark.Game.Scenes.Level1Tuning;
using Vexlark.Game.Run;

namespace Vexlark.Game.Scenes.Level1;

/// <param name="ShotTemplate">The inactive shot the character copies into its pools.</param>
public sealed record PlayerParts(PlayerController Player, GameObject ShotTemplate);

/// <summary>
/// The character: body and hit box, jet flame, hop tuning, a look per skin, the throw points riding
/// on it and the shot holders, which stay in the world so shots fly free.
/// </summary>
public static class PlayerSection
{
    public static PlayerParts Build(SceneKit kit, WorldParts world, RunHub hub)
    {
        var go = kit.Obj("Player", world.Root, T.PlayerStart);
        go.Tag = Tags.Player;
        var renderer = go.AddComponent<SpriteRenderer>();
        // The saved skin, or skin 0 when none is saved, gives the first idle frame, so the
        // renderer has a picture before an animation supplies one.
        renderer.Sprite = SceneKit.Art(ArtLibrary.PlayerFrame(kit.Rt.Prefs.GetInt(SaveKeys.CharacterSkin, 0), "idle", 0));
        renderer.SortingOrder = 10;
        var body = go.AddComponent<Rigidbody2D>();
        body.Mass = T.PlayerMass;
        // Hops and falls move the character only up and down; with x frozen a collision cannot
        // push it along the level.
        body.FreezeX = true;
        body.FreezeRotation = true;
        // The controller's gravity field is set from this same tuning value below, so body and
        // controller start out agreeing.
        body.GravityScale = T.BaseGravity;
        var box = go.AddComponent<BoxCollider2D>();
        // The hit box comes from the tuning table and not from the sprite, so changing skin or
        // frame leaves it as it is.
        box.Size = T.PlayerHitBox;
        box.Offset = T.PlayerHitBoxOffset;
        go.AddComponent<Animator>();

        var flame = kit.SpriteObj("RocketFire", go, T.RocketFireOffset, "glow_dot", 9, Palette.Orange, new Vector2(0.45f, 0.7f));
        flame.Material = new Material("jet", Color.White, glow: 1.2f, additive: true);
        // The flame starts switched off, and the controller gets its object as rocketFire.
        flame.GameObject.SetActive(false);

        // Renderer, body, box and animator are already on the object when the controller is added.
        var p = go.AddComponent<PlayerController>();
        p.player1 = go;
        p.h = T.LongHopForce;
        p.l = T.ShortHopForce;
        p.buttonCoolerTime = T.QuickTapWindow;
        p.gravity_light = T.LongHopLightGravity;
        p.gravity_heavy = T.LongHopHeavyGravity;
        p.gravity_thres2 = T.LongHopHeavyBelowSpeed;
        p.gravity_heavy_short = T.ShortHopHeavyGravity;
        p.gravity_light_short = T.ShortHopLightGravity;
        p.gravity_thres_short1 = T.ShortHopFastMargin;
        p.gravity_thres_short2 = T.ShortHopLightBelowSpeed;
        p.gravity = T.BaseGravity;
        p.heightPull = T.HeightPullAtRoof;
        p.PowerUpSeconds = T.PowerUpSeconds;
        p.BombSeconds = T.BombSeconds;
        p.fallingVal = T.TapPoseEndsBelowSpeed;
        p.invinceLength = T.HitInvincibleSeconds;
        p.flashLength = T.BlinkSeconds;
        p.groundY = T.GroundY;
        p.roofY = T.RoofY;
        p.rocketFire = flame.GameObject;
        p.playerRenderer = renderer;
        // The same ShortHopForce is also given to l above, so a change to the tuning value reaches
        // both fields.
        p.jumpForce = T.ShortHopForce;
        // A skin's look (and its art) is made the first time it is worn.
        p.skins = new MadeOnFirstUse<AnimatorController>(ArtLibrary.SkinCount, SkinController);
        // One outer flame colour per entry of Palette.Skins, in that order, copied into an array
        // once here.
        p.flameColours = Palette.Skins.Select(s => s.FlameOuter).ToArray();

        // Throw point offsets are measured from this muzzle object, so changing T.Muzzle shifts
        // them all together.
        var muzzle = kit.Obj("ThrowPoints", go, T.Muzzle);
        for (int i = 0; i < T.ThrowPoints.Length; i++)
        {
            var tp = kit.Obj("ThrowPoint" + i, muzzle, T.ThrowPoints[i].Offset);
            tp.Transform.LocalRotation = T.ThrowPoints[i].Angle;
            // Points are added in the order of T.ThrowPoints, so reordering that table changes
            // which index stands for which offset and angle.
            p.throwpoints.Add(tp.Transform);
        }
        var shots = kit.Obj("Shots", world.Root, Vector2.Zero);
        p.ShotHolder = kit.Obj("ShotHolder", shots, Vector2.Zero);
        p.ShotHolder2 = kit.Obj("ShotHolder2", shots, Vector2.Zero);
        p.ShotHolder3 = kit.Obj("ShotHolder3", shots, Vector2.Zero);
        p.ShotHolder4 = kit.Obj("ShotHolder4", shots, Vector2.Zero);
        p.ShotHolder5 = kit.Obj("ShotHolder5", shots, Vector2.Zero);
        p.ShotHolder6 = kit.Obj("ShotHolder6", shots, Vector2.Zero);
        p.ShotHolder7 = kit.Obj("ShotHolder7", shots, Vector2.Zero);
        var shot = ShotTemplate(kit, world);
        p.bullet = shot;
        hub.Gm.player1 = go;
        return new PlayerParts(p, shot);
    }

    /// <summary>The shot template, kept inactive: the character copies it into its pools.</summary>
    private static GameObject ShotTemplate(SceneKit kit, WorldParts world)
    {
        var shot = kit.Obj("Shot", world.Root, new Vector2(-20f, 0f), active: false);
        shot.Tag = Tags.Shot;
        // A volley's shots fly side by side through each other and nothing on a shot cares for
        // another: testing those pairs was most of the contact work at full load.
        kit.Rt.Physics.IgnoreContacts(Tags.Shot, Tags.Shot);
        var r = shot.AddComponent<SpriteRenderer>();
        r.Sprite = SceneKit.Art("shot");
        // One below the character's 10, like the jet flame, so a shot leaving the muzzle is drawn
        // behind the body.
        r.SortingOrder = 9;
        r.Material = new Material("shot", Palette.Cyan, glow: 1f, additive: true);
        var body = shot.AddComponent<Rigidbody2D>();
        // With no gravity a shot keeps its line instead of sagging towards the ground.
        body.GravityScale = 0;
        body.FreezeRotation = true;
        shot.AddComponent<BoxCollider2D>().Size = T.ShotHitBox;
        shot.AddComponent<Shoot>().speed = T.ShotSpeed;
        return shot;
    }

    /// <summary>The character's looks for one skin: idle hover, hop with jet flame, hurt, death, run, pose.</summary>
    private static AnimatorController SkinController(int skin)
    {
        // Clip length grows with the frame count, so each frame shows equally long in every clip:
        // the six-frame run lasts one and a half times as long as the four-frame idle.
        AnimationClip Frames(string anim, int count, bool loop) =>
            new(anim, count / T.CharacterFramesPerSecond)
            {
                Loop = loop,
                Frames = SceneKit.Frames(f => ArtLibrary.PlayerFrame(skin, anim, f), count),
            };
        var c = new AnimatorController("player" + skin);
        c.AddState("idle", Frames("idle", 4, true));
        c.AddState("hop", Frames("hop", 4, true));
        c.AddState("hurt", Frames("hurt", 2, true));
        // The one clip that does not loop: the fall plays through once instead of starting over.
        c.AddState("death", Frames("death", 4, false));
        c.AddState("run", Frames("run", 6, true));
        c.AddState("pose", Frames("pose", 2, true));
        // A null source lets these three rules apply from any state. Their conditions rank them
        // death, hurt, pose: with hurt and pose both true and death false, the pose rule fails on
        // hurt and only the hurt rule matches. No rule names death as its source, so it is left
        // only through hurt or pose once the death flag is cleared.
        c.AddTransition(null, "death", null, ("death", true));
        c.AddTransition(null, "hurt", null, ("hurt", true), ("death", false));
        c.AddTransition(null, "pose", null, ("pose", true), ("hurt", false), ("death", false));
        // Hurt and pose both end in idle, even on the ground; the idle-to-run rule below then
        // takes a grounded character on to run.
        c.AddTransition("hurt", "idle", null, ("hurt", false));
        c.AddTransition("pose", "idle", null, ("pose", false));
        c.AddTransition("idle", "hop", null, ("Click", true));
        c.AddTransition("run", "hop", null, ("Click", true));
        // When Click ends, Grounded decides where the hop goes: true leads to run, false to the
        // idle hover. While Click stays true neither rule matches and the hop keeps looping.
        c.AddTransition("hop", "run", null, ("Click", false), ("Grounded", true));
        c.AddTransition("hop", "idle", null, ("Click", false), ("Grounded", false));
        // Without a click, Grounded alone swaps the two: landing turns the hover into a run, and
        // leaving the ground turns it back.
        c.AddTransition("idle", "run", null, ("Grounded", true));
        c.AddTransition("run", "idle", null, ("Grounded", false));
        return c;
    }
}
