using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Enemies;
using Vexlark.Game.Player;
using Vexlark.Game.Scenes;
using Vexlark.Tests.Game.Enemies;

namespace Vexlark.Tests.Game.Pooling;

public class StandInPoolTests
{
    public static TheoryData<string> Kinds => new() { "Enemy Shot", "heart", "bomb" };

    /// <summary>Makes the next copy of a kind come in the next frame.</summary>
    private static void Arm(LevelFixture f, string tag, Enemy red)
    {
        switch (tag)
        {
            case "Enemy Shot": red.t = 10000f; break;
            case "heart":
                var hm = f.Rt.FindObjectOfType<heartmaker>()!;
                f.Gm.P1Life = 1;
                hm.ts = hm.rate;
                break;
            default:
                var pm = f.Rt.FindObjectOfType<powerupMaker>()!;
                f.Gm.score = 1;
                pm.rollMax = 1; // roll 0 picks the bomb
                pm.t = pm.rate;
                break;
        }
    }

    private static void ForgetPools(LevelFixture f)
    {
        f.Maker.ShotPools.Clear();
        f.Rt.FindObjectOfType<heartmaker>()!.pool = null;
        f.Rt.FindObjectOfType<powerupMaker>()!.pools.Clear();
    }

    private static string State(GameObject go)
    {
        var body = go.GetComponent<Rigidbody2D>()!;
        string s = $"{go.ActiveSelf} {go.Transform.Position} {go.Transform.LocalScale} {go.Transform.Rotation} {body.Velocity}";
        if (go.GetComponent<EnemyProjectile>() is { } p) s += $" speed {p.projectile_speed}";
        if (go.GetComponent<heart>() is { } h) s += $" speed {h.speed}";
        if (go.GetComponent<powerup>() is { } u)
            s += $" t {u.t} cos {u.cos} tut {u.checkTut} order {go.GetComponent<SpriteRenderer>()?.SortingOrder}";
        return s;
    }

    /// <summary>
    /// Two runs of one seed: a copy is made, lives a while and is removed by the keep-going offer; then
    /// the next copy is taken from the pool in one run and made fresh in the other. Frame by frame they match.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_copy_reused_after_removal_behaves_like_a_fresh_one(string tag)
    {
        var trace = new List<string>[2];
        var firstCopy = new GameObject?[2];
        var secondCopy = new GameObject?[2];
        for (int run = 0; run < 2; run++)
        {
            var f = new LevelFixture();
            var red = f.Wake(EnemyMaker.Red, new Vector2(1.5f, 0.5f));
            red.fire_rate = 1000f;
            Arm(f, tag, red);
            f.Frame(2);
            firstCopy[run] = f.Rt.FindWithTag(tag);
            Assert.NotNull(firstCopy[run]);
            f.Frame(20);
            f.Gm.checkingKeep = true;
            f.Frame(2);
            f.Gm.checkingKeep = false;
            Assert.Null(f.Rt.FindWithTag(tag));
            if (run == 1) ForgetPools(f);
            Arm(f, tag, red);
            trace[run] = new List<string>();
            for (int i = 0; i < 40; i++)
            {
                f.Frame();
                secondCopy[run] ??= f.Rt.FindWithTag(tag);
                trace[run].Add(secondCopy[run] is { } c ? State(c) : "none");
            }
        }
        Assert.Same(firstCopy[0], secondCopy[0]); // taken again from the pool
        Assert.NotSame(firstCopy[1], secondCopy[1]); // made fresh
        for (int i = 0; i < trace[0].Count; i++) Assert.True(trace[1][i] == trace[0][i], $"frame {i}: fresh {trace[1][i]}, reused {trace[0][i]}");
    }

    [Fact]
    public void A_volley_larger_than_the_pool_grows_it_and_every_shot_flies()
    {
        var f = new LevelFixture();
        var aliens = new List<Enemy>();
        for (int i = 0; i < 4; i++)
        {
            var e = f.Wake(EnemyMaker.Red, new Vector2(1.5f, -2f + i), i);
            e.fire_rate = 1000f;
            aliens.Add(e);
        }
        var shots = new List<GameObject>();
        int Volley()
        {
            foreach (var e in aliens) e.t = 10000f;
            f.Frame(2);
            shots.Clear();
            f.Rt.FindGameObjectsWithTag("Enemy Shot", shots);
            return shots.Count;
        }
        Assert.Equal(4, Volley());
        Assert.Equal(8, Volley()); // the first four still fly: four more copies are made
        var pool = f.Maker.ShotPools.Single();
        Assert.Equal(8, pool.Copies.Count);
        foreach (var s in shots) Assert.True(s.GetComponent<Rigidbody2D>()!.Velocity.X < 0);

        f.Gm.lost = true;
        f.Frame();
        f.Gm.lost = false;
        Assert.Equal(4, Volley()); // reused: the pool does not grow again
        Assert.Equal(8, pool.Copies.Count);
    }
}
