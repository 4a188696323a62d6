/*
 * Compares the tuning table, aliased as T, with what the Level1 scene holds once built. Single
 * numbers go through Values: the theory builds a Level1Run for each row and hands its Scene to the
 * row's reader. Values that come in lists, pairs or vectors have facts of their own, which build
 * one scene and walk it beside the table. The expected side is the table itself and not a copied
 * number, so retuning needs no edit here as long as the scene is still built from the table.
 */
using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Tutorial;
using Vexlark.Game.Player;
using Vexlark.Game.Scenes;
using T = Vexlark.Game.Scenes.Level1Tuning;

namespace Vexlark.Tests.Game.Core;

/// <summary>The built "Level1" carries the tuning table's values, read back from the components.</summary>
public class TuningTests
{
    /// <summary>Each case: a name, the value the table gives, and where the built scene keeps it.</summary>
    public static TheoryData<string, float, Func<Level1Scene, float>> Values => new()
    {
        { "hearts at start", T.HeartsAtStart, s => s.Hub.Gm.P1Life },
        { "buildings at start", T.BuildingsAtStart, s => s.Hub.Gm.city_health },
        { "city rebuild", T.CityRebuildSeconds, s => s.Hub.Gm.city_rate },
        { "score colour period", T.ScoreColourPeriod, s => s.Hub.Gm.period },
        { "menu button wait", T.MenuButtonWait, s => s.Hub.Gm.buttonWaitTime },
        { "free gems rest", T.FreeGemsWaitMinutes, s => s.FreeGems.Gems.timeToWait },
        { "gems per video", T.FreeGemsPerVideo, s => s.FreeGems.Gems.AdRewardCost },
        { "time service timeout", T.TimeServiceTimeoutSeconds, s => s.FreeGems.TimeSource.timeoutSeconds },
        { "time service reply cap", T.TimeServiceMaxReplyBytes, s => s.FreeGems.TimeSource.maxReplyBytes },
        { "round button alpha", T.RoundButtonAlphaThreshold, s => s.Screens.ShopButton.GetComponent<Vexlark.Game.Frontend.AlphaButton>()!.AlphaThreshold },
        { "long hop", T.LongHopForce, s => s.Player.Player.h },
        { "short hop", T.ShortHopForce, s => s.Player.Player.l },
        { "first hop", T.ShortHopForce, s => s.Player.Player.jumpForce },
        { "quick tap window", T.QuickTapWindow, s => s.Player.Player.buttonCoolerTime },
        { "height pull at the roof", T.HeightPullAtRoof, s => s.Player.Player.heightPull },
        { "opening greens on the shot line", T.OpeningLevelAliens, s => s.Enemies.Spawner.openingLevelAliens },
        { "opening spread step", T.OpeningSpreadStep, s => s.Enemies.Spawner.openingSpreadStep },
        { "opening first spawn", T.OpeningFirstSpawnSeconds, s => s.Enemies.Spawner.openingFirstSpawnSeconds },
        { "opening green speed", T.OpeningGreenSpeed, s => s.Enemies.Spawner.openingGreenSpeed },
        { "power-up length", T.PowerUpSeconds, s => s.Player.Player.PowerUpSeconds },
        { "bomb length", T.BombSeconds, s => s.Player.Player.BombSeconds },
        { "green saw step", T.GreenSawStep, s => s.Enemies.Balancer.SawStep },
        { "green saw every", T.GreenSawEvery, s => s.Enemies.Balancer.SawEvery },
        { "green saw top", T.GreenSawTopInterval, s => s.Enemies.Balancer.SawTopRate },
        { "green base speed factor", T.GreenBaseSpeedFactor, s => s.Enemies.Balancer.BaseSpeedFactor },
        { "boss red interval", T.BossRedInterval, s => s.Enemies.Balancer.BossRedRate },
        { "boss blue interval", T.BossBlueInterval, s => s.Enemies.Balancer.BossBlueRate },
        { "long hop light gravity", T.LongHopLightGravity, s => s.Player.Player.gravity_light },
        { "long hop heavy gravity", T.LongHopHeavyGravity, s => s.Player.Player.gravity_heavy },
        { "long hop heavy below", T.LongHopHeavyBelowSpeed, s => s.Player.Player.gravity_thres2 },
        { "short hop heavy gravity", T.ShortHopHeavyGravity, s => s.Player.Player.gravity_heavy_short },
        { "short hop light gravity", T.ShortHopLightGravity, s => s.Player.Player.gravity_light_short },
        { "short hop fast margin", T.ShortHopFastMargin, s => s.Player.Player.gravity_thres_short1 },
        { "short hop light below", T.ShortHopLightBelowSpeed, s => s.Player.Player.gravity_thres_short2 },
        { "base gravity", T.BaseGravity, s => s.Player.Player.gravity },
        { "body gravity", T.BaseGravity, s => s.Player.Player.GetComponent<Rigidbody2D>()!.GravityScale },
        { "body mass", T.PlayerMass, s => s.Player.Player.GetComponent<Rigidbody2D>()!.Mass },
        { "tap pose ends", T.TapPoseEndsBelowSpeed, s => s.Player.Player.fallingVal },
        { "invincible after a hit", T.HitInvincibleSeconds, s => s.Player.Player.invinceLength },
        { "blink", T.BlinkSeconds, s => s.Player.Player.flashLength },
        { "ground", T.GroundY, s => s.Player.Player.groundY },
        { "roof", T.RoofY, s => s.Player.Player.roofY },
        { "shot speed", T.ShotSpeed, s => s.Player.ShotTemplate.GetComponent<Shoot>()!.speed },
        { "green interval floor", T.GreenIntervalFloor, s => s.Enemies.Balancer.test_rate_limit },
        { "green speed per interval", T.GreenSpeedPerInterval, s => s.Enemies.Balancer.rate_m },
        { "blue interval floor", T.BlueIntervalFloor, s => s.Enemies.Balancer.tests_rate_limit },
        { "blue interval step", T.BlueIntervalStep, s => s.Enemies.Balancer.tests_rate_m },
        { "red interval floor", T.RedIntervalFloor, s => s.Enemies.Balancer.testp_rate_limit },
        { "red interval step", T.RedIntervalStep, s => s.Enemies.Balancer.testp_rate_m },
        { "red fire interval", T.RedFireInterval, s => s.Enemies.Balancer.test_projectile_rate },
        { "red shot speed", T.RedShotSpeedFactor, s => s.Enemies.Balancer.test_projectile_speed },
        { "blue flight", T.BlueFlightSpeed, s => s.Enemies.Balancer.test_shield_speed },
        { "red flight", T.RedFlightSpeed, s => s.Enemies.Balancer.test_fire_enemy_speed },
        { "after boss green", T.AfterBossGreenInterval, s => s.Enemies.Balancer.pre_boss_rate },
        { "boss green", T.BossGreenInterval, s => s.Enemies.Balancer.boss_g_rate },
        { "enemy spawn x", T.EnemySpawnX, s => s.Enemies.Spawner.spawnpoint },
        { "enemy spawn low", T.EnemySpawnLowY, s => s.Enemies.Spawner.enemy_pos_lower!.Transform.Position.Y },
        { "enemy spawn high", T.EnemySpawnHighY, s => s.Enemies.Spawner.enemy_pos_upper!.Transform.Position.Y },
        { "city line", T.CityLineX, s => s.Enemies.CityLine.Transform.Position.X },
        { "pickup spawn x", T.PickupSpawnX, s => s.Pickups.HeartMaker.spawnpoint },
        { "first heart", T.FirstHeartSeconds, s => s.Pickups.HeartMaker.rate },
        { "power-up roll", T.PowerUpRollMax, s => s.Pickups.PowerUpMaker.rollMax },
        { "power-up speed", T.PowerUpSpeed, s => s.Pickups.PowerUpMaker.powerups[0].GetComponent<powerup>()!.speed },
        { "power-up bob low", T.PowerUpBobLow, s => s.Pickups.PowerUpMaker.powerups[0].GetComponent<powerup>()!.cosl },
        { "power-up bob high", T.PowerUpBobHigh, s => s.Pickups.PowerUpMaker.powerups[0].GetComponent<powerup>()!.cosh },
        { "video length", T.VideoSeconds, s => s.Endings.Video.videoSeconds },
        { "video load", T.VideoLoadSeconds, s => s.Endings.Video.loadSeconds },
        { "building slots", T.BuildingSlots, s => s.City.Buildings.Length },
        { "heart icons", T.HeartIcons, s => s.City.Hearts.Length },
        { "first building x", T.FirstBuildingX, s => s.City.Buildings[0].Transform.Position.X },
        { "city ground", T.CityGroundY, s => s.City.Buildings[0].Transform.Position.Y },
        { "physics step", T.PhysicsStep, _ => 0f },
        { "tap hint blink", T.HintBlinkSeconds, s => s.Panels.Play.TapHint.GetComponentInChildren<FlashText>(true)!.textPause },
        { "prompt hint blink", T.HintBlinkSeconds, s => s.Tutorial.Prompts[0].GetComponentInChildren<FlashText>(true)!.textPause },
        { "tutorial canvas", T.TutorialCanvasOrder, s => s.Tutorial.Tutorial.panel!.Parent!.GetComponent<Canvas>()!.SortOrder },
        { "tutorial dusk", T.TutorialDuskOrder, s => s.Tutorial.Panel.GetComponentInChildren<SpriteRenderer>(true)!.SortingOrder },
    };

