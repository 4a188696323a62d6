/*
 * Plays single enemies in a headless level and checks what hits, the city line, random rolls and a
 * freeze do to them. Each test builds its own LevelFixture, so score and pools start afresh. Wake
 * activates a pooled enemy, runs its first two frames and then zeroes its speeds, so a test that
 * needs movement sets a speed again. Frame advances 0.02 s per step, and a placed shot is judged
 * only after a further frame.
 */
using System.Numerics;
using Vexlark.Game.Enemies;
using Xunit;

namespace Vexlark.Tests.Game.Enemies;

public class EnemyTests
{
    [Fact]
    public void Two_shots_of_one_volley_give_one_point_and_one_death_effect()
    {
        var f = new LevelFixture();
        var e = f.Wake(EnemyMaker.Green, new Vector2(0.5f, 1f));
        f.Frame();
        // Both shots lie 0.05 from the enemy's centre on each axis and meet it in the same frame,
        // so the second contact must add neither a point nor an effect.
        f.Shot(new Vector2(0.45f, 1.05f));
        f.Shot(new Vector2(0.55f, 0.95f));
        f.Frame();

        Assert.Equal(1, f.Gm.score);
        Assert.False(e.GameObject.ActiveSelf);
        Assert.Equal(1, LevelFixture.ActiveCount(f.Maker.greenEnemyShot));
        Assert.Equal(0, LevelFixture.ActiveCount(f.Maker.redEnemyShot));
    }

    [Fact]
    public void A_shot_of_the_character_flying_into_an_enemy_kills_it_and_stops_there()
    {
        var f = new LevelFixture();
        var e = f.Wake(EnemyMaker.Green, new Vector2(0.5f, 1f));
        var shot = f.Rt.FindObjectOfType<Vexlark.Game.Player.PlayerController>()!.bulletList[0];
        shot.Transform.Position = new Vector2(-1f, 1f);
        shot.SetActive(true);
        // The pooled bullet moves by itself once active; 20 frames give it 0.4 s to cover the 1.5
        // units to the enemy.
        f.Frame(20);

        Assert.Equal(1, f.Gm.score);
        Assert.False(e.GameObject.ActiveSelf);
        Assert.False(shot.ActiveSelf);
    }

