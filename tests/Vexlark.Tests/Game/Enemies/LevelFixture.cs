using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game;
using Vexlark.Game.Enemies;
using Vexlark.Game.Run;
using Vexlark.Game.Scenes;

namespace Vexlark.Tests.Game.Enemies;

/// <summary>"Level1" loaded headless with the spawner's pools built and the spawner switched off.</summary>
public sealed class LevelFixture
{
    public readonly Runtime Rt;
    public readonly GameManager Gm;
    public readonly EnemyMaker Maker;
    public readonly EnemyBalancer Balancer;
    /// <summary>What the sections of the scene built.</summary>
    public Level1Scene Scene { get; private set; } = null!;

    public LevelFixture(ulong seed = 3)
    {
        Rt = new Runtime(PreferenceStore.InMemory(), seed);
        ReturningPlayer.SetUp(Rt.Prefs);
        GameSetup.Register(Rt);
        Rt.RegisterScene(Level1Scene.Name, r => Scene = Level1Scene.Build(r));
        Rt.LoadSceneNow(Level1Scene.Name);
        Gm = Rt.FindObjectOfType<GameManager>()!;
        Balancer = Rt.FindObjectOfType<EnemyBalancer>()!;
        Frame();
        Gm.spawner!.SetActive(true);
        Maker = Gm.spawner.GetComponent<EnemyMaker>()!;
        Frame();
        Maker.Enabled = false;
    }

    public void Frame(int n = 1)
    {
        for (int i = 0; i < n; i++) Rt.Frame(0.02f);
    }

    /// <summary>Wakes pooled enemy <paramref name="index"/> of a kind at a place, runs its first frame and holds it there.</summary>
    public Enemy Wake(int kind, Vector2 at, int index = 0, int? roll = null)
    {
        var go = Maker.Pool(kind)[index];
        var e = go.GetComponent<Enemy>()!;
        if (roll is { } r) Rt.Random.Force(0, 100, r); // the life's shield or fire roll
        go.Transform.Position = at;
        go.SetActive(true);
        // Its first frame takes the balancer's speeds; held still, it stays where the test put it.
        Rt.Frame(0);
        Frame();
        e.speed = e.shield_enemy_speed = e.fire_enemy_speed = 0;
        go.Transform.Position = at;
        return e;
    }

    /// <summary>A bare player shot: a small trigger with a body, standing still.</summary>
    public GameObject Shot(Vector2 at)
    {
        var go = Rt.CreateObject("TestShot");
        go.Tag = "Shot";
        go.Transform.Position = at;
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = 0;
        body.IsKinematic = true;
        go.AddComponent<BoxCollider2D>().Size = new Vector2(0.3f, 0.2f);
        return go;
    }

    public static int ActiveCount(IReadOnlyList<GameObject> pool)
    {
        int n = 0;
        foreach (var go in pool) if (go.ActiveInHierarchy) n++;
        return n;
    }
}
