using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Art;
using Vexlark.Game.Boss;
using Vexlark.Game.Frontend;
using Vexlark.Game.Player;
using Vexlark.Game.Run;
using Vexlark.Game.World;
using T = Vexlark.Game.Scenes.Level1Tuning;

namespace Vexlark.Game.Scenes.Level1;

/// <param name="Boss">The boss and its parts, inactive until the fight.</param>
/// <param name="Pickup">The boss offer's pickup, inactive until score 300 for a player who beat the boss.</param>
/// <param name="Screen">The boss screen: difficulty, rewards, fight or not now.</param>
/// <param name="Rewards">Icons by the hub's order: heart bonus, building bonus, gems of Easy, Normal, Hard.</param>
public sealed record BossParts(
    BossObjects Boss, GameObject Pickup, GameObject Screen, UIText Difficulty, GameObject[] Rewards,
    Button Accept, Button Decline, MatPickBossBorder Border);

/// <summary>
/// The boss at score 300: the boss itself (the spawner's first boss), the offer's pickup, the boss
/// screen, and the fight's music and sounds on the one audio manager.
/// </summary>
public static class BossSection
{
    /// <summary>The gems each difficulty pays, shown on its reward icon.</summary>
    public static readonly string[] GemRewardTexts = { "+100", "+500", "+1000" };

    public static BossParts Build(SceneKit kit, WorldParts world, RunHub hub, CanvasPanels panels, EnemyParts enemies)
    {
        var holder = kit.Obj("BossHolder", world.Root, Vector2.Zero);
        var boss = BossTemplates.Build(kit.Rt, holder, enemies.SpawnerObject,
            new BossSettings(T.BossStart, T.BossUpperTurnY, T.BossLowerTurnY, T.BossLaserY, T.BossEntrySpeed, T.BossFirstFightHp, T.BossFight));
        enemies.Spawner.Bosses.Add(boss.Boss);
        var mechanics = boss.Mechanics;
        enemies.Spawner.BossSpawnType = () => mechanics.spawnType;

        var audio = hub.Audio;
        audio.bossTheme = SceneKit.Clip("music_boss");
        audio.bossHurt = SceneKit.Clip("bosshit");
        audio.bossBlast = SceneKit.Clip("explosion");

        var pickup = Pickup(kit, holder, panels.Canvas);
        var (screen, difficulty, rewards, accept, decline, border) = Screen(kit, panels.Canvas, hub);

        var gm = hub.Gm;
        gm.bossPrefab = pickup;
        gm.bossScreen = screen;
        gm.difficultText = difficulty;
        gm.rewards.AddRange(rewards);
        // "Not now" is its way back; the end of the run and the keep-going offer close it unanswered.
        hub.Screens.Add("boss", screen, ScreenLayer.RunPanel).Run("boss-offer", decline).CloseWithRun = gm.DropBossScreen;
        return new BossParts(boss, pickup, screen, difficulty, rewards, accept, decline, border);
    }

    /// <summary>
    /// The offer: the boss's badge drifting straight across at one height, bright and pulsing in a halo so it stands
    /// out among the aliens, with a hint above it the first time.
    /// </summary>
    private static GameObject Pickup(SceneKit kit, GameObject parent, GameObject canvas)
    {
        var go = kit.Obj("BossPickup", parent, T.BossPickupStart, active: false);
        var halo = kit.SpriteObj("BossPickupHalo", go, Vector2.Zero, "glow_dot", T.PickupOrder - 1, Palette.Yellow);
        // A plain soft disc: play draws without the glow, so the halo must be bright on its own.
        halo.DrawSize = T.BossPickupSize * T.BossPickupHaloScale;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = SceneKit.Art("bossoffer");
        r.DrawSize = T.BossPickupSize;
        r.SortingOrder = T.PickupOrder;
        r.Material = new Material("bossoffer_glow", Palette.Magenta, glow: 1f);
        var hint = kit.Label("BossPickupHint", canvas, Vector2.Zero, new Vector2(700f, 70f), Texts.TouchItToFaceTheBoss, 46f, Palette.Yellow);
        hint.GameObject.SetActive(false);
        var beacon = go.AddComponent<BossOfferBeacon>();
        (beacon.badge, beacon.halo, beacon.hint) = (r, halo, hint);
        (beacon.pulseSeconds, beacon.grow, beacon.hintOffset) = (T.BossPickupPulseSeconds, T.BossPickupPulseGrow, T.BossPickupHintOffset);
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = 0;
        body.FreezeRotation = true;
        go.AddComponent<BoxCollider2D>().Size = T.BossPickupSize;
        var p = go.AddComponent<powerup>();
        p.boss = true;
        p.powerups = go;
        p.speed = T.BossPickupSpeed;
        // The scene's own object, not a copy: when it ends it is switched off, so the hub's reference stays good.
        p.Pooled = true;
        return go;
    }

