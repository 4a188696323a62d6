/*
 * Sets up the two pickup spawners and the inactive templates they hold. BuildPickups makes a heart
 * template and one power-up template per tag; both kinds start from PickupBody, which supplies the
 * sprite, glow, body and collider, and then gain their own component. World and Gm must exist
 * before it runs. The spawner objects are kept in fields and also given to Gm, and BuildPause
 * later reads the fields.
 */
using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Art;
using Vexlark.Game.Player;
using T = Vexlark.Game.Scenes.Level1Tuning;

namespace Vexlark.Game.Scenes;

/// <summary>The heart and power-up spawners with their pickup templates.</summary>
public sealed partial class Level1Scene
{
    public heartmaker HeartMaker = null!;
    public powerupMaker PowerUpMaker = null!;
    public GameObject HeartSpawner = null!, PowerUpSpawner = null!;

    /// <summary>
    /// The power-up templates in roll order, the commonest first. The roll draws only the first four
    /// (60, 25, 10 and 6 in 101 below score 250), so the last, "powerup7", never comes from it.
    /// </summary>
    public static readonly string[] PowerUpRollOrder = { "powerup3", "powerup5", "star", "bomb", "powerup7" };

    partial void BuildPickups()
    {
        var templates = Obj("PickupTemplates", World, new Vector2(-30f, 0f));

        // Unlike the enemy spawner, this object and the power-up spawner are created active.
        HeartSpawner = Obj("HeartSpawner", World, Vector2.Zero);
        HeartMaker = HeartSpawner.AddComponent<heartmaker>();
        HeartMaker.heart = HeartTemplate(templates);
        HeartMaker.starting = HeartSpawner.Transform;
        // The markers are children of the spawner, so their positions are offsets from it; with
        // the spawner at the origin they equal world positions.
        HeartMaker.heartMakerPos = Obj("HeartMakerPos", HeartSpawner, new Vector2(T.PickupSpawnX, 0f));
        HeartMaker.heart_pos_lower = Obj("HeartLow", HeartSpawner, new Vector2(T.PickupSpawnX, T.PickupLowY));
        HeartMaker.heart_pos_upper = Obj("HeartHigh", HeartSpawner, new Vector2(T.PickupSpawnX, T.PickupHighY));
        HeartMaker.spawnpoint = T.PickupSpawnX;
        HeartMaker.rate = T.FirstHeartSeconds;

        PowerUpSpawner = Obj("PowerUpSpawner", World, Vector2.Zero);
        PowerUpMaker = PowerUpSpawner.AddComponent<powerupMaker>();
        // Templates are added in array order and the roll goes by that order, so reordering the
        // array changes which power-up is common and which is rare.
        foreach (var tag in PowerUpRollOrder) PowerUpMaker.powerups.Add(PowerUpTemplate(templates, tag));
        PowerUpMaker.starting = PowerUpSpawner.Transform;
        PowerUpMaker.powerupMakerPos = Obj("PowerUpMakerPos", PowerUpSpawner, new Vector2(T.PickupSpawnX, 0f));
        PowerUpMaker.powerup_pos_lower = Obj("PowerUpLow", PowerUpSpawner, new Vector2(T.PickupSpawnX, T.PickupLowY));
        PowerUpMaker.powerup_pos_upper = Obj("PowerUpHigh", PowerUpSpawner, new Vector2(T.PickupSpawnX, T.PickupHighY));
        PowerUpMaker.spawnpoint = T.PickupSpawnX;
        PowerUpMaker.rollMax = T.PowerUpRollMax;

        Gm.heartspawner = HeartSpawner;
        Gm.powerupspawner = PowerUpSpawner;
    }

    /// <summary>
    /// Makes the parts shared by all pickups. The object starts inactive, so the template itself
    /// does not take part in play.
    /// </summary>
    private GameObject PickupBody(GameObject parent, string name, string tag, string sprite, Color glow)
    {
        var go = Obj(name, parent, Vector2.Zero, active: false);
        go.Tag = tag;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = Art(sprite);
        r.DrawSize = T.PickupSize;
        r.SortingOrder = T.PickupOrder;
        r.Material = new Material(name + "_glow", glow, glow: 0.9f);
        var body = go.AddComponent<Rigidbody2D>();
        // Without gravity or rotation the pickup neither falls nor tips over; its movement is left
        // to the component added by the caller.
        body.GravityScale = 0;
        body.FreezeRotation = true;
        // The collider uses the same size as the drawn sprite, so changing PickupSize alters both
        // the look and the reach.
        go.AddComponent<BoxCollider2D>().Size = T.PickupSize;
        return go;
    }

    private GameObject HeartTemplate(GameObject parent)
    {
        var go = PickupBody(parent, "HeartPickup", "heart", "heart", Palette.Red);
        go.AddComponent<heart>().hearts = go;
        return go;
    }

    private GameObject PowerUpTemplate(GameObject parent, string tag)
    {
        // The tag "powerup5" gives the sprite "shot5" in green, an object named "PowerUp_powerup5"
        // and a material named "PowerUp_powerup5_glow". The last arm serves "star" and would also
        // dress any unlisted tag as a star.
        var (sprite, glow) = tag switch
        {
            "powerup3" => ("shot3", Palette.Cyan),
            "powerup5" => ("shot5", Palette.Green),
            "powerup7" => ("shot7", Palette.Magenta),
            "bomb" => ("bomb", Palette.Orange),
            _ => ("star", Palette.Yellow),
        };
        var go = PickupBody(parent, "PowerUp_" + tag, tag, sprite, glow);
        var p = go.AddComponent<powerup>();
        p.powerups = go;
        p.speed = T.PowerUpSpeed;
        p.cosl = T.PowerUpBobLow;
        p.cosh = T.PowerUpBobHigh;
        return go;
    }
}
