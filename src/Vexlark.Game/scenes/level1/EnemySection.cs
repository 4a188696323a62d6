using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Enemies;
using T = Vexlark.Game.Scenes.Level1Tuning;

namespace Vexlark.Game.Scenes.Level1;

/// <param name="SpawnerObject">Carries the spawner; it stays off until play starts.</param>
/// <param name="CityLine">The line left of the character where an alien takes a building.</param>
/// <param name="Bomb">The bomb power-up's missile; <paramref name="BombBlast"/> is its blast.</param>
public sealed record EnemyParts(
    EnemyMaker Spawner, GameObject SpawnerObject, EnemyBalancer Balancer,
    GameObject GreenHolder, GameObject BlueHolder, GameObject RedHolder,
    GameObject CityLine, GameObject Bomb, GameObject BombBlast);

/// <summary>
/// The aliens: templates (kept inactive), the balancer, the spawner with its holders and markers,
/// the city line, the pause hook and the bomb. The character holds the aliens still during its
/// hurt and keep-going holds, so it gets the holders, the spawner and the bomb.
/// </summary>
public static class EnemySection
{
    public static EnemyParts Build(SceneKit kit, WorldParts world, RunHub hub, PlayerParts player)
    {
        var rt = kit.Rt;
        var templates = kit.Obj("EnemyTemplates", world.Root, new Vector2(-20f, 0f));
        var projectile = EnemyTemplates.Projectile(rt, templates);
        var green = EnemyTemplates.Alien(rt, EnemyMaker.Green, templates);
        var blue = EnemyTemplates.Alien(rt, EnemyMaker.Blue, templates);
        var red = EnemyTemplates.Alien(rt, EnemyMaker.Red, templates, projectile);

        var balancer = kit.Obj("EnemyBalancer", null, Vector2.Zero).AddComponent<EnemyBalancer>();
        ConfigureBalancer(balancer);

        var spawnerObj = kit.Obj("EnemySpawner", world.Root, Vector2.Zero, active: false);
        var m = spawnerObj.AddComponent<EnemyMaker>();
        m.enemies.Add(green);
        m.enemies.Add(blue);
        m.enemies.Add(red);
        for (int kind = 0; kind < 3; kind++) m.enemiesEffects.Add(EnemyTemplates.DeathEffect(rt, kind, templates));
        m.spawnpoint = T.EnemySpawnX;
        m.starting = kit.Obj("EnemyStart", world.Root, new Vector2(T.EnemySpawnX, 0f)).Transform;
        m.enemyMakerPos = kit.Obj("EnemyMakerPos", world.Root, new Vector2(T.EnemySpawnX, 0f));
        m.enemy_pos_lower = kit.Obj("EnemyPosLower", world.Root, new Vector2(T.EnemySpawnX, T.EnemySpawnLowY));
        m.enemy_pos_upper = kit.Obj("EnemyPosUpper", world.Root, new Vector2(T.EnemySpawnX, T.EnemySpawnHighY));
        m.greenEnemyHolder = kit.Obj("GreenEnemyHolder", world.Root, Vector2.Zero);
        m.blueEnemyHolder = kit.Obj("BlueEnemyHolder", world.Root, Vector2.Zero);
        m.redEnemyHolder = kit.Obj("RedEnemyHolder", world.Root, Vector2.Zero);
        hub.Gm.spawner = spawnerObj;
        m.hero = player.Player;
        m.openingLevelAliens = T.OpeningLevelAliens;
        m.openingSpreadStep = T.OpeningSpreadStep;
        m.openingFirstSpawnSeconds = T.OpeningFirstSpawnSeconds;
        m.openingGreenSpeed = T.OpeningGreenSpeed;

        var cityLine = EnemyTemplates.DeathWall(rt, world.Root, T.CityLineX, T.CityLineHeight);

        kit.Obj("EnemyPause", null, Vector2.Zero).AddComponent<EnemyPause>().e = green;

        var bombHolder = kit.Obj("BombHolder", world.Root, Vector2.Zero);
        var (bomb, blast) = EnemyTemplates.Bomb(rt, bombHolder, T.BombStartX, T.BombFallSpeed, T.BombBlastCentre, T.BombBlastSize);

        var p = player.Player;
        p.enemySpawner = spawnerObj;
        p.GreenEnemyHolder = m.greenEnemyHolder;
        p.BlueEnemyHolder = m.blueEnemyHolder;
        p.RedEnemyHolder = m.redEnemyHolder;
        p.bbomb = bomb;
        return new EnemyParts(m, spawnerObj, balancer, m.greenEnemyHolder, m.blueEnemyHolder, m.redEnemyHolder, cityLine, bomb, blast);
    }

    /// <summary>The difficulty curve of a run (see the tuning values for what each one does).</summary>
    private static void ConfigureBalancer(EnemyBalancer b)
    {
        b.test_rate = T.GreenStartInterval;
        b.test_rate_limit = T.GreenIntervalFloor;
        b.greenBands = T.GreenBands;
        b.SawEvery = T.GreenSawEvery;
        b.SawStep = T.GreenSawStep;
        b.SawTopRate = T.GreenSawTopInterval;
        b.BaseSpeedFactor = T.GreenBaseSpeedFactor;
        b.BossRedRate = T.BossRedInterval;
        b.BossBlueRate = T.BossBlueInterval;
        b.rate_m = T.GreenSpeedPerInterval;
        b.tests_rate = b.s_rate = T.BlueStartInterval;
        b.tests_rate_limit = T.BlueIntervalFloor;
        b.tests_rate_m = T.BlueIntervalStep;
        b.testp_rate = b.p_rate = T.RedStartInterval;
        b.testp_rate_limit = T.RedIntervalFloor;
        b.testp_rate_m = T.RedIntervalStep;
        b.test_projectile_rate = b.enemyFireRate = T.RedFireInterval;
        b.test_projectile_speed = b.projectileSpeed = T.RedShotSpeedFactor;
        b.test_shield_speed = b.shieldEnemySpeed = T.BlueFlightSpeed;
        b.test_fire_enemy_speed = b.fireEnemySpeed = T.RedFlightSpeed;
        b.pre_boss_rate = T.AfterBossGreenInterval;
        b.boss_g_rate = T.BossGreenInterval;
    }
}