    /// <summary>
    /// The name does more than label a row: it opens the failure message and also selects the
    /// physics step case, so renaming that row means changing the string compared in this method
    /// too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void The_built_scene_holds_the_tables_value(string what, float expected, Func<Level1Scene, float> read)
    {
        // Every row pays for a scene of its own, so a reader sees the values as built, with no
        // frames played by this test in between.
        var run = new Level1Run();
        // The physics step is kept on the runtime's clock, which a reader given only a Level1Scene
        // is not handed. That row's reader is therefore a filler returning 0 that is never called,
        // and the value is taken from FixedDeltaTime instead.
        float actual = what == "physics step" ? run.Rt.Time.FixedDeltaTime : read(run.Scene);
        // The tolerance is absolute. Neighbouring floats from 128 upwards lie more than 0.00001
        // apart, so large entries have to match exactly, while small ones may differ by a rounding
        // error. A NaN fails too, because the comparison is then false.
        Assert.True(MathF.Abs(expected - actual) < 1e-5f, $"{what}: table {expected}, scene {actual}");
    }

    /// <summary>
    /// Covers what single rows in Values cannot: the rows there look only at the first power-up
    /// template, and the throw points, start position and hit boxes are not single floats.
    /// </summary>
    [Fact]
    public void Every_power_up_and_throw_point_takes_the_tables_values()
    {
        var s = new Level1Run().Scene;
        // A template added to the list is picked up by this loop without a new row, and it must
        // share the one speed and bob range.
        foreach (var template in s.Pickups.PowerUpMaker.powerups)
        {
            var p = template.GetComponent<powerup>()!;
            // Tuples are compared exactly, without the small tolerance the theory allows.
            Assert.Equal((T.PowerUpSpeed, T.PowerUpBobLow, T.PowerUpBobHigh), (p.speed, p.cosl, p.cosh));
        }
        var points = s.Player.Player.throwpoints;
        // The counts are compared first because the loop runs over the scene's points: a missing
        // point would otherwise go unnoticed, and an extra one would index past the end of the
        // table.
        Assert.Equal(T.ThrowPoints.Length, points.Count);
        for (int i = 0; i < points.Count; i++)
        {
            // Offset and angle are local, so they are relative to the throw point's parent and do
            // not depend on where the player stands. Order matters, as point i is held against
            // entry i.
            Assert.Equal(T.ThrowPoints[i].Offset, points[i].LocalPosition);
            Assert.Equal(T.ThrowPoints[i].Angle, points[i].LocalRotation);
        }
        Assert.Equal(T.PlayerStart, s.Player.Player.Transform.Position);
        Assert.Equal(T.PlayerHitBox, s.Player.Player.GetComponent<BoxCollider2D>()!.Size);
        Assert.Equal(T.ShotHitBox, s.Player.ShotTemplate.GetComponent<BoxCollider2D>()!.Size);
        // Starts at 1 because each building is measured from the one before it. With the first
        // building's x checked in Values, this fixes the whole row: building 2 stands at the first
        // x plus two spacings. The gap is a difference of two positions, so it is compared to four
        // decimals and not exactly.
        for (int i = 1; i < s.City.Buildings.Length; i++)
            Assert.Equal(T.BuildingSpacing, s.City.Buildings[i].Transform.Position.X - s.City.Buildings[i - 1].Transform.Position.X, 4);
    }

