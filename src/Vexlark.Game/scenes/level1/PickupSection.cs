/*
 * Builds the pickup side of the level: two spawner objects under the world root, each with a maker
 * component, and the inactive templates the makers are given. Hearts and power-ups both start from
 * one common body, so they share size, sorting order and physics and differ in tag, sprite, glow
 * and behaviour. The finished spawners go to the hub's Gm and into the returned record, which the
 * pause section reads, so this has to be built before it.
 */
using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Art;
using Vexlark.Game.Player;
using T = Vexlark.Game.Scenes.Level1Tuning;

namespace Vexlark.Game.Scenes.Level1;

public sealed record PickupParts(heartmaker HeartMaker, GameObject HeartSpawner, powerupMaker PowerUpMaker, GameObject PowerUpSpawner);

/// <summary>The heart and power-up spawners with their pickup templates.</summary>
public static class PickupSection
{
    /// <summary>
    /// The power-up templates in roll order, the commonest first. The roll draws only the first four
    /// (60, 25, 10 and 6 in 101 below score 250), so the last, "powerup7", never comes from it.
    /// </summary>
    public static readonly string[] PowerUpRollOrder = { Tags.PowerUp3, Tags.PowerUp5, Tags.Star, Tags.Bomb, Tags.PowerUp7 };

    public static PickupParts Build(SceneKit kit, WorldParts world, RunHub hub)
    {
        // One parent for every template, set at x = -30; the bodies below add no offset of their
        // own.
        var templates = kit.Obj("PickupTemplates", world.Root, new Vector2(-30f, 0f));

        var heartSpawner = kit.Obj("HeartSpawner", world.Root, Vector2.Zero);
        var hm = heartSpawner.AddComponent<heartmaker>();
        hm.heart = HeartTemplate(kit, templates);
        hm.starting = heartSpawner.Transform;
        hm.heartMakerPos = kit.Obj("HeartMakerPos", heartSpawner, new Vector2(T.PickupSpawnX, 0f));
        hm.heart_pos_lower = kit.Obj("HeartLow", heartSpawner, new Vector2(T.PickupSpawnX, T.PickupLowY));
        hm.heart_pos_upper = kit.Obj("HeartHigh", heartSpawner, new Vector2(T.PickupSpawnX, T.PickupHighY));
        hm.spawnpoint = T.PickupSpawnX;
        hm.rate = T.FirstHeartSeconds;

        var powerUpSpawner = kit.Obj("PowerUpSpawner", world.Root, Vector2.Zero);
        var pm = powerUpSpawner.AddComponent<powerupMaker>();
        // The list keeps the order of PowerUpRollOrder, and a roll picks by that order, so moving
        // a tag there changes which pickup is common and which is rare.
        foreach (var tag in PowerUpRollOrder) pm.powerups.Add(PowerUpTemplate(kit, templates, tag));
        pm.starting = powerUpSpawner.Transform;
        pm.powerupMakerPos = kit.Obj("PowerUpMakerPos", powerUpSpawner, new Vector2(T.PickupSpawnX, 0f));
        pm.powerup_pos_lower = kit.Obj("PowerUpLow", powerUpSpawner, new Vector2(T.PickupSpawnX, T.PickupLowY));
        pm.powerup_pos_upper = kit.Obj("PowerUpHigh", powerUpSpawner, new Vector2(T.PickupSpawnX, T.PickupHighY));
        pm.spawnpoint = T.PickupSpawnX;
        pm.rollMax = T.PowerUpRollMax;

        hub.Gm.heartspawner = heartSpawner;
        hub.Gm.powerupspawner = powerUpSpawner;
        return new PickupParts(hm, heartSpawner, pm, powerUpSpawner);
    }

    private static GameObject PickupBody(SceneKit kit, GameObject parent, string name, string tag, string sprite, Color glow)
    {
        // Inactive from the start, so the template takes no part in play itself.
        var go = kit.Obj(name, parent, Vector2.Zero, active: false);
        go.Tag = tag;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = SceneKit.Art(sprite);
        r.DrawSize = T.PickupSize;
        r.SortingOrder = T.PickupOrder;
        r.Material = new Material(name + "_glow", glow, glow: 0.9f);
        var body = go.AddComponent<Rigidbody2D>();
        // Without gravity the pickup does not drop, and with rotation frozen a contact cannot tip
        // its sprite.
        body.GravityScale = 0;
        body.FreezeRotation = true;
        // The collider takes the same size as the drawing, so a change to T.PickupSize alters both
        // the look and the reach.
        go.AddComponent<BoxCollider2D>().Size = T.PickupSize;
        return go;
    }

    private static GameObject HeartTemplate(SceneKit kit, GameObject parent)
    {
        var go = PickupBody(kit, parent, "HeartPickup", Tags.Heart, "heart", Palette.Red);
        go.AddComponent<heart>().hearts = go;
        return go;
    }

    private static GameObject PowerUpTemplate(SceneKit kit, GameObject parent, string tag)
    {
        // Tags.Star has no arm of its own and takes the default. A new tag in the roll order
        // without an arm would also look like a yellow star while keeping its own tag.
        var (sprite, glow) = tag switch
        {
            Tags.PowerUp3 => ("shot3", Palette.Cyan),
            Tags.PowerUp5 => ("shot5", Palette.Green),
            Tags.PowerUp7 => ("shot7", Palette.Magenta),
            Tags.Bomb => ("bomb", Palette.Orange),
            _ => ("star", Palette.Yellow),
        };
        // The tag goes into the object's name and from there into its material's: "powerup7" gives
        // "PowerUp_powerup7" and "PowerUp_powerup7_glow".
        var go = PickupBody(kit, parent, "PowerUp_" + tag, tag, sprite, glow);
        var p = go.AddComponent<powerup>();
        p.powerups = go;
        p.speed = T.PowerUpSpeed;
        p.cosl = T.PowerUpBobLow;
        p.cosh = T.PowerUpBobHigh;
        return go;
    }
}
