/*
 * Builds the alien side of the scene and sets the difficulty numbers of a run. BuildEnemies makes
 * the templates first, because the spawner's lists, the pause hook and the red alien all refer to
 * them, then fills the spawner and stores its object in Gm.spawner. It needs World and Gm to exist
 * already, and BuildPause reads Gm.spawner afterwards, so the call order in BuildAll matters.
 * ConfigureBalancer creates nothing: it copies tuning values into the balancer it is given.
 */
using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Enemies;
using T = Vexlark.Game.Scenes.Level1Tuning;

namespace Vexlark.Game.Scenes;

public sealed partial class Level1Scene
{
    public EnemyMaker Spawner = null!;
    public EnemyBalancer Balancer = null!;
    public GameObject CityLine = null!;
    /// <summary>The bomb power-up's missile (its <see cref="Missle.explosionB"/> is the blast).</summary>
    public GameObject Bomb = null!;
    public GameObject BombBlast = null!;

    /// <summary>
    /// The aliens: templates (kept inactive), the balancer, the spawner with its holders and markers
    /// (its object stays off until play starts), the city line, the pause hook and the bomb.
    /// </summary>
    partial void BuildEnemies()
    {
        var templates = Obj("EnemyTemplates", World, new Vector2(-20f, 0f));
        var projectile = EnemyTemplates.Projectile(Rt, templates);
        var green = EnemyTemplates.Alien(Rt, EnemyMaker.Green, templates);
        var blue = EnemyTemplates.Alien(Rt, EnemyMaker.Blue, templates);
        // Only the red alien is handed the projectile, so that template has to be built before
        // this call.
        var red = EnemyTemplates.Alien(Rt, EnemyMaker.Red, templates, projectile);

        Balancer = Obj("EnemyBalancer", null, Vector2.Zero).AddComponent<EnemyBalancer>();
        ConfigureBalancer(Balancer);

        var spawnerObj = Obj("EnemySpawner", World, Vector2.Zero, active: false);
        Spawner = spawnerObj.AddComponent<EnemyMaker>();
        var m = Spawner;
        m.enemies.Add(green);
        m.enemies.Add(blue);
        m.enemies.Add(red);
        // Effects are appended for kinds 0, 1 and 2 in turn, so kind 2 takes the third slot. A
        // further kind needs another enemies entry and a higher bound here.
        for (int kind = 0; kind < 3; kind++) m.enemiesEffects.Add(EnemyTemplates.DeathEffect(Rt, kind, templates));
        m.spawnpoint = T.EnemySpawnX;
        // The four markers share the spawn X and sit under World, which lies at the origin; only
        // the lower and upper ones differ in Y.
        m.starting = Obj("EnemyStart", World, new Vector2(T.EnemySpawnX, 0f)).Transform;
        m.enemyMakerPos = Obj("EnemyMakerPos", World, new Vector2(T.EnemySpawnX, 0f));
        m.enemy_pos_lower = Obj("EnemyPosLower", World, new Vector2(T.EnemySpawnX, T.EnemySpawnLowY));
        m.enemy_pos_upper = Obj("EnemyPosUpper", World, new Vector2(T.EnemySpawnX, T.EnemySpawnHighY));
        m.greenEnemyHolder = Obj("GreenEnemyHolder", World, Vector2.Zero);
        m.blueEnemyHolder = Obj("BlueEnemyHolder", World, Vector2.Zero);
        m.redEnemyHolder = Obj("RedEnemyHolder", World, Vector2.Zero);
        Gm.spawner = spawnerObj;

        CityLine = EnemyTemplates.DeathWall(Rt, World, T.CityLineX, T.CityLineHeight);

        Obj("EnemyPause", null, Vector2.Zero).AddComponent<EnemyPause>().e = green;

        var bombHolder = Obj("BombHolder", World, Vector2.Zero);
        (Bomb, BombBlast) = EnemyTemplates.Bomb(Rt, bombHolder, T.BombStartX, T.BombFallSpeed, T.BombBlastCentre, T.BombBlastSize);
    }

    /// <summary>The difficulty curve of a run (see the tuning values for what each one does).</summary>
    public static void ConfigureBalancer(EnemyBalancer b)
    {
        b.test_rate = T.GreenStartInterval;
        b.test_rate_limit = T.GreenIntervalFloor;
        b.rate_m = T.GreenSpeedPerInterval;
        // Each chained assignment gives two fields one start value. Setting only one of a pair
        // would make them begin the run apart.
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