    /// <summary>
    /// Both values are compared whole in a single assertion each, so a difference in any part that
    /// their equality covers fails the test.
    /// </summary>
    [Fact]
    public void The_boss_fight_and_the_green_curve_take_the_tables_values()
    {
        var s = new Level1Run().Scene;
        Assert.Equal(T.BossFight, s.Boss.Boss.Mechanics.timings);
        Assert.Equal(T.GreenBands, s.Enemies.Balancer.greenBands);
    }

    [Fact]
    public void Every_world_skin_badge_and_bonus_item_takes_the_tables_values()
    {
        var s = new Level1Run().Scene;
        // The position in the table is the world's id: entry 2 must be the scene's world at index
        // 2 and must also carry worldID 2. Reordering the table therefore renumbers the worlds.
        for (int id = 0; id < T.Worlds.Length; id++)
        {
            var w = T.Worlds[id];
            var data = s.Worlds.Worlds[id];
            Assert.Equal((id, w.HasBoss), (data.worldID, data.hasBoss));
            // Children without a ScrollingBackground give null, which OfType drops, so a world may
            // have other children. Those that remain keep their child order, and that order is
            // what gets matched to the table's layers.
            var rows = data.GameObject.Children.Select(c => c.GetComponent<Vexlark.Game.World.ScrollingBackground>()).OfType<Vexlark.Game.World.ScrollingBackground>().ToArray();
            // The sequences must agree in length as well as content, so a missing or extra layer
            // fails. The tile count is one shared number, expected of each layer.
            Assert.Equal(w.Layers.Select(l => (l.Speed, l.Dir, T.TilesPerLayer)), rows.Select(r => (r.Speed, r.Dir, r.sprites.Count)));
            // World 0 has no button, so the buttons run one behind the ids: the cost of world 1 is
            // on button 0, that of world 2 on button 1.
            if (id > 0) Assert.Equal(w.Cost, s.Economy.WorldButtons[id - 1].cost);
        }
        // Skins and badges are matched by position and by count, so an entry added to the table
        // needs its counterpart in the scene at the same place.
        Assert.Equal(T.Skins, s.Economy.Thumbnails.Select(u => (u.cost, u.neededScore)));
        Assert.Equal(T.Badges, s.Economy.Badges.Select(b => (b.playerName, b.neededCost, b.neededScore)));
        Assert.Equal((T.BonusHeartCost, T.BonusBuildingCost), (s.Economy.Items.heart_cost, s.Economy.Items.building_cost));
        // EquipManager keeps its own base counts beside the ones on the GameManager. Values checks
        // the GameManager's against the same two table entries, so together the checks keep both
        // copies equal.
        Assert.Equal((T.HeartsAtStart, T.BuildingsAtStart), (s.Economy.Equip.baseHearts, s.Economy.Equip.baseBuildings));
    }
}