    [Fact]
    public void A_killed_enemy_can_be_killed_again_in_its_next_life()
    {
        var f = new LevelFixture();
        var e = f.Wake(EnemyMaker.Green, new Vector2(0.5f, 1f));
        f.Frame();
        var first = f.Shot(new Vector2(0.5f, 1f));
        f.Frame();
        f.Rt.Destroy(first);
        f.Frame();
        // Wake uses index 0 by default, so this is the same pooled object and `e` still refers to
        // it.
        f.Wake(EnemyMaker.Green, new Vector2(-0.5f, -1f));
        f.Frame();
        f.Shot(new Vector2(-0.5f, -1f));
        f.Frame();

        Assert.Equal(2, f.Gm.score);
        Assert.False(e.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(2.5f)]
    [InlineData(2.9f)]
    public void A_hit_at_the_entry_line_or_right_of_it_does_nothing_and_resets_the_counter(float x)
    {
        var f = new LevelFixture();
        var e = f.Wake(EnemyMaker.Green, new Vector2(x, 0f));
        f.Frame();
        // Starting from 1 makes the zero asserted below a real reset and not just an untouched
        // counter.
        e.nohits = 1;
        f.Shot(new Vector2(x, 0f));
        f.Frame();

        Assert.True(e.GameObject.ActiveSelf);
        Assert.True(e.alive);
        Assert.Equal(0, e.nohits);
        Assert.Equal(0, f.Gm.score);
        Assert.Equal(0, LevelFixture.ActiveCount(f.Maker.greenEnemyShot));
    }

    [Fact]
    public void An_enemy_reaching_the_city_line_takes_one_building_and_scores_nothing()
    {
        var f = new LevelFixture();
        // Must come before Wake, whose own two frames already run with the enemy at the city line.
        f.Gm.SetHeartsAndBuildings(0);
        var e = f.Wake(EnemyMaker.Green, new Vector2(-2.55f, 0f));
        f.Frame(2);

        Assert.Equal(5, f.Gm.city_health);
        Assert.Equal(0, f.Gm.score);
        Assert.False(e.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The rolls sit on the band edges: 0 to 49 gives one shield, 50 to 84 two, 85 to 99 three.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(49, 1)]
    [InlineData(50, 2)]
    [InlineData(84, 2)]
    [InlineData(85, 3)]
    [InlineData(99, 3)]
    public void A_blue_enemy_gets_its_shields_by_the_roll(int roll, int shields)
    {
        var f = new LevelFixture();
        var e = f.Wake(EnemyMaker.Blue, new Vector2(0f, 0f), roll: roll);
        f.Frame();

        Assert.Equal(roll, e.schance);
        int on = (e.shield1!.ActiveSelf ? 1 : 0) + (e.shield2!.ActiveSelf ? 1 : 0) + (e.shield3!.ActiveSelf ? 1 : 0);
        Assert.Equal(shields, on);
        Assert.False(e.active_shield);
    }

    [Theory]
    [InlineData(69, 1f)]
    [InlineData(70, 0.8f)]
    public void A_red_enemy_fires_at_the_balancer_interval_or_a_fifth_faster(int roll, float factor)
    {
        var f = new LevelFixture();
        var e = f.Wake(EnemyMaker.Red, new Vector2(0f, 0f), roll: roll);
        f.Frame();

        Assert.Equal(f.Balancer.enemyFireRate * factor, e.fire_rate, 5);
        // A later life rolls again.
        e.GameObject.SetActive(false);
        // The roll is forced before activation because SetActive itself takes it; no frame runs
        // before the check. After a first life at 0.8, a roll of 0 must bring back the full
        // interval.
        f.Rt.Random.Force(0, 100, 0);
        e.GameObject.SetActive(true);
        Assert.Equal(f.Balancer.enemyFireRate, e.fire_rate, 5);
    }

    [Fact]
    public void A_red_projectile_is_mirrored_larger_and_flies_left_at_its_speed()
    {
        var f = new LevelFixture();
        var e = f.Wake(EnemyMaker.Red, new Vector2(1f, 0f));
        e.t = 100f;
        f.Frame(2);
        var shot = f.Rt.FindWithTag("Enemy Shot");

        Assert.NotNull(shot);
        Assert.Equal(-1.2f, shot!.Transform.LocalScale.X, 4);
        var body = shot.GetComponent<Vexlark.Engine.Rigidbody2D>()!;
        // The 1.2 of the scale also enters the velocity: a projectileSpeed of 1 would give -3.6.
        Assert.Equal(-3f * 1.2f * f.Balancer.projectileSpeed, body.Velocity.X, 4);

        f.Gm.lost = true;
        f.Frame();
        Assert.Null(f.Rt.FindWithTag("Enemy Shot"));
    }

    [Fact]
    public void Shields_stand_still_while_their_enemy_is_held()
    {
        var f = new LevelFixture();
        var e = f.Wake(EnemyMaker.Blue, new Vector2(1f, 0f), roll: 99);
        f.Frame();
        // Wake zeroed this speed; with it restored, only the freeze and the zero in
        // `shield_moving` hold the shields.
        e.shield_enemy_speed = f.Balancer.shieldEnemySpeed;
        f.Gm.shield_moving = 0;
        e.GetComponent<Vexlark.Engine.Rigidbody2D>()!.FreezeX = true;
        f.Frame();
        var before = e.shield3!.Transform.Position;
        f.Frame(10);

        Assert.Equal(before.X, e.shield3.Transform.Position.X, 4);
        f.Gm.shield_moving = 1;
        e.GetComponent<Vexlark.Engine.Rigidbody2D>()!.FreezeX = false;
        f.Frame(2);
        var start = e.shield3.Transform.Position.X;
        // Ten frames last 0.2 s, hence the factor below. At a speed of 1 the shield moves 0.2
        // left; adding the enemy's motion to its own would give 0.4.
        f.Frame(10);
        // Carried by its enemy and moved by its own body, a shield still flies at the blue speed.
        Assert.Equal(-f.Balancer.shieldEnemySpeed * 0.2f, e.shield3.Transform.Position.X - start, 3);
    }
}