    private static (GameObject, UIText, GameObject[], Button, Button, MatPickBossBorder) Screen(SceneKit kit, GameObject canvas, RunHub hub)
    {
        var screen = kit.Group("BossScreen", canvas, Vector2.Zero, SceneKit.FullScreen, active: false);
        kit.Overlay("BossScreenShade", screen, Palette.Night, 0.55f).SetActive(true);
        kit.Image("BossScreenBack", screen, Vector2.Zero, new Vector2(900f, 1300f), "panel", new Color(1f, 1f, 1f, 0.94f));
        var frame = kit.Image("BossScreenBorder", screen, Vector2.Zero, new Vector2(960f, 1360f), "boss_border");
        var border = frame.GameObject.AddComponent<MatPickBossBorder>();
        border.yellow = new Material("border_yellow", Palette.Yellow, glow: 1f);
        border.red = new Material("border_red", Palette.Red, glow: 1f);
        border.blue = new Material("border_blue", Palette.Cyan, glow: 1f);

        kit.Label("BossScreenTitle", screen, new Vector2(0f, 465f), new Vector2(860f, 120f), Texts.BossIncoming, 92f, Palette.Red);
        kit.Image("BossScreenPortrait", screen, new Vector2(0f, 235f), new Vector2(260f, 316f), "boss_body");
        var difficulty = kit.Label("BossDifficultyText", screen, new Vector2(0f, 20f), new Vector2(860f, 90f), "", 68f, Palette.White);
        kit.Label("BossRewardLabel", screen, new Vector2(0f, -60f), new Vector2(860f, 70f), Texts.Reward, 50f, Palette.Cyan);

        // Gem icons stand left of the bonus icons; the hub moves a lone gem icon to the middle.
        var row = kit.Group("BossRewards", screen, new Vector2(-GameManager.LoneRewardPlace.X, -400f), new Vector2(600f, 300f));
        var gemPlace = new Vector2(0f, GameManager.LoneRewardPlace.Y);
        var bonusPlace = new Vector2(2 * GameManager.LoneRewardPlace.X, GameManager.LoneRewardPlace.Y);
        var rewards = new GameObject[GameManager.FirstGemReward + GemRewardTexts.Length];
        rewards[0] = Reward(kit, row, "BossRewardHearts", bonusPlace, "heart", Texts.N5Hearts);
        rewards[1] = Reward(kit, row, "BossRewardBuildings", bonusPlace, "bonus_building", Texts.N10Buildings);
        for (int d = 0; d < GemRewardTexts.Length; d++)
            rewards[GameManager.FirstGemReward + d] = Reward(kit, row, "BossRewardGems" + d, gemPlace, "gem", GemRewardTexts[d]);

        var gm = hub.Gm;
        var accept = kit.MakeButton("BossAcceptButton", screen, new Vector2(0f, -400f), new Vector2(480f, 150f), Texts.Fight);
        accept.OnClick.Add(() => { hub.Audio.playClick(); gm.BossStart(); });
        var decline = kit.MakeButton("BossDeclineButton", screen, new Vector2(0f, -560f), new Vector2(400f, 110f), Texts.NotNow);
        decline.OnClick.Add(() => { hub.Audio.playClick(); gm.DeclineBoss(); });
        return (screen, difficulty, rewards, accept, decline, border);
    }

    /// <summary>A reward icon with its caption, hidden until the boss screen shows it.</summary>
    private static GameObject Reward(SceneKit kit, GameObject row, string name, Vector2 at, string icon, string caption)
    {
        var go = kit.Group(name, row, at, new Vector2(240f, 220f), active: false);
        kit.Image(name + "Icon", go, new Vector2(0f, 20f), new Vector2(120f, 120f), icon);
        kit.Label(name + "Text", go, new Vector2(0f, -80f), new Vector2(300f, 60f), caption, 44f, Palette.Yellow);
        return go;
    }
}
